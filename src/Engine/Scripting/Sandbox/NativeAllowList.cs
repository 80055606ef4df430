using System.Reflection;
using KnightLane.Engine.Scripting.Surface;

namespace KnightLane.Engine.Scripting.Sandbox;

/// <summary>
/// Which native types and members scripts may reach: what the script surface declares, and, in a
/// trusted developer build, the extra names of the settings. Everything else is refused with
/// "Native: 'Full.Name' is not available to scripts".
/// </summary>
public sealed class NativeAllowList
{
    private readonly string[] _extra;
    private readonly Dictionary<Type, bool> _decisions = [];
    private readonly Lock _gate = new();

    /// <param name="extraNames">Further namespaces or types allowed whole (a trusted developer build only).</param>
    public NativeAllowList(IEnumerable<string>? extraNames = null)
    {
        _extra = [.. (extraNames ?? []).Where(n => !string.IsNullOrWhiteSpace(n)).Select(n => n.Trim())];
    }

    /// <summary>The refusal scripts see for <paramref name="fullName"/>.</summary>
    public static string Refusal(string fullName) => $"Native: '{fullName}' is not available to scripts";

    /// <summary>Objects of <paramref name="type"/> show members to scripts (it or a base class is declared).</summary>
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

    /// <summary>Scripts may name <paramref name="type"/> under "Native" (it is declared itself).</summary>
    public bool AllowsByName(Type type) => Allows(type) && (IsExtra(type) || ScriptSurface.Find(type) is not null || type.IsArray);

    /// <summary>True when the type is open to scripts whole (the developer build's extra names).</summary>
    public bool IsExtra(Type type) => _extra.Length > 0 && Matches(NameOf(type), _extra);

    /// <summary>How scripts may use <paramref name="member"/> of a type they reach: its declaration, or null when it is refused.</summary>
    public ScriptMemberDeclaration? Declaration(Type receiver, MemberInfo member)
    {
        if (IsExtra(receiver))
        {
            return new ScriptMemberDeclaration(member.Name, "", Writable: true);
        }

        // A declared enumeration shows all its values.
        if (member is FieldInfo { IsLiteral: true } && member.DeclaringType is { IsEnum: true } values && ScriptSurface.Find(values) is { } declared)
        {
            return new ScriptMemberDeclaration(member.Name, declared.Summary, Writable: false);
        }

        return ScriptSurface.FindMember(member);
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

        // Only native code makes delegates (their constructors are never bound): a script may call one it was
        // handed, but sees none of its members.
        return IsExtra(type) || ScriptSurface.Reaches(type) || type.IsPrimitive || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type);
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
