using System.Text;
using Base;
using BenchmarkDotNet.Attributes;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Threading;

namespace KnightLane.Benchmarks.Engine;

/// <summary>One frame of a scene whose objects each carry a script that writes one field of its component per frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Scene scene = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new MainThreadQueue());
        var script = new TextAsset("bench.lua", Encoding.UTF8.GetBytes("function update() self.Enabled = true end"));
        for (int i = 0; i < Objects; i++)
        {
            var obj = scene.CreateObject("unit" + i);
            obj.AddComponent(new LuaBehaviour { luaScript = script });
        }
        scene.Tick(1f / 30);
    }

    [Benchmark]
    public void Frame() => scene.Tick(1f / 30);
}
