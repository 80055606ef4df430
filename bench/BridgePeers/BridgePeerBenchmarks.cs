/*
 * Times crossings between C# and Lua in both directions, with each contender in its own Lua state.
 * Setup builds the four states, defines the loops in them and keeps handles to the Lua functions,
 * so that the benchmark methods only call through those handles. In the call, read and write
 * categories one call from C# starts a loop inside Lua, which spreads the cost of entering Lua
 * over the iterations; the noop category times the entry itself. The raw state goes through two
 * static callbacks and a static counter, the others through a PeerTarget.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using KeraLua;
using KnightLane.Engine.Scripting;
using OurFunction = KnightLane.Engine.Scripting.LuaFunction;

namespace KnightLane.BridgePeers;

/// <summary>
/// The same four operations through raw KeraLua (the floor: a C function per operation), our bridge (also on
/// its Lua-wrapper fallback, as where no C compiler built its native closures) and NLua,
/// in one process. Lua-side loops run <see cref="Calls"/> iterations per invoke; the Ratio column is against raw.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BridgePeerBenchmarks
{
    /// <summary>
    /// Serves both as the n handed to the loops and as OperationsPerInvoke, by which
    /// BenchmarkDotNet divides the time, so the two must stay equal: an invoke of 1 ms is reported
    /// as 100 ns per operation.
    /// </summary>
    private const int Calls = 10_000;
    private const string Loops = """
        function callMethod(t, n) for i = 1, n do t:SetCount(i) end end
        function readProperty(t, n) local x for i = 1, n do x = t.Count end end
        function writeProperty(t, n) for i = 1, n do t.Count = i end end
        function noop(x) end
        """;

    /// <summary>
    /// Held in static fields because Lua keeps only a native function pointer, which the garbage
    /// collector cannot see; a collected delegate would crash the next call from Lua.
    /// </summary>
    private static readonly KeraLua.LuaFunction RawSet = RawSetImpl;
    private static readonly KeraLua.LuaFunction RawGet = RawGetImpl;
    private static int _rawCount;

    private LuaEnvironment _ours = null!;
    private OurFunction _ourCall = null!, _ourRead = null!, _ourWrite = null!, _ourNoop = null!;

    // Our bridge as it runs where no C compiler built its native closures: members wrapped in Lua.
    private LuaEnvironment _wrapped = null!;
    private OurFunction _wrappedCall = null!, _wrappedRead = null!, _wrappedWrite = null!;

    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nluaCall = null!, _nluaRead = null!, _nluaWrite = null!, _nluaNoop = null!;
    private PeerTarget _nluaTarget = null!;

    private Lua _raw = null!;
    private int _rawCallRef, _rawReadRef, _rawWriteRef, _rawNoopRef;

    [GlobalSetup]
    public void Setup()
    {
        _ours = new LuaEnvironment(new KnightLane.Engine.Scripting.Sandbox.SandboxSettings { ExtraNativeTypes = ["KnightLane.BridgePeers"] });
        _ours.Register("target", new PeerTarget());
        _ours.DoString(Loops + "\nfunction run(f, n) f(target, n) end", "peers");
        _ourCall = Wrap(_ours, "callMethod");
        _ourRead = Wrap(_ours, "readProperty");
        _ourWrite = Wrap(_ours, "writeProperty");
        _ourNoop = _ours.Globals.Get<OurFunction>("noop")!;

        _wrapped = new LuaEnvironment(new KnightLane.Engine.Scripting.Sandbox.SandboxSettings { ExtraNativeTypes = ["KnightLane.BridgePeers"] }, nativeClosures: false);
        _wrapped.Register("target", new PeerTarget());
        _wrapped.DoString(Loops, "peers");
        _wrappedCall = Wrap(_wrapped, "callMethod");
        _wrappedRead = Wrap(_wrapped, "readProperty");
        _wrappedWrite = Wrap(_wrapped, "writeProperty");

        _nlua = new NLua.Lua();
        _nluaTarget = new PeerTarget();
        _nlua.DoString(Loops);
        _nluaCall = _nlua.GetFunction("callMethod");
        _nluaRead = _nlua.GetFunction("readProperty");
        _nluaWrite = _nlua.GetFunction("writeProperty");
        _nluaNoop = _nlua.GetFunction("noop");

        _raw = new Lua();
        _raw.Register("rawSet", RawSet);
        _raw.Register("rawGet", RawGet);
        // With no objects in this state, calling a method and writing a property come down to the
        // same rawSet loop, so those two baselines do equal work.
        _raw.DoString("""
            function callMethod(n) for i = 1, n do rawSet(i) end end
            function readProperty(n) local x for i = 1, n do x = rawGet() end end
            function writeProperty(n) for i = 1, n do rawSet(i) end end
            function noop(x) end
            """);
        _rawCallRef = RawRef("callMethod");
        _rawReadRef = RawRef("readProperty");
        _rawWriteRef = RawRef("writeProperty");
        _rawNoopRef = RawRef("noop");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ours.Dispose();
        _wrapped.Dispose();
        _nlua.Dispose();
        _raw.Dispose();
    }

    [BenchmarkCategory("Lua calls a native method (int)"), Benchmark(OperationsPerInvoke = Calls, Baseline = true, Description = "raw")]
    public void RawCall() => RawRun(_rawCallRef, Calls);

    /// <summary>
    /// The target is not passed: run_callMethod reads it from a Lua global once per invoke, before
    /// the loop starts.
    /// </summary>
    [BenchmarkCategory("Lua calls a native method (int)"), Benchmark(OperationsPerInvoke = Calls, Description = "ours")]
    public void OurCall() => _ourCall.Call(Calls);

    [BenchmarkCategory("Lua calls a native method (int)"), Benchmark(OperationsPerInvoke = Calls, Description = "ours, Lua wrappers")]
    public void WrappedCall() => _wrappedCall.Call(Calls);

    [BenchmarkCategory("Lua calls a native method (int)"), Benchmark(OperationsPerInvoke = Calls, Description = "NLua")]
    public void NLuaCall() => _nluaCall.Call(_nluaTarget, Calls);

    [BenchmarkCategory("Lua reads a native property"), Benchmark(OperationsPerInvoke = Calls, Baseline = true, Description = "raw")]
    public void RawRead() => RawRun(_rawReadRef, Calls);

    [BenchmarkCategory("Lua reads a native property"), Benchmark(OperationsPerInvoke = Calls, Description = "ours")]
    public void OurRead() => _ourRead.Call(Calls);

    [BenchmarkCategory("Lua reads a native property"), Benchmark(OperationsPerInvoke = Calls, Description = "ours, Lua wrappers")]
    public void WrappedRead() => _wrappedRead.Call(Calls);

    [BenchmarkCategory("Lua reads a native property"), Benchmark(OperationsPerInvoke = Calls, Description = "NLua")]
    public void NLuaRead() => _nluaRead.Call(_nluaTarget, Calls);

    [BenchmarkCategory("Lua writes a native property"), Benchmark(OperationsPerInvoke = Calls, Baseline = true, Description = "raw")]
    public void RawWrite() => RawRun(_rawWriteRef, Calls);

    [BenchmarkCategory("Lua writes a native property"), Benchmark(OperationsPerInvoke = Calls, Description = "ours")]
    public void OurWrite() => _ourWrite.Call(Calls);

    [BenchmarkCategory("Lua writes a native property"), Benchmark(OperationsPerInvoke = Calls, Description = "ours, Lua wrappers")]
    public void WrappedWrite() => _wrappedWrite.Call(Calls);

    [BenchmarkCategory("Lua writes a native property"), Benchmark(OperationsPerInvoke = Calls, Description = "NLua")]
    public void NLuaWrite() => _nluaWrite.Call(_nluaTarget, Calls);

    /// <summary>
    /// Without OperationsPerInvoke one invoke counts as one operation, so fetching the function,
    /// pushing the argument and the protected call are all in the figure.
    /// </summary>
    [BenchmarkCategory("Native calls a Lua function"), Benchmark(Baseline = true, Description = "raw")]
    public void RawNoop()
    {
        _raw.RawGetInteger(LuaRegistry.Index, _rawNoopRef);
        _raw.PushInteger(1);
        _raw.PCall(1, 0, 0);
    }

    [BenchmarkCategory("Native calls a Lua function"), Benchmark(Description = "ours")]
    public void OurNoop() => _ourNoop.Call(1);

    [BenchmarkCategory("Native calls a Lua function"), Benchmark(Description = "NLua")]
    public void NLuaNoop() => _nluaNoop.Call(1);

    /// <summary>
    /// For callMethod this defines run_callMethod(n), which calls callMethod(target, n), and
    /// returns a handle to it. Lua resolves both globals when the function runs, so the loops and
    /// target must be in place by the first call.
    /// </summary>
    private static OurFunction Wrap(LuaEnvironment lua, string loop)
    {
        lua.DoString($"function run_{loop}(n) {loop}(target, n) end", "peers");
        return lua.Globals.Get<OurFunction>("run_" + loop)!;
    }

    /// <summary>
    /// GetGlobal pushes the function and Ref pops it into the registry, so the stack ends as it
    /// began and the function can be fetched by number without a name lookup.
    /// </summary>
    private int RawRef(string name)
    {
        _raw.GetGlobal(name);
        return _raw.Ref(LuaRegistry.Index);
    }

    /// <summary>
    /// The function goes on the stack before its argument, as PCall expects. A call that succeeds
    /// pops both and leaves no results, so the stack does not grow from invoke to invoke.
    /// </summary>
    private void RawRun(int reference, int n)
    {
        _raw.RawGetInteger(LuaRegistry.Index, reference);
        _raw.PushInteger(n);
        _raw.PCall(1, 0, 0);
    }

    /// <summary>
    /// Arguments start at stack index 1, and the return value is the number of results, none here.
    /// The loops send 1 to 10,000, so the cast to int loses nothing.
    /// </summary>
    private static int RawSetImpl(IntPtr state)
    {
        _rawCount = (int)Lua.FromIntPtr(state).ToInteger(1);
        return 0;
    }

    /// <summary>
    /// Returning 1 tells Lua that the top stack value is the result.
    /// </summary>
    private static int RawGetImpl(IntPtr state)
    {
        Lua.FromIntPtr(state).PushInteger(_rawCount);
        return 1;
    }
}
