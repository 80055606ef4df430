using System.Numerics;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// Names the bridge's generic conversions for the value types scripts use most. The bridge makes them by
/// reflection as members are first called, which the ahead-of-time compiler of a published program cannot see;
/// named here, they are compiled ahead of time too, so a member's first calls wait for no compiling of them.
/// Nothing calls this.
/// </summary>
internal static class AheadOfTimeInstantiations
{
    internal static void Name()
    {
        Plain<int>();
        Plain<long>();
        Plain<float>();
        Plain<double>();
        Plain<bool>();
        Plain<string>();
        Value<Vector2>();
        Value<Vector3>();
        Value<Quaternion>();
        Value<Color>();
    }

    private static void Plain<T>()
    {
        _ = (Action<ObjectBridge, IntPtr, T>)LuaValue.Push;
        _ = (Func<ObjectBridge, IntPtr, int, int, string, T>)LuaValue.Arg<T>;
    }

    private static void Value<T>()
        where T : struct
    {
        Plain<T>();
        ObjectBridge bridge = null!;
        _ = (Func<IntPtr, string, T>)bridge.ValueSelf<T>;
        _ = (Action<IntPtr, T>)bridge.WriteSelf;
        _ = new ValueOperators<T>();
        _ = ScriptValue<T>.Enabled;
        _ = (Action<ObjectBridge, IntPtr, T>)ScriptValue<T>.Push;
    }
}
