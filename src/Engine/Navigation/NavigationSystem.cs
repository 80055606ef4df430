using System.Numerics;

namespace KnightLane.Engine.Navigation;

/// <summary>
/// The scene's walkable surface and its live agents: agents join when enabled and leave when disabled.
/// Each fixed step every agent steers along its path, then agents that overlap are pushed apart
/// (a uniform grid finds neighbours, so the step stays linear in the number of agents).
/// </summary>
public sealed class NavigationSystem : ISceneSystem
{
    private const int BucketCount = 1024;
    private readonly List<NavAgent> agents = [];
    private readonly int[] bucketStart = new int[BucketCount + 1];
    private readonly int[] bucketFill = new int[BucketCount];
    private int[] bucketItems = new int[64];
    private int[] agentBucket = new int[64];
    private Vector3[] positions = new Vector3[64];

    /// <summary>The ground agents walk on; null lets them walk the whole ground plane.</summary>
    public NavSurface? Surface { get; set; }

    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>Whether agents push each other apart.</summary>
    public bool Separation { get; set; } = true;

    /// <summary>Plans a path on the surface (or a straight one without a surface); false when invalid.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Surface is { } s)
        {
            return s.CalculatePath(from, to, path);
        }
        path.ClearCorners();
        path.Add(from);
        path.Add(to);
        path.Status = NavPathStatus.Complete;
        return true;
    }

    /// <summary>The walkable point nearest to <paramref name="source"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance)
    {
        if (Surface is { } s)
        {
            return s.SamplePosition(source, out hit, maxDistance);
        }
        hit = new NavHit(source, 0, true);
        return true;
    }

    /// <summary>The straight line on the surface; true when it meets an edge.</summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        if (Surface is { } s)
        {
            return s.Raycast(from, to, out hit);
        }
        hit = new NavHit(to, Vector3.Distance(from, to), false);
        return false;
    }

    public void FixedStep(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        float dt = scene.Time.FixedDeltaTime;
        var surface = Surface;
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].Steer(dt, surface);
        }
        if (Separation)
        {
            Separate(surface);
        }
    }

    internal void Add(NavAgent agent)
    {
        if (!agents.Contains(agent))
        {
            agents.Add(agent);
        }
    }

    internal void Remove(NavAgent agent) => agents.Remove(agent);

    private static int Bucket(int cx, int cz) => (int)((uint)((cx * 73856093) ^ (cz * 19349663)) % BucketCount);

    /// <summary>Pushes overlapping agents apart, half each, along the line between them.</summary>
    private void Separate(NavSurface? surface)
    {
        int n = agents.Count;
        if (n < 2)
        {
            return;
        }
        if (positions.Length < n)
        {
            int size = Math.Max(n, positions.Length * 2);
            positions = new Vector3[size];
            agentBucket = new int[size];
            bucketItems = new int[size];
        }
        float cell = 0;
        for (int i = 0; i < n; i++)
        {
            positions[i] = agents[i].Transform.Position;
            cell = MathF.Max(cell, agents[i].radius * 2);
        }
        if (cell <= 0)
        {
            return;
        }
        // Counting sort of the agents into grid buckets.
        Array.Clear(bucketStart);
        for (int i = 0; i < n; i++)
        {
            int b = Bucket((int)MathF.Floor(positions[i].X / cell), (int)MathF.Floor(positions[i].Z / cell));
            agentBucket[i] = b;
            bucketStart[b + 1]++;
        }
        for (int b = 0; b < BucketCount; b++)
        {
            bucketStart[b + 1] += bucketStart[b];
            bucketFill[b] = bucketStart[b];
        }
        for (int i = 0; i < n; i++)
        {
            bucketItems[bucketFill[agentBucket[i]]++] = i;
        }
        for (int i = 0; i < n; i++)
        {
            agents[i].BehindArrived = false;
        }
        Span<int> seen = stackalloc int[9];
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            var pa = positions[i];
            int cx = (int)MathF.Floor(pa.X / cell), cz = (int)MathF.Floor(pa.Z / cell);
            Vector3 push = Vector3.Zero;
            int seenCount = 0;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    // Two cells of the neighbourhood can share a bucket: each bucket is read once, so that no
                    // neighbour pushes twice.
                    int b = Bucket(cx + dx, cz + dz);
                    if (seen[..seenCount].Contains(b))
                    {
                        continue;
                    }
                    seen[seenCount++] = b;
                    for (int k = bucketStart[b]; k < bucketStart[b + 1]; k++)
                    {
                        int j = bucketItems[k];
                        if (j == i)
                        {
                            continue;
                        }
                        var pb = positions[j];
                        float ox = pa.X - pb.X, oz = pa.Z - pb.Z;
                        float reach = a.radius + agents[j].radius;
                        float d2 = (ox * ox) + (oz * oz);
                        if (d2 >= reach * reach)
                        {
                            continue;
                        }
                        var other = agents[j];
                        if (a.HasPath && other.HasPath && other.LastRemaining < a.LastRemaining
                            && (other.HasArrived || other.LastRemaining <= other.stoppingDistance + other.radius)
                            && Vector3.DistanceSquared(a.Destination, other.Destination) < reach * reach)
                        {
                            a.BehindArrived = true; // queue behind an agent standing at (or all but at) the same end
                        }
                        float d = MathF.Sqrt(d2);
                        if (d < 1e-5f)
                        {
                            // Exactly on top of each other: part them along x by creation order.
                            ox = i < j ? -1 : 1;
                            oz = 0;
                            d = 1;
                            push += new Vector3(ox, 0, oz) * (reach * 0.5f);
                            continue;
                        }
                        push += new Vector3(ox / d, 0, oz / d) * ((reach - d) * 0.5f);
                    }
                }
            }
            if (push != Vector3.Zero)
            {
                a.MoveTo(a.Transform.Position + push, surface);
            }
        }
    }
}
