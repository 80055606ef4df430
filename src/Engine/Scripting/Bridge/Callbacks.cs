using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KnightLane.Engine.Scripting.Interop;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// The C functions Lua calls into managed code. None lets an exception escape and none
/// raises a Lua error: failures return <see cref="ErrorMarker"/> and a message, raised by
/// the Lua-side wrapper. Upvalue 1 of the other closures is the environment id.
/// </summary>
internal static unsafe class Callbacks
{
    /// <summary>The single upvalue of a member closure: environment id and member id in one integer.</summary>
    public static long PackMember(int environmentId, int memberId) => ((long)environmentId << 32) | (uint)memberId;

    /// <summary>A member call; its one upvalue is <see cref="PackMember"/>.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int InvokeMember(IntPtr l)
    {
        LuaEnvironment? environment = null;
        MemberInvoker? member = null;
        try
        {
            var packed = lua_tointegerx(l, UpvalueIndex(1), null);
            environment = EnvironmentRegistry.Get((int)(packed >> 32));
            member = MemberRegistry.Get((int)packed);
            return member.Invoke(environment.Bridge, l);
        }
        catch (Exception e)
        {
            return Fail(l, environment, member?.Name ?? "?", e);
        }
    }

    /// <summary>Finaliser of bridge userdata.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int CollectObject(IntPtr l)
    {
        try
        {
            EnvironmentOf(l).Bridge.Collect(l);
        }
        catch (Exception e)
        {
            // A finaliser has nobody to report to inside Lua; leave a trace instead of failing silently.
            System.Diagnostics.Trace.TraceError($"Lua bridge finaliser failed: {e}");
        }

        return 0;
    }

    /// <summary>Runaway guard check: returns the error text once the entry's time is up, else nothing.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int CheckTime(IntPtr l)
    {
        try
        {
            var message = EnvironmentOf(l).Guard.ExpiredMessage();
            if (message is null)
            {
                return 0;
            }

            LuaValue.PushString(l, message);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(l, null, "time check", e);
        }
    }

    /// <summary>Resolves a full name under the Native table: a type object, true for a namespace, or nil.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ResolveNative(IntPtr l)
    {
        LuaEnvironment? environment = null;
        try
        {
            environment = EnvironmentOf(l);
            var name = LuaValue.ReadString(l, 1);
            var type = NativeTypeIndex.FindType(name);
            if (type is not null)
            {
                environment.Bridge.PushObject(l, environment.Bridge.StaticRef(type));
            }
            else if (NativeTypeIndex.IsNamespace(name))
            {
                lua_pushboolean(l, 1);
            }
            else
            {
                lua_pushnil(l);
            }

            return 1;
        }
        catch (Exception e)
        {
            return Fail(l, environment, "Native", e);
        }
    }

    /// <summary>A module searcher's fetch; upvalue 2 is the loader's index in its environment.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int LoadModule(IntPtr l)
    {
        LuaEnvironment? environment = null;
        try
        {
            environment = EnvironmentOf(l);
            var loader = environment.Loader((int)lua_tointegerx(l, UpvalueIndex(2), null));
            var bytes = loader(LuaValue.ReadString(l, 1));
            if (bytes is null)
            {
                lua_pushnil(l);
            }
            else
            {
                LuaValue.PushBytes(l, LuaBytes.WithoutByteOrderMark(bytes));
            }

            return 1;
        }
        catch (Exception e)
        {
            return Fail(l, environment, "module loader", e);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static LuaEnvironment EnvironmentOf(IntPtr l) =>
        EnvironmentRegistry.Get((int)lua_tointegerx(l, UpvalueIndex(1), null));

    private static int Fail(IntPtr l, LuaEnvironment? environment, string member, Exception e)
    {
        var text = e switch
        {
            ScriptArgumentException => e.Message,
            LuaScriptException => e.Message,
            _ => $"{member}: {e.Message}",
        };
        if (e is not ScriptArgumentException)
        {
            environment?.RecordNativeError(e, text);
        }

        lua_settop(l, 0);
        lua_pushlightuserdata(l, (void*)ErrorMarker.Pointer);
        LuaValue.PushString(l, text);
        return 2;
    }
}
