/*
 * Times calls between C# and Lua in three environments: _lua with the engine's default closures,
 * _wrapped with nativeClosures off, and _raw on plain KeraLua. Setup loads Lua loop functions into
 * each and keeps handles to them, so one invoke enters Lua once and the loop repeats the
 * operation. The managed cases run no Lua code: they time single bridge steps on the stack of
 * _lua's main state, where Setup leaves a target in slot 1 and the number 7 in slot 2. Those slots
 * must survive each invoke, because the next one reads them again.
 */
using BenchmarkDotNet.Attributes;
using KeraLua;
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Scripting.Bridge;
using static KnightLane.Engine.Scripting.Interop.LuaNative;
using LuaFunction = KnightLane.Engine.Scripting.LuaFunction;

namespace KnightLane.Benchmarks.Scripting;

/// <summary>
/// The bridge's three hot paths against the same operations done with KeraLua's raw API.
/// Lua-side loops run <see cref="Calls"/> iterations per invoke and report the cost of one.
/// The "Layer" cases peel a member call apart: the member's closure called from a local (no
/// __index), the Lua-wrapper fallback with and without its __index, the bare managed closure;
/// the "Managed" cases time the managed side's own steps one at a time.
/// </summary>
[MemoryDiagnoser]
public class LuaBridgeBenchmarks
{
    /// <summary>
    /// Passed to each loop as n and given as OperationsPerInvoke, so the two must stay equal: an
    /// invoke of 500 microseconds is reported as 50 nanoseconds per operation.
    /// </summary>
    private const int Calls = 10_000;

    /// <summary>
    /// Held in static fields because Lua keeps only a native pointer to the delegate; without a
    /// managed reference the collector could free it while Lua can still call it.
    /// </summary>
    private static readonly KeraLua.LuaFunction RawNoop = _ => 0;
    private static readonly KeraLua.LuaFunction RawSetCount = RawSetCountImpl;
    private static int _rawCount;

    private LuaEnvironment _lua = null!;
    private LuaFunction _callMethodLoop = null!;
    private LuaFunction _readPropertyLoop = null!;
    private LuaFunction _emptyLoop = null!;
    private LuaFunction _readVectorLoop = null!;
    private LuaFunction _copyRotationLoop = null!;
    private LuaFunction _vectorArithmeticLoop = null!;
    private LuaFunction _noop = null!;
    private Action<int> _noopDelegate = null!;

    private Lua _raw = null!;
    /// <summary>
    /// Registry keys of the raw Lua functions, so a benchmark fetches them by integer and pays for
    /// no global name lookup.
    /// </summary>
    private int _rawCallLoopRef;
    private int _rawNoopRef;

    private LuaFunction _directClosureLoop = null!;
    private LuaEnvironment _wrapped = null!;
    private LuaFunction _wrappedMethodLoop = null!;
    private LuaFunction _wrappedClosureLoop = null!;
    private LuaFunction _bareClosureLoop = null!;
    private LuaFunction _wrappedReadLoop = null!;

    private IntPtr _state;
    private ObjectBridge _bridge = null!;
    /// <summary>
    /// Found once by name through the type's binding, then used two ways: its Id goes into the bare
    /// closure of _wrapped, and the managed cases invoke it directly on _state.
    /// </summary>
    private MemberInvoker _setCount = null!;
    private int _environmentId;

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark's own types are not game types: it extends the allow-list as a trusted build does.
        _lua = new LuaEnvironment(new KnightLane.Engine.Scripting.Sandbox.SandboxSettings { ExtraNativeTypes = ["KnightLane.Benchmarks"] });
        _lua.Register("target", new BenchTarget());
        _lua.DoString(
            """
            function callMethod(n) local t = target for i = 1, n do t:SetCount(i) end end
            function readProperty(n) local t, x = target for i = 1, n do x = t.Count end end
            function emptyLoop(n) local x for i = 1, n do x = i end end
            function readVector(n) local t, x = target for i = 1, n do x = t.Position end end
            function copyRotation(n) local t = target for i = 1, n do t.Rotation = t.Rotation end end
            function vectorArithmetic(n) local t, x = target for i = 1, n do x = (t.Position + t.Position) * 0.5 end end
            function noop(x) end
            """, "bench");

