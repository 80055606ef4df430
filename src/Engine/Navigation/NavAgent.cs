using System.Numerics;

namespace KnightLane.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's <see cref="NavSurface"/>: each fixed step it steers along its path with
/// <see cref="acceleration"/>, turns toward where it goes at <see cref="angularSpeed"/>, slows to stop at
/// <see cref="stoppingDistance"/> from the destination, and keeps <see cref="radius"/> apart from other agents.
/// Without a surface the whole ground plane is walkable. Movement is on x and z; y is left as it is.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed in world units per second.</summary>
    public float speed = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>Largest change of velocity in world units per second squared.</summary>
    public float acceleration = 8f;

    /// <summary>The agent stops this far from its destination.</summary>
    public float stoppingDistance;

    /// <summary>Half the room the agent takes: agents closer than the sum of their radii are pushed apart.</summary>
    public float radius = 0.5f;

    /// <summary>A stopped agent stands still but keeps its path and destination.</summary>
    public bool isStopped;

    /// <summary>Whether the agent turns its object to face where it walks.</summary>
    public bool updateRotation = true;

    private readonly NavPath path = new();
    private Vector3 destination;
    private Vector3 velocity;
    private int corner;
    private int surfaceVersion;
    private NavigationSystem? system;
    private bool arrived;

    public float Speed { get => speed; set => speed = value; }

    public float AngularSpeed { get => angularSpeed; set => angularSpeed = value; }

    public float Acceleration { get => acceleration; set => acceleration = value; }

    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = value; }

    public float Radius { get => radius; set => radius = value; }

    public bool IsStopped { get => isStopped; set => isStopped = value; }

    /// <summary>The point the agent is going to; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination { get => destination; set => SetDestination(value); }

    /// <summary>The current velocity in world units per second.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Whether the agent has come to the end of its path (or to the back of a crowd standing there).</summary>
    public bool HasArrived => HasPath && arrived;

    /// <summary>Whether the agent has a path to follow.</summary>
    public bool HasPath { get; private set; }

    /// <summary>The path the agent follows (its own object: copy it to keep it).</summary>
    public NavPath Path => path;

    public NavPathStatus PathStatus => path.Status;

    /// <summary>Distance left along the path to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || path.CornerCount == 0)
            {
                return 0;
            }
            var p = Transform.Position;
            float sum = 0;
            Vector3 at = new(p.X, 0, p.Z);
            for (int i = Math.Max(corner, 1); i < path.CornerCount; i++)
            {
                var c = path.Corners[i];
                var flat = new Vector3(c.X, 0, c.Z);
                sum += Vector3.Distance(at, flat);
                at = flat;
            }
            return sum;
        }
    }

    /// <summary>The surface the agent walks on, or null for the open ground plane.</summary>
    public NavSurface? Surface => (system ?? SceneObject.Scene?.GetSystem<NavigationSystem>())?.Surface;

    /// <summary>Plans a path to <paramref name="target"/> and starts following it; false when no path can be made.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (TryMoveEnd(target))
        {
            return true;
        }
        destination = target;
        bool ok = Plan(Transform.Position, target, path);
        HasPath = ok;
        arrived = false;
        corner = 1;
        surfaceVersion = Surface?.Version ?? 0;
        return ok;
    }

    /// <summary>
    /// A chase moves its destination a little every step: while the surface is unchanged and the last leg
    /// still sees the new end, the route is kept and only its end moves, so no search runs.
    /// </summary>
    private bool TryMoveEnd(Vector3 target)
    {
        var surface = Surface;
        if (!HasPath || surface is null || path.Status != NavPathStatus.Complete || path.CornerCount < 2
            || surface.Version != surfaceVersion || FlatDistance(target, destination) > 2 * surface.CellSize || !surface.IsWalkable(target))
        {
            return false;
        }
        int last = path.CornerCount - 1;
        var from = corner >= last ? Transform.Position : path.Corners[last - 1];
        if (!surface.LineOfSight(from, target))
        {
            return false;
        }
        path.SetCorner(last, target);
        destination = target;
        arrived = false;
        return true;
    }

    /// <summary>Plans a path from the agent's position into <paramref name="result"/> without following it; false when invalid.</summary>
    public bool CalculatePath(Vector3 target, NavPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return Plan(Transform.Position, target, result);
    }

    /// <summary>Moves the agent to <paramref name="position"/> at once; its path is dropped and it stands still.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
        velocity = Vector3.Zero;
        return Surface?.IsWalkable(position) ?? true;
    }

    /// <summary>Drops the path; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        path.ClearCorners();
        HasPath = false;
        corner = 0;
    }

    /// <summary>Traces the straight line from the agent to <paramref name="target"/> on the surface; true when it hits an edge.</summary>
    public bool Raycast(Vector3 target, out NavHit hit)
    {
        var surface = Surface;
        if (surface is null)
        {
            hit = new NavHit(target, Vector3.Distance(Transform.Position, target), false);
            return false;
        }
        return surface.Raycast(Transform.Position, target, out hit);
    }

    /// <summary>The walkable point nearest to <paramref name="source"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance)
    {
        var surface = Surface;
        if (surface is null)
        {
            hit = new NavHit(source, 0, true);
            return true;
        }
        return surface.SamplePosition(source, out hit, maxDistance);
    }

    protected override void OnEnable()
    {
        system = Scene.GetOrAddSystem<NavigationSystem>();
        system.Add(this);
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        system = null;
        velocity = Vector3.Zero;
    }

    /// <summary>One fixed step of steering: the wanted velocity toward the next corner, limited by acceleration, and the turn.</summary>
    internal void Steer(float dt, NavSurface? surface)
    {
        var position = Transform.Position;
        Vector3 wanted = Vector3.Zero;
        if (HasPath && surface is not null && surface.Version != surfaceVersion)
        {
            SetDestination(destination);
        }
        if (HasPath && !isStopped && path.CornerCount > 1)
        {
            // Skip corners already reached.
            while (corner < path.CornerCount - 1 && FlatDistance(position, path.Corners[corner]) < 0.05f)
            {
                corner++;
            }
            float remaining = RemainingDistance;
            LastRemaining = remaining;
            if (remaining <= stoppingDistance + 1e-3f || (BehindArrived && !arrived))
            {
                arrived = true;
            }
            else if (arrived && remaining > stoppingDistance + (4 * radius))
            {
                arrived = false; // pushed well away: walk back
            }
            if (!arrived)
            {
                var to = path.Corners[corner] - position;
                to.Y = 0;
                float length = to.Length();
                if (length > 1e-6f)
                {
                    // Slow down so that the agent can brake to rest at the stopping distance.
                    float brake = MathF.Sqrt(2 * MathF.Max(acceleration, 1e-3f) * (remaining - stoppingDistance));
                    float wantedSpeed = MathF.Min(speed, brake);
                    wanted = to / length * wantedSpeed;
                    // Do not overshoot the corner in one step.
                    if (wantedSpeed * dt > length && corner < path.CornerCount - 1)
                    {
                        wanted = to / dt;
                    }
                }
            }
        }
        if (isStopped)
        {
            velocity = Vector3.Zero;
            return;
        }
        var change = wanted - velocity;
        float maxChange = acceleration * dt;
        if (change.Length() > maxChange)
        {
            change = Vector3.Normalize(change) * maxChange;
        }
        velocity += change;
        if (velocity.LengthSquared() < 1e-8f)
        {
            velocity = Vector3.Zero;
            return;
        }
        var next = position + (velocity * dt);
        if (HasPath && corner == path.CornerCount - 1)
        {
            // The last leg: never pass the stopping distance.
            float allowed = FlatDistance(position, path.Corners[^1]) - stoppingDistance;
            float step = FlatDistance(position, next);
            if (step > allowed)
            {
                next = allowed > 0 ? position + ((next - position) * (allowed / step)) : position;
                velocity = allowed > 0 ? velocity : Vector3.Zero;
            }
        }
        MoveTo(next, surface);
        if (updateRotation && angularSpeed > 0)
        {
            Turn(velocity, dt);
        }
    }

    /// <summary>Distance left at the last step, for the crowd rule.</summary>
    internal float LastRemaining { get; private set; }

    /// <summary>Set by the separation pass: this agent touches an arrived one nearer to the end than itself.</summary>
    internal bool BehindArrived { get; set; }

    /// <summary>Moves on the ground, sliding along blocked cells instead of entering them (an agent off the surface moves freely back onto it).</summary>
    internal void MoveTo(Vector3 next, NavSurface? surface)
    {
        var position = Transform.Position;
        next.Y = position.Y;
        if (surface is null || surface.IsWalkable(next) || !surface.IsWalkable(position))
        {
            // Free on the surface, and free to walk out when it stands off it.
            Transform.Position = next;
        }
        else if (surface.IsWalkable(new Vector3(next.X, position.Y, position.Z)))
        {
            Transform.Position = new Vector3(next.X, position.Y, position.Z);
            velocity.Z = 0;
        }
        else if (surface.IsWalkable(new Vector3(position.X, position.Y, next.Z)))
        {
            Transform.Position = new Vector3(position.X, position.Y, next.Z);
            velocity.X = 0;
        }
        else
        {
            velocity = Vector3.Zero;
        }
    }

    private void Turn(Vector3 direction, float dt)
    {
        float targetYaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        var euler = Transform.EulerAngles;
        float delta = ((targetYaw - euler.Y) % 360f + 540f) % 360f - 180f;
        float step = angularSpeed * dt;
        float yaw = euler.Y + Math.Clamp(delta, -step, step);
        Transform.EulerAngles = new Vector3(euler.X, yaw, euler.Z);
    }

    private bool Plan(Vector3 from, Vector3 to, NavPath into)
    {
        var surface = Surface;
        if (surface is not null)
        {
            // An agent standing just off the surface (spawned on its border, pushed into a wall) starts from the nearest walkable point.
            if (!surface.IsWalkable(from) && surface.SamplePosition(from, out var near, 2 * surface.CellSize))
            {
                from = near.Position;
            }
            return surface.CalculatePath(from, to, into);
        }
        into.ClearCorners();
        into.Add(from);
        into.Add(to);
        into.Status = NavPathStatus.Complete;
        return true;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
