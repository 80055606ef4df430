using System.Numerics;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Physics;

/// <summary>
/// The scene's colliders and rigid bodies: they join when enabled and leave when disabled. Each fixed step
/// moves the bodies (gravity, forces, drag, resting on the ground), then finds trigger contacts: a pair
/// counts when one of the two is a trigger and at least one moves with a rigid body; colliders of the
/// same body never pair. A uniform grid over x and z (the broad phase) keeps the search near linear.
/// A new pair's components hear <see cref="Component.OnContact"/> once, after the search, both objects;
/// a pair once begun reaches both sides, and colliders removed while contacts are delivered make no further pairs.
/// </summary>
public sealed class PhysicsSystem : ISceneSystem
{
    private const int BucketCount = 4096;
    private const int MaxCellsPerCollider = 64;
    // In joining order; joins and leaves cost a hash look-up each (projectiles come and go every frame).
    private readonly JoinOrderSet<Collider> joined = new();
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> ground = [];
    private readonly List<int> large = [];
    private readonly List<(Collider A, Collider B)> entered = [];
    private readonly int[] bucketStart = new int[BucketCount + 1];
    private readonly int[] bucketFill = new int[BucketCount];
    private HashSet<long> touching = [];
    private HashSet<long> touchingBefore = [];
    private Entry[] entries = new Entry[64];
    private int[] items = new int[256];
    // A second grid of the triggers alone: a solid mover pairs only with triggers, so it looks only there.
    private readonly int[] triggerStart = new int[BucketCount + 1];
    private int[] triggerItems = new int[64];
    private int[] testedBy = new int[64];
    private int nextContactId;
    private int groundLayer = -1;

    /// <summary>Gravity in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Size of a broad-phase grid cell in world units.</summary>
    public float CellSize { get; set; } = 2f;

    public IReadOnlyList<Collider> Colliders => joined.Items;

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => touching.Count;

