using System.Reflection;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// The sandbox's caps on what native code builds for scripts: strings and collections handed back, size
/// arguments of framework members (checked before anything is allocated), and objects constructed.
/// A breach is an <see cref="InvalidOperationException"/>, which the script gets as the member's error.
/// </summary>
internal static class NativeCaps
{
    /// <summary>Parameter names by which framework members take the size of what they allocate.</summary>
    private static readonly HashSet<string> SizeParameters = new(StringComparer.Ordinal)
    {
        "count", "capacity", "length", "totalWidth", "repeatCount", "newSize", "maxCapacity", "minimumCapacity",
        "length1", "length2", "length3",
    };

    /// <summary>Property names by which framework types let a size be set.</summary>
    private static readonly HashSet<string> SizeProperties = new(StringComparer.Ordinal) { "Capacity", "Length", "Count" };

    /// <summary>True for a member of the framework (not one of this project's assemblies): only those are guessed at by name.</summary>
    public static bool IsFramework(Type type) => !(type.Assembly.GetName().Name ?? "").StartsWith("KnightLane", StringComparison.Ordinal);

    /// <summary>True for a framework type whose sizes are text lengths (strings and string builders).</summary>
    private static bool IsText(Type type) => type == typeof(string) || type == typeof(System.Text.StringBuilder);

    /// <summary>Whether parameter <paramref name="p"/> of a member of <paramref name="declaring"/> is a size to check before the call.</summary>
    public static bool IsSizeParameter(Type declaring, ParameterInfo p) =>
        IsFramework(declaring) && p.Name is { } name && SizeParameters.Contains(name)
        && (p.ParameterType == typeof(int) || p.ParameterType == typeof(long));

    /// <summary>Whether params parameter <paramref name="p"/> holds the lengths of what a framework member allocates ("lengths" of <c>Array.CreateInstance</c>).</summary>
    public static bool IsSizesParameter(Type declaring, ParameterInfo p) =>
        IsFramework(declaring) && p.Name == "lengths" && (p.ParameterType == typeof(int[]) || p.ParameterType == typeof(long[]));

    /// <summary>Whether a framework property or field named <paramref name="name"/> of type <paramref name="type"/> sets a size.</summary>
    public static bool IsSizeProperty(Type declaring, string name, Type type) =>
        IsFramework(declaring) && SizeProperties.Contains(name) && (type == typeof(int) || type == typeof(long));

    /// <summary>The readable element count of a framework collection or string builder, to check after each call on it; null for other types.</summary>
    public static PropertyInfo? CountOf(Type receiver)
    {
        if (!IsFramework(receiver) || receiver.IsValueType || !(typeof(System.Collections.IEnumerable).IsAssignableFrom(receiver) || receiver == typeof(System.Text.StringBuilder)))
        {
            return null;
        }

        var property = receiver.GetProperty("Count", BindingFlags.Public | BindingFlags.Instance, null, typeof(int), Type.EmptyTypes, null)
            ?? receiver.GetProperty("Length", BindingFlags.Public | BindingFlags.Instance, null, typeof(int), Type.EmptyTypes, null);
        return property?.GetMethod is { } getter && getter.GetParameters().Length == 0 ? property : null;
    }

    /// <summary>A size argument or value, passed through when it is within the cap for <paramref name="declaring"/>.</summary>
    public static int Size(ObjectBridge bridge, int value, Type declaring)
    {
        Check(bridge, value, declaring);
        return value;
    }

    /// <inheritdoc cref="Size(ObjectBridge, int, Type)"/>
    public static long Size(ObjectBridge bridge, long value, Type declaring)
    {
        Check(bridge, value, declaring);
        return value;
    }

    /// <summary>Lengths whose product (the element count) is within the cap for <paramref name="declaring"/>, passed through.</summary>
    public static T[] Sizes<T>(ObjectBridge bridge, T[] values, Type declaring) where T : System.Numerics.INumber<T>
    {
        long product = 1;
        foreach (var value in values)
        {
            product = Math.Clamp(product * Math.Max(0L, long.CreateSaturating(value)), 0, long.MaxValue / 2);
            Check(bridge, product, declaring);
        }

        return values;
    }

    /// <summary>After a call on a collection or string builder: refuses it once it holds more than its cap.</summary>
    public static void CheckHeld(ObjectBridge bridge, int count, Type receiver)
    {
        var cap = Cap(bridge, receiver);
        if (count > cap)
        {
            throw new InvalidOperationException($"'{receiver.Name}' holds {count} {(IsText(receiver) ? "chars" : "elements")}, over the limit of {cap} for scripts");
        }
    }

    /// <summary>Before a string goes to Lua: refuses one over the string cap.</summary>
    public static void CheckString(ObjectBridge bridge, string text)
    {
        var max = bridge.Environment.Sandbox.MaxStringLength;
        if (text.Length > max / 3 && LuaBytes.ByteCount(text) > max)
        {
            throw new InvalidOperationException($"a result of {LuaBytes.ByteCount(text)} bytes is over the limit of {max} bytes for a string handed to scripts");
        }
    }

    /// <summary>Before a collection goes to Lua: refuses one over the collection cap.</summary>
    public static void CheckCollection(ObjectBridge bridge, object value)
    {
        var max = bridge.Environment.Sandbox.MaxArrayLength;
        switch (value)
        {
            case Array array when array.LongLength > max:
                throw new InvalidOperationException($"an array of {array.LongLength} elements is over the limit of {max} for scripts");
            case System.Collections.ICollection collection when collection.Count > max:
                throw new InvalidOperationException($"a collection of {collection.Count} elements is over the limit of {max} for scripts");
            case System.Text.StringBuilder text when text.Length > bridge.Environment.Sandbox.MaxStringLength:
                throw new InvalidOperationException($"a string builder of {text.Length} chars is over the limit of {bridge.Environment.Sandbox.MaxStringLength} for scripts");
        }
    }

    /// <summary>Before a script constructs a native object: counts it against the sandbox's object caps.</summary>
    public static void AdmitConstruction(ObjectBridge bridge) =>
        bridge.Environment.AdmitObjects(1, bridge.LiveObjectCount, "native objects");

    private static long Cap(ObjectBridge bridge, Type declaring) =>
        IsText(declaring) ? bridge.Environment.Sandbox.MaxStringLength : bridge.Environment.Sandbox.MaxArrayLength;

    private static void Check(ObjectBridge bridge, long value, Type declaring)
    {
        var cap = Cap(bridge, declaring);
        if (value > cap)
        {
            throw new InvalidOperationException($"a size of {value} is over the limit of {cap} for scripts");
        }
    }
}
