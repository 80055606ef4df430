using System.Runtime.CompilerServices;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// Pushing and reading one by-value struct type without boxing. <see cref="Enabled"/> is a constant
/// after start-up, so the checks in the generic conversions fold away for every other type.
/// </summary>
internal static unsafe class ScriptValue<T>
{
    public static readonly bool Enabled = ScriptValues.IsScriptValue(typeof(T));

    private static int _index = -1;

    private static int Index => _index >= 0 ? _index : (_index = ScriptValues.IndexOf(typeof(T)));

    public static void Push(ObjectBridge bridge, IntPtr l, T value)
    {
        var block = (int*)lua_newuserdatauv(l, (nuint)(ScriptValues.HeaderSize + Unsafe.SizeOf<T>()), 0);
        block[0] = Index;
        block[1] = ScriptValues.Marker;
        Unsafe.WriteUnaligned((byte*)block + ScriptValues.HeaderSize, value);
        bridge.PushMetatable(l, typeof(T), statics: false);
        lua_setmetatable(l, -2);
    }

    /// <summary>Reads the struct from a by-value userdata of this type at <paramref name="index"/>.</summary>
    public static bool TryRead(IntPtr l, int index, out T value)
    {
        if (lua_type(l, index) == TypeUserData && ScriptValues.TypeAt(l, index, out var payload) == typeof(T))
        {
            value = Unsafe.ReadUnaligned<T>(payload);
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Writes <paramref name="value"/> into the by-value userdata of this type at <paramref name="index"/>; false when it is not one.</summary>
    public static bool TryWrite(IntPtr l, int index, T value)
    {
        if (ScriptValues.TypeAt(l, index, out var payload) != typeof(T))
        {
            return false;
        }
        Unsafe.WriteUnaligned(payload, value);
        return true;
    }

    public static void PushBox(ObjectBridge bridge, IntPtr l, object box) => Push(bridge, l, (T)box);

    public static object BoxAt(IntPtr payload) => Unsafe.ReadUnaligned<T>((void*)payload)!;

    public static void WriteAt(IntPtr payload, object box) => Unsafe.WriteUnaligned((void*)payload, (T)box);
}
