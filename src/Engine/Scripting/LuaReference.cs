using KnightLane.Engine.Scripting.Interop;

namespace KnightLane.Engine.Scripting;

/// <summary>
/// A native handle on a Lua value held through a registry reference. <see cref="Dispose"/>
/// releases it at once; a finalised handle never touches the Lua state but queues its
/// reference for the environment's next <see cref="LuaEnvironment.Tick"/>.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private int _reference;

    private protected LuaReference(LuaEnvironment environment, int reference)
    {
        Environment = environment;
        _reference = reference;
    }

    ~LuaReference()
    {
        if (_reference > 0)
        {
            Environment.QueueRelease(_reference);
        }
    }

    /// <summary>The environment the value lives in.</summary>
    public LuaEnvironment Environment { get; }

    public void Dispose()
    {
        if (_reference > 0)
        {
            Environment.Release(_reference);
            _reference = LuaNative.NoRef;
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Pushes the value on <paramref name="l"/>, a thread of <paramref name="environment"/>.</summary>
    internal void PushTo(LuaEnvironment environment, IntPtr l)
    {
        if (!ReferenceEquals(environment, Environment))
        {
            throw new InvalidOperationException("A Lua value can only be used in the environment it came from.");
        }

        ObjectDisposedException.ThrowIf(_reference <= 0, this);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _reference);
    }
}
