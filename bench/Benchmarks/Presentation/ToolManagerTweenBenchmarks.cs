using BenchmarkDotNet.Attributes;
using KnightLane.Engine;
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Threading;
using LuaFunction = KnightLane.Engine.Scripting.LuaFunction;

namespace KnightLane.Benchmarks.Presentation;

/// <summary>
/// Starting a tween from Lua through the tool surface: a Lua loop calls <c>tools:DOScale(transform, 2, 0, 0)</c>,
/// then one frame runs and finishes them all (a zero duration ends on the first advance), so nothing piles up
/// between invocations. The figure per call includes its share of that frame.
/// </summary>
[MemoryDiagnoser]
public class ToolManagerTweenBenchmarks
{
    private const int Calls = 10_000;

    private Scene scene = null!;
    private LuaEnvironment lua = null!;
    private LuaFunction scaleLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new MainThreadQueue());
        var holder = new SceneObject("ToolManager");
        var tools = holder.AddComponent<ToolManager>();
        scene.Attach(holder);
        var target = scene.CreateObject("Icon");
        scene.Tick(1f / 30);

        lua = new LuaEnvironment();
        lua.Register("tools", tools);
        lua.Register("target", target.Transform);
        lua.DoString("function scaleLoop(n) local t, tr = tools, target for i = 1, n do t:DOScale(tr, 2, 0, 0) end end", "bench");
        scaleLoop = lua.Globals.Get<LuaFunction>("scaleLoop")!;
    }

    [GlobalCleanup]
    public void Cleanup() => lua.Dispose();

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua starts DOScale through ToolManager")]
    public void LuaStartsDOScale()
    {
        scaleLoop.Call(Calls);
        scene.Tick(1f / 30);
    }
}
