using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KnightLane.Engine.Scripting.Interop;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// The C functions Lua calls into managed code. None lets an exception escape and none
/// raises a Lua error: failures return <see cref="ErrorMarker"/> and a message, raised by
/// the Lua-side wrapper, or (<see cref="Dispatch"/>) a negative count that the bridge's C
/// closure raises. Upvalue 1 of the other closures is the environment id.
/// </summary>
internal static unsafe class Callbacks
{
    /// <summary>The single upvalue of a member closure: environment id and member id in one integer.</summary>
    public static long PackMember(int environmentId, int memberId) => ((long)environmentId << 32) | (uint)memberId;

    /// <summary>A member call wrapped in Lua; its one upvalue is <see cref="PackMember"/>.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int InvokeMember(IntPtr l) => RunMember(l, lua_tointegerx(l, UpvalueIndex(1), null), raisedByCaller: false);

    /// <summary>
    /// A member call from the bridge's C closures (<see cref="Native.LuaShim"/>): on failure it leaves
    /// only the message and returns -1, and the C closure raises it after this frame has gone.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Dispatch(IntPtr l, long packed) => RunMember(l, packed, raisedByCaller: true);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int RunMember(IntPtr l, long packed, bool raisedByCaller)
    {
        MemberInvoker? member = null;
        var environment = EnvironmentRegistry.Find((int)(packed >> 32));
        using var frame = new ManagedFrame(environment);
        try
        {
            ObjectDisposedException.ThrowIf(environment is null, typeof(LuaEnvironment));
            member = MemberRegistry.Get((int)packed);
            if (member.ReceiverMayBeDestroyed && environment.Bridge.SelfObject(l) is EngineObject { IsDestroyed: true } gone)
            {
                throw ObjectBridge.Destroyed(gone, member.Name);
            }

            return member.Invoke(environment.Bridge, l);
        }
        catch (Exception e)
        {
            if (!raisedByCaller)
            {
                return Fail(l, environment, member?.Name ?? "?", e);
            }

            var text = Describe(environment, member?.Name ?? "?", e);
            lua_settop(l, 0);
            LuaValue.PushString(l, text);
            return -1;
        }
    }