    /// <summary>The nearest enabled collider on <paramref name="ray"/> within <paramref name="maxDistance"/>, on a layer of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero)
        {
            return false;
        }
        var unit = new Ray(ray.Origin, Vector3.Normalize(ray.Direction));
        var colliders = joined.Items;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy || (layerMask & (1 << c.SceneObject.Layer)) == 0)
            {
                continue;
            }
            if (c.Raycast(unit, out float distance) && distance <= best)
            {
                best = distance;
                hit = new RaycastHit(c, unit.GetPoint(distance), distance);
                found = true;
            }
        }
        return found;
    }

    /// <summary>The height of the ground under (x, z): the highest top of a "Ground" collider below <paramref name="fromY"/>, else 0 (with no ground there, y = 0 is the floor).</summary>
    public float GroundHeight(float x, float z, float fromY)
    {
        float best = float.NegativeInfinity;
        var down = new Ray(new Vector3(x, fromY, z), new Vector3(0, -1, 0));
        for (int i = 0; i < ground.Count; i++)
        {
            if (ground[i].Raycast(down, out float d))
            {
                best = MathF.Max(best, fromY - d);
            }
        }
        return float.IsNegativeInfinity(best) ? 0 : best;
    }

    public void FixedStep(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        float dt = scene.Time.FixedDeltaTime;
        if (bodies.Count == 0)
        {
            // Contacts need a moving collider and nothing else rests on the ground: with no body there is
            // nothing to test, and of the colliders only the ground is needed (for ground heights).
            GatherGround();
            touching.Clear();
            touchingBefore.Clear();
            entered.Clear();
            return;
        }
        GatherShapes();
        Integrate(dt);
        FindContacts();
        Deliver();
    }

    internal void Add(Collider c)
    {
        if (joined.Add(c))
        {
            c.ContactId = ++nextContactId;
        }
    }

    internal void Remove(Collider c)
    {
        joined.Remove(c);
        c.ContactId = 0;
    }

    internal void Add(Rigidbody b)
    {
        if (!bodies.Contains(b))
        {
            bodies.Add(b);
        }
    }

    internal void Remove(Rigidbody b) => bodies.Remove(b);

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static int Bucket(int cx, int cz) => (int)((uint)((cx * 73856093) ^ (cz * 19349663)) % BucketCount);

    /// <summary>Shapes, bounds and bodies of every live collider, and the lowest point of each body.</summary>
    private void GatherShapes()
    {
        if (groundLayer < 0)
        {
            groundLayer = Layers.NameToLayer("Ground");
        }
        var colliders = joined.Items;
        int n = colliders.Count;
        if (entries.Length < n)
        {
            entries = new Entry[Math.Max(n, entries.Length * 2)];
            testedBy = new int[entries.Length];
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Bottom = float.PositiveInfinity;
        }
        ground.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            bool live = !c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy;
            var body = live ? c.AttachedRigidbody : null;
            var shape = live ? c.GetShape() : default;
            var bounds = live ? shape.Bounds : default;
            entries[i] = new Entry(c, body, shape, bounds, live) { Trigger = c.isTrigger };
            testedBy[i] = -1;
            if (!live)
            {
                continue;
            }
            if (body is not null)
            {
                body.Bottom = MathF.Min(body.Bottom, bounds.Min.Y);
            }
            else if (c.SceneObject.Layer == groundLayer && !c.isTrigger)
            {
                ground.Add(c);
            }
        }
    }

    /// <summary>The ground colliders of <see cref="GatherShapes"/>, without working out any shape.</summary>
    private void GatherGround()
    {
        if (groundLayer < 0)
        {
            groundLayer = Layers.NameToLayer("Ground");
        }
        ground.Clear();
        var colliders = joined.Items;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // The layer first: most colliders are not ground, and the body lookup walks up the hierarchy.
            if (c.SceneObject.Layer == groundLayer && !c.isTrigger && !c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy && c.AttachedRigidbody is null)
            {
                ground.Add(c);
            }
        }
    }

    private void Integrate(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsDestroyed || !b.Enabled || b.isKinematic
                || (b.IsResting && b.PendingAcceleration == Vector3.Zero && b.velocity == Vector3.Zero && b.angularVelocity == Vector3.Zero))
            {
                b.PendingAcceleration = Vector3.Zero;
                b.PendingAngularAcceleration = Vector3.Zero;
                continue;
            }
            var t = b.Transform;
            var position = t.Position;
            float bottomOffset = float.IsPositiveInfinity(b.Bottom) ? 0 : position.Y - b.Bottom;
            var accel = b.PendingAcceleration + (b.useGravity ? Gravity : Vector3.Zero);
            b.velocity += accel * dt;
            b.velocity *= MathF.Max(0, 1 - (b.drag * dt));
            b.angularVelocity += b.PendingAngularAcceleration * dt;
            b.angularVelocity *= MathF.Max(0, 1 - (b.angularDrag * dt));
            b.PendingAcceleration = Vector3.Zero;
            b.PendingAngularAcceleration = Vector3.Zero;
            var next = position + (b.velocity * dt);
            float floor = GroundHeight(next.X, next.Z, MathF.Max(position.Y, next.Y) - bottomOffset + 0.5f);
            b.IsGrounded = false;
            if (next.Y - bottomOffset <= floor)
            {
                // On the ground: no sinking, no bouncing, and friction takes the slide and the spin.
                next.Y = floor + bottomOffset;
                b.IsGrounded = true;
                if (b.velocity.Y < 0)
                {
                    b.velocity.Y = 0;
                }
                float keep = MathF.Max(0, 1 - (8 * dt));
                b.velocity.X *= keep;
                b.velocity.Z *= keep;
                b.angularVelocity *= keep;
                if (b.velocity.LengthSquared() < 1e-4f && b.angularVelocity.LengthSquared() < 1e-4f)
                {
                    b.velocity = Vector3.Zero;
                    b.angularVelocity = Vector3.Zero;
                    b.IsResting = true;
                }
            }
            else
            {
                b.IsResting = false;
            }
            t.Position = next;
            float w = b.angularVelocity.Length();
            if (w > 1e-6f)
            {
                var spin = Quaternion.CreateFromAxisAngle(b.angularVelocity / w, w * dt);
                t.Rotation = Quaternion.Normalize(spin * t.Rotation);
            }
        }
    }

    /// <summary>Broad phase into grid buckets by counting sort, then exact tests of the candidates of each moving collider.</summary>
    private void FindContacts()
    {
        (touchingBefore, touching) = (touching, touchingBefore);
        touching.Clear();
        entered.Clear();
        large.Clear();
        int n = joined.Items.Count; // the entries of GatherShapes, made from the same list
        float cell = CellSize > 0 ? CellSize : 2f;
        Array.Clear(bucketStart);
        int total = 0;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            if (!e.Live)
            {
                continue;
            }
            Cells(e.Bounds, cell, out int x0, out int z0, out int x1, out int z1);
            long count = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
            if (count > MaxCellsPerCollider)
            {
                e.Large = true;
                large.Add(i);
                continue;
            }
            e.Large = false;
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    bucketStart[Bucket(x, z) + 1]++;
                    total++;
                }
            }
        }
        Fill(n, cell, triggersOnly: false, bucketStart, total, ref items);
        Array.Clear(triggerStart);
        int triggerTotal = 0;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            if (e.Live && !e.Large && e.Trigger)
            {
                Cells(e.Bounds, cell, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        triggerStart[Bucket(x, z) + 1]++;
                        triggerTotal++;
                    }
                }
            }
        }
        Fill(n, cell, triggersOnly: true, triggerStart, triggerTotal, ref triggerItems);
        for (int i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            if (!e.Live || e.Body is null)
            {
                continue;
            }
            if (e.Large)
            {
                for (int j = 0; j < n; j++)
                {
                    Consider(i, j);
                }
                continue;
            }
            // A solid mover's candidates that are not triggers would all be turned away: it looks at the triggers' grid.
            var (start, cellItems) = e.Trigger ? (bucketStart, items) : (triggerStart, triggerItems);
            Cells(e.Bounds, cell, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int b = Bucket(x, z);
                    for (int k = start[b]; k < start[b + 1]; k++)
                    {
                        Consider(i, cellItems[k]);
                    }
                }
            }
            for (int k = 0; k < large.Count; k++)
            {
                Consider(i, large[k]);
            }
        }
    }

    /// <summary>The second half of a counting sort into grid buckets: <paramref name="start"/> holds the counts per bucket (shifted by one), the entries (small ones, triggers only if asked) go into <paramref name="into"/>.</summary>
    private void Fill(int n, float cell, bool triggersOnly, int[] start, int total, ref int[] into)
    {
        if (into.Length < total)
        {
            into = new int[Math.Max(total, into.Length * 2)];
        }
        for (int b = 0; b < BucketCount; b++)
        {
            start[b + 1] += start[b];
            bucketFill[b] = start[b];
        }
        for (int i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            if (!e.Live || e.Large || (triggersOnly && !e.Trigger))
            {
                continue;
            }
            Cells(e.Bounds, cell, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    into[bucketFill[Bucket(x, z)]++] = i;
                }
            }
        }
    }

    /// <summary>Tests moving collider <paramref name="i"/> against <paramref name="j"/> once per step.</summary>
    private void Consider(int i, int j)
    {
        if (i == j || testedBy[j] == i)
        {
            return;
        }
        testedBy[j] = i;
        ref var a = ref entries[i];
        ref var b = ref entries[j];
        // The trigger flags are read from the entries: most candidates of a solid mover are solid too, and are
        // turned away here without a look at their colliders.
        if (!b.Live || (!a.Trigger && !b.Trigger) || (b.Body is not null && j < i) || ReferenceEquals(a.Body, b.Body))
        {
            return; // two moving colliders are tested once, from the lower index
        }
        if (!a.Bounds.Intersects(b.Bounds) || !ShapeOverlap.Test(a.Shape, b.Shape))
        {
            return;
        }
        long key = PairKey(a.Collider.ContactId, b.Collider.ContactId);
        if (touching.Add(key) && !touchingBefore.Contains(key))
        {
            entered.Add((a.Collider, b.Collider));
        }
    }

    private static void Cells(Bounds bounds, float cell, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)Math.Clamp(MathF.Floor(bounds.Min.X / cell), -1e6f, 1e6f);
        z0 = (int)Math.Clamp(MathF.Floor(bounds.Min.Z / cell), -1e6f, 1e6f);
        x1 = (int)Math.Clamp(MathF.Floor(bounds.Max.X / cell), -1e6f, 1e6f);
        z1 = (int)Math.Clamp(MathF.Floor(bounds.Max.Z / cell), -1e6f, 1e6f);
    }

    /// <summary>Tells both objects of each new pair; a collider removed meanwhile is passed over.</summary>
    private void Deliver()
    {
        for (int i = 0; i < entered.Count; i++)
        {
            var (a, b) = entered[i];
            if (!InPlay(a) || !InPlay(b))
            {
                continue;
            }
            // A pair once begun reaches both sides, even when the first side removes its collider.
            Tell(a.SceneObject, b);
            if (InPlay(b))
            {
                Tell(b.SceneObject, a);
            }
        }
        entered.Clear();
    }

    /// <summary>Still taking part: joined, enabled, active, and its object not on its way out (destroyed at the end of this frame).</summary>
    private bool InPlay(Collider c) => c.System == this && !c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy && !c.SceneObject.DestroyRequested;

    private static void Tell(SceneObject obj, Collider other)
    {
        var components = obj.Components;
        for (int k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (c.IsDestroyed || !c.Enabled || !obj.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                c.CallOnContact(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{obj.Name} ({c.GetType().Name}.OnContact)");
            }
        }
    }

    private record struct Entry(Collider Collider, Rigidbody? Body, WorldShape Shape, Bounds Bounds, bool Live)
    {
        public bool Large { get; set; }

        public bool Trigger { get; set; }
    }
}