        _callMethodLoop = _lua.Globals.Get<LuaFunction>("callMethod")!;
        _readPropertyLoop = _lua.Globals.Get<LuaFunction>("readProperty")!;
        _emptyLoop = _lua.Globals.Get<LuaFunction>("emptyLoop")!;
        _readVectorLoop = _lua.Globals.Get<LuaFunction>("readVector")!;
        _copyRotationLoop = _lua.Globals.Get<LuaFunction>("copyRotation")!;
        _vectorArithmeticLoop = _lua.Globals.Get<LuaFunction>("vectorArithmetic")!;
        _noop = _lua.Globals.Get<LuaFunction>("noop")!;
        // The same Lua noop as above, fetched as a delegate, so the two native-to-Lua cases differ
        // only in how the call is made.
        _noopDelegate = _lua.Globals.Get<Action<int>>("noop")!;

        // The member is looked up once, before the loop; comparing this with callMethod, which
        // looks it up on each pass, gives the cost of __index.
        _lua.DoString("function directClosure(n) local t = target local f = t.SetCount for i = 1, n do f(t, i) end end", "bench");
        _directClosureLoop = _lua.Globals.Get<LuaFunction>("directClosure")!;
        // Needs _lua to exist already, since it copies the main state, bridge and id from it. It
        // also comes after the last DoString on _lua, so the two stack slots it leaves are pushed
        // once loading is over.
        SetUpLayers();