    /// <summary>Finaliser of bridge userdata.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int CollectObject(IntPtr l)
    {
        var environment = EnvironmentRegistry.Find(UpvalueId(l));
        using var frame = new ManagedFrame(environment);
        try
        {
            environment?.Bridge.Collect(l);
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
        var environment = EnvironmentRegistry.Find(UpvalueId(l));
        using var frame = new ManagedFrame(environment);
        try
        {
            var message = environment?.Guard.ExpiredMessage();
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
        var environment = EnvironmentRegistry.Find(UpvalueId(l));
        using var frame = new ManagedFrame(environment);
        try
        {
            ObjectDisposedException.ThrowIf(environment is null, typeof(LuaEnvironment));
            var name = LuaValue.ReadString(l, 1);
            var type = NativeTypeIndex.FindType(name);
            if (type is not null && !environment.AllowList.AllowsByName(type))
            {
                throw new ScriptArgumentException(Sandbox.NativeAllowList.Refusal(name));
            }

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
        var environment = EnvironmentRegistry.Find(UpvalueId(l));
        using var frame = new ManagedFrame(environment);
        try
        {
            ObjectDisposedException.ThrowIf(environment is null, typeof(LuaEnvironment));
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

    /// <summary>
    /// The budgeted pattern search behind the sandbox's string functions: (subject, pattern, start
    /// offset, honour a leading "^", end offset to skip or -1, whole match as capture when none).
    /// Returns nothing for no match, else start, end (1-based, inclusive) and the captures.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int MatchPattern(IntPtr l)
    {
        var environment = EnvironmentRegistry.Find(UpvalueId(l));
        using var frame = new ManagedFrame(environment);
        try
        {
            ObjectDisposedException.ThrowIf(environment is null, typeof(LuaEnvironment));
            nuint sLength, pLength;
            var s = lua_tolstring(l, 1, &sLength);
            var p = lua_tolstring(l, 2, &pLength);
            var start = lua_tointegerx(l, 3, null);
            var anchored = lua_toboolean(l, 4) != 0 && pLength > 0 && p[0] == '^';
            var skipEnd = lua_tointegerx(l, 5, null);
            var whole = lua_toboolean(l, 6) != 0;
            var matcher = environment.Matcher;
            matcher.Reset(s, sLength, p, pLength, environment.Sandbox.PatternStepBudget);
            if (!matcher.Find(anchored ? p + 1 : p, start, !anchored, skipEnd, out var from, out var to))
            {
                lua_settop(l, 0);
                return 0;
            }

            var count = matcher.Level == 0 && whole ? 1 : matcher.Level;
            lua_settop(l, 0);
            lua_checkstack(l, count + 2);
            lua_pushinteger(l, from + 1);
            lua_pushinteger(l, to);
            for (var i = 0; i < count; i++)
            {
                if (matcher.Level == 0)
                {
                    lua_pushlstring(l, s + from, (nuint)(to - from));
                    continue;
                }

                var (offset, length) = matcher.Capture(i, out var isPosition);
                if (isPosition)
                {
                    lua_pushinteger(l, offset + 1);
                }
                else
                {
                    lua_pushlstring(l, s + offset, (nuint)length);
                }
            }

            return count + 2;
        }
        catch (Sandbox.PatternException e)
        {
            return Fail(l, null, "pattern", new ScriptArgumentException(e.Message));
        }
        catch (Exception e)
        {
            return Fail(l, environment, "pattern", e);
        }
    }

    /// <summary>A finaliser's clock: with no argument its start stamp, with one the time-limit message once the limit has passed.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int FinaliserClock(IntPtr l)
    {
        var environment = EnvironmentRegistry.Find(UpvalueId(l));
        using var frame = new ManagedFrame(environment);
        try
        {
            ObjectDisposedException.ThrowIf(environment is null, typeof(LuaEnvironment));
            if (lua_type(l, 1) != TypeNumber)
            {
                lua_pushinteger(l, RunawayGuard.ThreadTime());
                return 1;
            }

            var message = environment.Guard.FinaliserExpired(lua_tointegerx(l, 1, null));
            if (message is null)
            {
                return 0;
            }

            LuaValue.PushString(l, message);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(l, null, "finaliser clock", e);
        }
    }

    /// <summary>Logs a script finaliser's error: Lua would only turn it into a warning nobody reads.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ReportFinaliser(IntPtr l)
    {
        var environment = EnvironmentRegistry.Find(UpvalueId(l));
        using var frame = new ManagedFrame(environment);
        try
        {
            Logging.Log.Error($"script finaliser failed: {LuaValue.ReadString(l, 1)}{System.Environment.NewLine}{LuaValue.ReadString(l, 2)}");
        }
        catch (Exception e)
        {
            System.Diagnostics.Trace.TraceError($"Lua finaliser report failed: {e}");
        }

        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int UpvalueId(IntPtr l) => (int)lua_tointegerx(l, UpvalueIndex(1), null);

    /// <summary>While a callback runs, managed code is on top of the stack: Lua may not refuse its allocations (see <see cref="Sandbox.MemoryCap"/>).</summary>
    private readonly ref struct ManagedFrame
    {
        private readonly LuaEnvironment? _environment;
        private readonly bool _wasInScript;

        public ManagedFrame(LuaEnvironment? environment)
        {
            _environment = environment;
            _wasInScript = environment?.EnterManaged() ?? false;
        }

        public void Dispose() => _environment?.LeaveManaged(_wasInScript);
    }

    private static int Fail(IntPtr l, LuaEnvironment? environment, string member, Exception e)
    {
        var text = Describe(environment, member, e);
        lua_settop(l, 0);
        lua_pushlightuserdata(l, (void*)ErrorMarker.Pointer);
        LuaValue.PushString(l, text);
        return 2;
    }

    /// <summary>The message a script sees for <paramref name="e"/>; a fault of native code is also kept for the host.</summary>
    private static string Describe(LuaEnvironment? environment, string member, Exception e)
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

        return text;
    }
}
