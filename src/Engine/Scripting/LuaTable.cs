using KnightLane.Engine.Scripting.Bridge;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting;

/// <summary>
/// Handle on a Lua table. Reads and writes are raw (no metamethods run), so native code never
/// runs script code by touching a field.
/// </summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaEnvironment environment, int reference)
        : base(environment, reference)
    {
    }

    public object? this[string key]
    {
        get => Get<object>(key);
        set => Set(key, value);
    }

    public object? this[long index]
    {
        get => Get<object>(index);
        set => Set(index, value);
    }

    /// <summary>The raw length (border) of the array part.</summary>
    public long Length
    {
        get
        {
            var l = Environment.BeginAccess(out var top);
            try
            {
                PushTo(Environment, l);
                return (long)lua_rawlen(l, -1);
            }
            finally
            {
                lua_settop(l, top);
            }
        }
    }

    /// <summary>The field converted to <typeparamref name="T"/> (a delegate type makes a delegate calling the Lua function); null or default when the field is nil.</summary>
    public T? Get<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key); // a nil key would panic the VM
        var l = Environment.BeginAccess(out var top);
        try
        {
            PushTo(Environment, l);
            LuaValue.PushString(l, key);
            lua_rawget(l, -2);
            return Environment.Convert<T>(l, -1, $"field '{key}'");
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <inheritdoc cref="Get{T}(string)"/>
    public T? Get<T>(long index)
    {
        var l = Environment.BeginAccess(out var top);
        try
        {
            PushTo(Environment, l);
            lua_rawgeti(l, -1, index);
            return Environment.Convert<T>(l, -1, $"field [{index}]");
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    public void Set(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key); // a nil key would panic the VM
        var l = Environment.BeginAccess(out var top);
        try
        {
            PushTo(Environment, l);
            LuaValue.PushString(l, key);
            Environment.Bridge.PushObject(l, value);
            lua_rawset(l, -3);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    public void Set(long index, object? value)
    {
        var l = Environment.BeginAccess(out var top);
        try
        {
            PushTo(Environment, l);
            Environment.Bridge.PushObject(l, value);
            lua_rawseti(l, -2, index);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>Sets (or with null clears) the table's metatable.</summary>
    public void SetMetatable(LuaTable? metatable)
    {
        var l = Environment.BeginAccess(out var top);
        try
        {
            PushTo(Environment, l);
            if (metatable is null)
            {
                lua_pushnil(l);
            }
            else
            {
                metatable.PushTo(Environment, l);
            }

            lua_setmetatable(l, -2);
        }
        finally
        {
            lua_settop(l, top);
        }
    }
}
