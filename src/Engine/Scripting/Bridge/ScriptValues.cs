using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using KnightLane.Engine.Rendering;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// The structs that cross to Lua by value, and the layout of their userdata: an int with the type's
/// index, an int marker, then the struct's bytes. Object userdata are 8 bytes long, so the two never mix.
/// </summary>
internal static unsafe class ScriptValues
{
    public const int Marker = 0x4B4C5556;
    public const int HeaderSize = 8;

    private static readonly ConcurrentDictionary<Type, int> Indexes = new();
    private static readonly Lock Gate = new();
    private static Type[] _types = new Type[16];
    private static Func<IntPtr, object>[] _boxers = new Func<IntPtr, object>[16];
    private static Action<IntPtr, object>[] _writers = new Action<IntPtr, object>[16];
    private static Action<ObjectBridge, IntPtr, object>[] _pushers = new Action<ObjectBridge, IntPtr, object>[16];
    private static int[] _sizes = new int[16];
    private static int _count;

    /// <summary>True when values of <paramref name="type"/> cross by value.</summary>
    public static bool IsScriptValue(Type type) =>
        type.IsValueType && !type.IsPrimitive && !type.IsEnum && !type.ContainsGenericParameters
        && (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
            || type == typeof(Color) || type.IsDefined(typeof(ScriptValueAttribute), false))
        && !(bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(type).Invoke(null, null)!;

    private static readonly ConcurrentDictionary<Type, bool> Checked = new();

    /// <summary><see cref="IsScriptValue"/>, worked out once per type.</summary>
    public static bool IsScriptValueCached(Type type) => Checked.GetOrAdd(type, IsScriptValue);

    /// <summary>The type's index in userdata headers; registers it on first use.</summary>
    public static int IndexOf(Type type) => Indexes.GetOrAdd(type, Register);

    /// <summary>The struct type of a by-value userdata at <paramref name="index"/>, or null for anything else.</summary>
    public static Type? TypeAt(IntPtr l, int index, out byte* payload)
    {
        payload = null;
        var block = (int*)lua_touserdata(l, index);
        if (block is null || lua_rawlen(l, index) <= HeaderSize || block[1] != Marker)
        {
            return null;
        }
        int i = block[0];
        if (i < 0 || i >= Volatile.Read(ref _count) || lua_rawlen(l, index) != (nuint)(HeaderSize + Volatile.Read(ref _sizes)[i]))
        {
            return null;
        }
        payload = (byte*)block + HeaderSize;
        return Volatile.Read(ref _types)[i];
    }

    /// <summary>A boxed copy of the by-value userdata at <paramref name="index"/> (the slow path of reflection callers), or null.</summary>
    public static object? Box(IntPtr l, int index)
    {
        var type = TypeAt(l, index, out var payload);
        return type is null ? null : Volatile.Read(ref _boxers)[IndexOf(type)]((IntPtr)payload);
    }

    /// <summary>Writes a boxed value back into the by-value userdata at <paramref name="index"/>; false when it is not one of that type.</summary>
    public static bool WriteBack(IntPtr l, int index, object box)
    {
        var type = TypeAt(l, index, out var payload);
        if (type is null || type != box.GetType())
        {
            return false;
        }
        Volatile.Read(ref _writers)[IndexOf(type)]((IntPtr)payload, box);
        return true;
    }

    /// <summary>Pushes a boxed script value as its by-value userdata.</summary>
    public static void PushBoxed(ObjectBridge bridge, IntPtr l, object box) => Volatile.Read(ref _pushers)[IndexOf(box.GetType())](bridge, l, box);

    private static int SizeOf(Type type) => (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(type).Invoke(null, null)!;

    private static int Register(Type type)
    {
        lock (Gate)
        {
            if (_count == _types.Length)
            {
                Array.Resize(ref _types, _count * 2);
                Array.Resize(ref _boxers, _count * 2);
                Array.Resize(ref _writers, _count * 2);
                Array.Resize(ref _pushers, _count * 2);
                Array.Resize(ref _sizes, _count * 2);
            }
            var helper = typeof(ScriptValue<>).MakeGenericType(type);
            _boxers[_count] = (Func<IntPtr, object>)helper.GetMethod(nameof(ScriptValue<int>.BoxAt), BindingFlags.Static | BindingFlags.Public)!.CreateDelegate(typeof(Func<IntPtr, object>));
            _writers[_count] = (Action<IntPtr, object>)helper.GetMethod(nameof(ScriptValue<int>.WriteAt), BindingFlags.Static | BindingFlags.Public)!.CreateDelegate(typeof(Action<IntPtr, object>));
            _pushers[_count] = (Action<ObjectBridge, IntPtr, object>)helper.GetMethod(nameof(ScriptValue<int>.PushBox), BindingFlags.Static | BindingFlags.Public)!.CreateDelegate(typeof(Action<ObjectBridge, IntPtr, object>));
            _sizes[_count] = SizeOf(type);
            _types[_count] = type; // published last: readers check the count
            return _count++;
        }
    }
}
