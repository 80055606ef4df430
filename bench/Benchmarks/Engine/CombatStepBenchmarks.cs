using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnightLane.Engine;
using KnightLane.Engine.Navigation;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Threading;

namespace KnightLane.Benchmarks.Engine;

/// <summary>
/// One fixed step of a battle's engine work: 500 units with agents walking the lane at each other (and
/// turning back at its ends) over a walkability grid with blocks, and 200 projectiles (rigid bodies with
/// trigger box colliders) flying across it, passing through units and reporting contacts.
/// </summary>
[MemoryDiagnoser]
public class CombatStepBenchmarks
{
    private readonly List<NavAgent> agents = [];
    private readonly List<Rigidbody> projectiles = [];
    private Scene scene = null!;

    [Params(500)]
    public int Units { get; set; }

    [Params(200)]
    public int Projectiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new MainThreadQueue());
        scene.Random.Seed(7);
        var surface = NavSurface.FromGrid(new Vector2(0, -15), 1, 120, 30, (x, z) => !(x % 20 == 10 && z % 10 < 4));
        scene.GetOrAddSystem<NavigationSystem>().Surface = surface;
        for (int i = 0; i < Units; i++)
        {
            bool left = i % 2 == 0;
            var o = scene.CreateObject("unit" + i);
            o.Tag = left ? "Knight" : "Enemy";
            o.Transform.Position = new Vector3(left ? scene.Random.Range(2f, 20f) : scene.Random.Range(100f, 118f), 0, scene.Random.Range(-14f, 14f));
            var agent = o.AddComponent<NavAgent>();
            agent.radius = 0.4f;
            agent.stoppingDistance = 0.5f;
            var body = o.AddComponent<CapsuleCollider>();
            body.radius = 0.4f;
            body.height = 1.8f;
            body.center = new Vector3(0, 0.9f, 0);
            agents.Add(agent);
            Retarget(agent);
        }
        for (int i = 0; i < Projectiles; i++)
        {
            var o = scene.CreateObject("arrow" + i);
            o.AddComponent<BoxCollider>().isTrigger = true;
            o.GetComponent<BoxCollider>()!.size = new Vector3(0.6f, 0.1f, 0.1f);
            o.AddComponent<HitCounter>();
            var rb = o.AddComponent<Rigidbody>();
            projectiles.Add(rb);
            Launch(rb);
        }
        for (int i = 0; i < 300; i++)
        {
            Step();
        }
    }

    [Benchmark]
    public void FixedStep() => Step();

    /// <summary>
    /// The same step with every unit chasing a walking target: each one's destination set anew every step
    /// (as a chase does), the target drifting across the lane at walking speed.
    /// </summary>
    [Benchmark]
    public void FixedStepChasing()
    {
        float drift = (scene.Time.FrameCount / 150) % 2 == 0 ? 0.07f : -0.07f;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            var d = a.Destination;
            a.SetDestination(new Vector3(d.X, 0, Math.Clamp(d.Z + drift, -14.5f, 14.5f)));
        }
        Step();
    }

    /// <summary>Says how much happened, so a run shows the step did real work.</summary>
    [GlobalCleanup]
    public void Report()
    {
        long hits = 0;
        foreach (var p in projectiles)
        {
            hits += p.GetComponent<HitCounter>()!.Hits;
        }
        int arrived = agents.Count(a => a.Transform.Position.X is < 25 or > 95);
        Console.WriteLine($"// {scene.Time.FrameCount} steps: {hits} contacts heard by projectiles, {arrived} of {agents.Count} units at a lane end");
    }

    private void Step()
    {
        scene.Tick(scene.Time.FixedDeltaTime); // exactly one fixed step
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.HasArrived || !a.HasPath)
            {
                Retarget(a);
            }
        }
        for (int i = 0; i < projectiles.Count; i++)
        {
            var p = projectiles[i];
            if (p.IsGrounded)
            {
                Launch(p);
            }
        }
    }

    private void Retarget(NavAgent agent)
    {
        var p = agent.Transform.Position;
        float x = p.X < 60 ? scene.Random.Range(100f, 118f) : scene.Random.Range(2f, 20f);
        agent.SetDestination(new Vector3(x, 0, scene.Random.Range(-14f, 14f)));
    }

    private void Launch(Rigidbody rb)
    {
        bool left = scene.Random.Range(0, 1) == 0;
        rb.Transform.Position = new Vector3(scene.Random.Range(5f, 115f), 1.5f, scene.Random.Range(-14f, 14f));
        rb.Velocity = new Vector3(left ? 14 : -14, scene.Random.Range(2f, 6f), 0);
    }

    /// <summary>Counts the contacts its projectile hears.</summary>
    private sealed class HitCounter : Component
    {
        public long Hits { get; private set; }

        protected override void OnContact(Collider other) => Hits++;
    }
}
