/*
 * Measures one target-choice pass over 500 fighters. Setup fills a single scene with both armies
 * from a fixed seed, then ticks it once so the units are set up before anything is measured. The
 * benchmark calls FindCurrentTarget on each fighter and returns how many hold a target; nothing
 * here clears those targets between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnightLane.Engine;

namespace KnightLane.Benchmarks.Units;

/// <summary>Target choice of every unit of a 250-against-250 battle in one frame, the two armies meeting in the middle of the lane.</summary>
[MemoryDiagnoser]
public class TargetingBenchmarks
{
    private const int PerSide = 250;
    private static readonly string[] Types = ["Archers", "Archmage", "Giant", "PowerGiant", "Guardian", "Servants"];
    private readonly Scene scene = new();
    private readonly List<Fighter> units = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new KnightLane.Engine.Services.RandomSource(7);
        for (int i = 0; i < 2 * PerSide; i++)
        {
            bool knight = i < PerSide;
            SceneObject obj = scene.CreateObject((knight ? "k" : "e") + i);
            obj.Tag = knight ? "Knight" : "Enemy";
            // Knights stand at x 10 to 30 and enemies at 20 to 40, so the armies overlap between
            // 20 and 30.
            obj.Transform.Position = new Vector3(random.Range(knight ? 10f : 20f, knight ? 30f : 40f), 0, random.Range(2f, 10f));
            Fighter f = obj.AddComponent<Fighter>();
            f.EntityType = Types[i % Types.Length];
            f.EntityCamp = knight ? 1 : 2;
            f.AttackTag = knight ? "Enemy" : "Knight";
            f.MinRange = 0;
            f.MaxRange = 50;
            f.EyeMinRange = 6;
            f.EyeMaxRange = 12;
            // Even i lands on type indexes 0, 2 and 4, so every Guardian (i = 4, 10, 16) is ready.
            f.guardianReady = i % 2 == 0;
            f.isDistantAttack = f.EntityType is "Archers" or "Archmage";
            units.Add(f);
        }

        scene.Tick(0); // setup of every unit
    }

    /// <summary>Default rule: every unit of both sides chooses once.</summary>
    [Benchmark]
    public int EveryUnitChoosesOnce()
    {
        int targeted = 0;
        foreach (Fighter f in units)
        {
            f.FindCurrentTarget(3);
            if (f.currentTarget is not null)
            {
                targeted++;
            }
        }

        return targeted;
    }
}
