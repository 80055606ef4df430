namespace KnightLane.Engine.Scripting.Sandbox;

/// <summary>
/// Which native types scripts may reach through "Native" and through the objects handed to them:
/// the one table of what is allowed and what is refused. Everything else is refused with
/// "Native: 'Full.Name' is not available to scripts".
/// </summary>
public sealed class NativeAllowList
{
    /// <summary>Assemblies (by name prefix) whose public types scripts may use: the game, the engine and their tests.</summary>
    private static readonly string[] AllowedAssemblies = ["KnightLane"];

    /// <summary>Framework namespaces and types scripts may use: a name allows itself and everything below it.</summary>
    private static readonly string[] AllowedNames =
    [
        // numbers and plain values
        "System.Math", "System.MathF", "System.Boolean", "System.Byte", "System.SByte", "System.Char",
        "System.Int16", "System.UInt16", "System.Int32", "System.UInt32", "System.Int64", "System.UInt64",
        "System.Single", "System.Double", "System.Decimal", "System.TimeSpan", "System.Uri", "System.Object",
        "System.Numerics",
        // text and byte helpers
        "System.String", "System.Buffer", "System.BitConverter", "System.Text.StringBuilder",
        // collections and the callbacks scripts hand to native code
        "System.Array", "System.Collections.Generic", "System.Action", "System.Func", "System.Predicate", "System.Comparison",
    ];

    /// <summary>Parts of the allowed assemblies that reach the host itself: the script host, the window, files, the servers and the program.</summary>
    private static readonly string[] RefusedNames =
    [
        "KnightLane.Engine.Scripting", "KnightLane.Engine.Desktop", "KnightLane.Engine.Services.AtomicFile",
        "KnightLane.Engine.Logging.FileLoggerProvider", "KnightLane.Engine.Logging.LogFile", "KnightLane.Engine.Net.HttpGet", "KnightLane.DevServer", "KnightLane.App",
    ];

    private readonly string[] _extra;
    private readonly Dictionary<Type, bool> _decisions = [];
    private readonly Lock _gate = new();

    /// <param name="extraNames">Further namespaces or types allowed (a trusted developer build only).</param>
    public NativeAllowList(IEnumerable<string>? extraNames = null)
    {
        _extra = [.. (extraNames ?? []).Where(n => !string.IsNullOrWhiteSpace(n)).Select(n => n.Trim())];
    }

    /// <summary>The refusal scripts see for <paramref name="fullName"/>.</summary>
    public static string Refusal(string fullName) => $"Native: '{fullName}' is not available to scripts";

    public bool Allows(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (_gate)
        {
            if (!_decisions.TryGetValue(type, out var allowed))
            {
                allowed = Decide(type);
                _decisions.Add(type, allowed);
            }

            return allowed;
        }
    }

    private bool Decide(Type type)
    {
        if (type.IsArray || type.IsPointer || type.IsByRef)
        {
            return type.IsArray && Allows(type.GetElementType()!);
        }

        if (type.IsGenericType && !type.IsGenericTypeDefinition && !type.GetGenericArguments().All(Allows))
        {
            return false;
        }

        var name = NameOf(type);
        if (Matches(name, _extra))
        {
            return true;
        }

        if (Matches(name, RefusedNames))
        {
            return false;
        }

        var assembly = type.Assembly.GetName().Name ?? "";
        return AllowedAssemblies.Any(a => assembly.StartsWith(a, StringComparison.Ordinal)) || Matches(name, AllowedNames);
    }

    /// <summary>The full name without generic arguments ("System.Collections.Generic.List`1").</summary>
    private static string NameOf(Type type)
    {
        var definition = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        return definition.FullName ?? definition.Name;
    }

    /// <summary>A name matches an entry that is itself, a namespace or type above it, or a generic arity of it ("System.Func" for "System.Func`2").</summary>
    private static bool Matches(string name, string[] entries)
    {
        foreach (var entry in entries)
        {
            if (name.StartsWith(entry, StringComparison.Ordinal)
                && (name.Length == entry.Length || name[entry.Length] is '.' or '+' or '`'))
            {
                return true;
            }
        }

        return false;
    }
}
