using BenchmarkDotNet.Attributes;
using KeraLua;
using KnightLane.Engine.Scripting;
using LuaFunction = KnightLane.Engine.Scripting.LuaFunction;

namespace KnightLane.Benchmarks.Scripting;

/// <summary>
/// The bridge's three hot paths against the same operations done with KeraLua's raw API.
/// Lua-side loops run <see cref="Calls"/> iterations per invoke and report the cost of one.
/// </summary>
[MemoryDiagnoser]
public class LuaBridgeBenchmarks
{
    private const int Calls = 10_000;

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
    private int _rawCallLoopRef;
    private int _rawNoopRef;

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
        _noopDelegate = _lua.Globals.Get<Action<int>>("noop")!;

        _raw = new Lua();
        _raw.Register("rawSetCount", RawSetCount);
        _raw.Register("rawNoop", RawNoop);
        _raw.DoString("function rawCallLoop(n) for i = 1, n do rawSetCount(i) end end function noop(x) end");
        _raw.GetGlobal("rawCallLoop");
        _rawCallLoopRef = _raw.Ref(LuaRegistry.Index);
        _raw.GetGlobal("noop");
        _rawNoopRef = _raw.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua.Dispose();
        _raw.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua calls native method (int arg)")]
    public void LuaCallsNativeMethod() => _callMethodLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua reads native property")]
    public void LuaReadsNativeProperty() => _readPropertyLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua reads a Vector3 property")]
    public void LuaReadsVectorProperty() => _readVectorLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua copies a Quaternion property (read and write)")]
    public void LuaCopiesRotation() => _copyRotationLoop.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua vector arithmetic: (a + b) * 0.5")]
    public void LuaVectorArithmetic() => _vectorArithmeticLoop.Call(Calls);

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
        _rawCount = (int)Lua.FromIntPtr(state).ToInteger(1);
        return 0;
    }
}