        _raw = new Lua();
        _raw.Register("rawSetCount", RawSetCount);
        _raw.Register("rawNoop", RawNoop);
        _raw.DoString("function rawCallLoop(n) for i = 1, n do rawSetCount(i) end end function noop(x) end");
        _raw.GetGlobal("rawCallLoop");
        // Ref pops the function that GetGlobal has just pushed and returns its registry key, which
        // leaves the raw stack empty again.
        _rawCallLoopRef = _raw.Ref(LuaRegistry.Index);
        _raw.GetGlobal("noop");
        _rawNoopRef = _raw.Ref(LuaRegistry.Index);
    }

    /// <summary>A second environment on the Lua-wrapper fallback, and the main state with [target, 7] for the managed steps.</summary>
    private void SetUpLayers()
    {
        _wrapped = new LuaEnvironment(new KnightLane.Engine.Scripting.Sandbox.SandboxSettings { ExtraNativeTypes = ["KnightLane.Benchmarks"] }, nativeClosures: false);
        _wrapped.Register("target", new BenchTarget());
        // bareClosure reads the global bare only when it runs, so this chunk can load before that
        // global is set below.
        _wrapped.DoString(
            """
            function wrappedMethod(n) local t = target for i = 1, n do t:SetCount(i) end end
            function wrappedClosure(n) local t = target local f = t.SetCount for i = 1, n do f(t, i) end end
            function bareClosure(n) local t, f = target, bare for i = 1, n do f(t, i) end end
            function wrappedRead(n) local t, x = target for i = 1, n do x = t.Count end end
            """, "bench");
        _wrappedMethodLoop = _wrapped.Globals.Get<LuaFunction>("wrappedMethod")!;
        _wrappedClosureLoop = _wrapped.Globals.Get<LuaFunction>("wrappedClosure")!;
        _bareClosureLoop = _wrapped.Globals.Get<LuaFunction>("bareClosure")!;
        _wrappedReadLoop = _wrapped.Globals.Get<LuaFunction>("wrappedRead")!;

        // The managed closure alone, as the wrapper holds it: errors come back as values, unraised.
        _setCount = TypeBinding.For(typeof(BenchTarget), statics: false, new KnightLane.Engine.Scripting.Sandbox.NativeAllowList()).Methods.First(m => m.Name == "SetCount").Member;
        var l = _wrapped.MainState;
        // Puts the globals table on the stack; the key and the closure then go above it, which
        // places the table at index -3 for the raw set.
        lua_rawgeti(l, RegistryIndex, RegistryGlobals);
        LuaValue.PushString(l, "bare");
        // Environment id and member id travel in one integer, which becomes the closure's single
        // upvalue, so the callback can tell from it what to invoke.
        lua_pushinteger(l, Callbacks.PackMember(_wrapped.Id, _setCount.Id));
        lua_pushcclosure(l, typeof(Callbacks).GetMethod(nameof(Callbacks.InvokeMember))!.MethodHandle.GetFunctionPointer(), 1);
        lua_rawset(l, -3);
        // Drops the globals table, the only value left after lua_rawset has taken the key and the
        // closure.
        lua_settop(l, 0);

        _state = _lua.MainState;
        _bridge = _lua.Bridge;
        _environmentId = _lua.Id;
        // A target of its own, separate from the global one the Lua loops use. The push order
        // matters: receiver in slot 1, argument in slot 2, as in a call to SetCount(7).
        _bridge.PushObject(_state, new BenchTarget());
        lua_pushinteger(_state, 7);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua.Dispose();
        _wrapped.Dispose();
        _raw.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Calls, Description = "Layer: member's closure from a local, no __index")]
    public void LayerDirectClosure() => _directClosureLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Layer (Lua wrappers): obj:M(i), __index + wrapper + managed")]
    public void LayerWrappedMethod() => _wrappedMethodLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Layer (Lua wrappers): wrapper from a local, no __index")]
    public void LayerWrappedClosure() => _wrappedClosureLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Layer (Lua wrappers): bare managed closure from a local")]
    public void LayerBareClosure() => _bareClosureLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Layer (Lua wrappers): property read")]
    public void LayerWrappedRead() => _wrappedReadLoop.Call(Calls);

    [Benchmark(Description = "Managed: environment lookup")]
    public LuaEnvironment? ManagedEnvironmentLookup() => EnvironmentRegistry.Find(_environmentId);

    /// <summary>
    /// The value from EnterManaged is handed back to LeaveManaged, so each invoke restores the
    /// state it found.
    /// </summary>
    [Benchmark(Description = "Managed: enter and leave the managed frame")]
    public bool ManagedFrame()
    {
        var was = _lua.EnterManaged();
        _lua.LeaveManaged(was);
        return was;
    }

    [Benchmark(Description = "Managed: member lookup")]
    public object ManagedMemberLookup() => MemberRegistry.Get(_setCount.Id);

    /// <summary>
    /// BenchTarget does not derive from EngineObject, so the type test fails and IsDestroyed is not
    /// read; the result is false and the time is that of the lookup and the test.
    /// </summary>
    [Benchmark(Description = "Managed: receiver lookup and destroyed check")]
    public bool ManagedReceiverLookup() => _bridge.SelfObject(_state) is KnightLane.Engine.EngineObject { IsDestroyed: true };

    [Benchmark(Description = "Managed: argument read (int)")]
    public int ManagedArgumentRead() => LuaValue.Arg<int>(_bridge, _state, 2, 1, "SetCount");

    [Benchmark(Description = "Managed: result push (int) and pop")]
    public void ManagedResultPush()
    {
        // The 5 lands in slot 3, and cutting the stack back to two slots removes it while keeping
        // the receiver and the 7.
        LuaValue.Push(_bridge, _state, 5);
        lua_settop(_state, 2);
    }

    [Benchmark(Description = "Managed: member invoke (receiver, argument, call)")]
    public int ManagedInvoke() => _setCount.Invoke(_bridge, _state);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua calls native method (int arg)")]
    public void LuaCallsNativeMethod() => _callMethodLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua reads native property")]
    public void LuaReadsNativeProperty() => _readPropertyLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua reads a Vector3 property")]
    public void LuaReadsVectorProperty() => _readVectorLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua copies a Quaternion property (read and write)")]
    public void LuaCopiesRotation() => _copyRotationLoop.Call(Calls);

    /// <summary>
    /// Each pass makes two Position reads, one addition and one multiplication: (1, 2, 3) doubled
    /// is (2, 4, 6), and half of that is (1, 2, 3) again.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua vector arithmetic: (a + b) * 0.5")]
    public void LuaVectorArithmetic() => _vectorArithmeticLoop.Call(Calls);

    /// <summary>
    /// The other Lua loops include this cost, so subtract it to get the price of the operation
    /// alone.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua loop alone (overhead)")]
    public void LuaEmptyLoop() => _emptyLoop.Call(Calls);

    [Benchmark(Description = "Native calls Lua: LuaFunction.Call<int>")]
    public void NativeCallsLuaFunction() => _noop.Call(1);

    [Benchmark(Description = "Native calls Lua: Action<int> delegate")]
    public void NativeCallsLuaDelegate() => _noopDelegate(1);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Raw KeraLua: Lua calls C function (int arg)")]
    public void RawLuaCallsCFunction()
    {
        _raw.RawGetInteger(LuaRegistry.Index, _rawCallLoopRef);
        _raw.PushInteger(Calls);
        // One argument, no results and no message handler; the call consumes the function and the
        // argument pushed above.
        _raw.PCall(1, 0, 0);
    }

    [Benchmark(Description = "Raw KeraLua: protected call into Lua")]
    public void RawNativeCallsLua()
    {
        _raw.RawGetInteger(LuaRegistry.Index, _rawNoopRef);
        _raw.PushInteger(1);
        _raw.PCall(1, 0, 0);
    }

    private static int RawSetCountImpl(IntPtr state)
    {
        // Arguments start at stack index 1. Lua integers are 64-bit, so the value is narrowed to
        // int, which holds any loop counter up to Calls.
        _rawCount = (int)Lua.FromIntPtr(state).ToInteger(1);
        // The return value is the number of results left for Lua, here none.
        return 0;
    }
}
