using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnightLane.Engine;
using KnightLane.Engine.Threading;
using KnightLane.Engine.Tweens;
using KnightLane.Engine.UI;

namespace KnightLane.Benchmarks.Engine;

/// <summary>One frame of a scene with 10,000 running tweens (scales, moves, rotations and interface fades), none ending.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private Scene scene = null!;

    [Params(0, 10_000)] // 0: the same frame with no tweens, to show what the tweens add
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new MainThreadQueue());
        TweenSystem.Of(scene);
        scene.CreateObject("target");
        const float forever = 1e7f;
        for (int i = 0; i < Tweens; i++)
        {
            switch (i % 4)
            {
                case 0:
                    scene.CreateObject("s" + i).Transform.ScaleTo(2f, forever);
                    break;
                case 1:
                    scene.CreateObject("m" + i).Transform.LocalMoveTo(new Vector3(i, 1, 2), forever);
                    break;
                case 2:
                    scene.CreateObject("r" + i).Transform.LocalRotateTo(new Vector3(0, 170, 0), forever);
                    break;
                default:
                    scene.CreateObject("f" + i, isInterface: true).AddComponent<Image>().FadeTo(0f, forever).SetEase(Ease.OutSine);
                    break;
            }
        }
        scene.Tick(1f / 30);
    }

    [Benchmark]
    public void Frame() => scene.Tick(1f / 30);

    /// <summary>Starting one scale tween on a transform (then killing it, and a frame to clear the killed ones per thousand).</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public void StartScale()
    {
        var t = scene.Objects[0].Transform;
        for (int i = 0; i < 1000; i++)
        {
            t.ScaleTo(2f, 1f).SetDelay(0.5f).Kill();
        }
        scene.Tick(1f / 30);
    }
}
