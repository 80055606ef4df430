using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.Navigation;
using KnightLane.Engine.Rendering;

/// <summary>Navigation movement of a unit: speed and stun, chasing, runs on the surface, knock-back and the physics step.</summary>
public partial class Fighter
{
    /// <summary>Spawn position; (0,0,0) means none. Setting it warps the agent there at once.</summary>
    public Vector3 InitPos
    {
        get => initPos;
        set
        {
            initPos = value;
            agent?.Warp(value);
        }
    }

    /// <summary>The agent's stopping distance; 0 without an agent.</summary>
    public float StoppingDistance
    {
        get => agent?.StoppingDistance ?? 0f;
        set
        {
            if (agent is not null)
            {
                agent.StoppingDistance = value;
            }
        }
    }

    /// <summary>The agent's speed; 0 without an agent or while it is stopped.</summary>
    public float GetSpeed() => agent is null || agent.IsStopped ? 0f : agent.Speed;

    public float GetStartSpeed() => startSpeed;

    public void SetSpeed(float speed)
    {
        if (agent is not null)
        {
            agent.Speed = speed;
        }
    }

    /// <summary>Whether the unit is stunned: less than <see cref="DizzyCD"/> ms of game time since <see cref="dizzyTime"/>.</summary>
    public bool IsDizzy() => ToolManager.UnixMSecondsNow() - dizzyTime < DizzyCD;

    /// <summary>Switches the agent off: the unit stays where it is and no longer walks or pushes others aside.</summary>
    public void DisableNav() => NeedAgent().Enabled = false;

    public void EnableNav() => NeedAgent().Enabled = true;

    /// <summary>Writes the configured stopping distance back when it was changed.</summary>
    public void RevertDefaultStoppingDistance()
    {
        if (agent is not null && agent.StoppingDistance != defaultStoppingDistance)
        {
            agent.StoppingDistance = defaultStoppingDistance;
        }
    }

    /// <summary>Puts the agent, and the unit with it, at (x, y, z) at once.</summary>
    public void UpdateAgentPos(float x, float y, float z) => NeedAgent().Warp(new Vector3(x, y, z));

    /// <summary>Whether the ground point (tx, ty) is within <paramref name="d"/>; false without an agent.</summary>
    public bool NearTarget(float tx, float ty, float d)
    {
        if (agent is null)
        {
            return false;
        }

        Vector3 p = Transform.Position;
        return ((tx - p.X) * (tx - p.X)) + ((ty - p.Z) * (ty - p.Z)) <= d * d;
    }

    /// <summary>Whether the ground point (tx, ty) is within the stopping distance plus <paramref name="ext"/>; false without an agent.</summary>
    public bool ReachedTarget(float tx, float ty, float ext)
    {
        if (agent is null)
        {
            return false;
        }

        Vector3 p = Transform.Position;
        float r = agent.StoppingDistance + ext;
        return ((tx - p.X) * (tx - p.X)) + ((ty - p.Z) * (ty - p.Z)) <= r * r;
    }

    /// <summary>Whether world x <paramref name="tx"/> is within the stopping distance plus <paramref name="ext"/> along the lane.</summary>
    public bool ReachedTargetX(float tx, float ext)
    {
        float d = tx - Transform.Position.X;
        float r = NeedAgent().StoppingDistance + ext;
        return d * d <= r * r;
    }

    /// <summary>Sends the agent to the ground point (x, y) at its configured speeds; any chase or knock-back is dropped.</summary>
    public void SetNavDestination(float x, float y)
    {
        if (agent is null)
        {
            return;
        }

        forceNavPosition = Vector3.Zero;
        navTargetObj = null;
        RestoreSpeeds();
        nextNavPosition = new Vector3(x, Transform.Position.Y, y);
        Go(nextNavPosition);
    }

    /// <summary>Chases <paramref name="targetObj"/> at the configured speeds; the physics step keeps the destination on it.</summary>
    public void SetNavTargetObj(SceneObject targetObj)
    {
        ArgumentNullException.ThrowIfNull(targetObj);
        if (agent is null)
        {
            return;
        }

        navTargetObj = targetObj;
        forceNavPosition = Vector3.Zero;
        RestoreSpeeds();
        nextNavPosition = targetObj.Transform.Position;
        Go(nextNavPosition);
    }

    /// <summary>Sends the agent to the ground point (targetX, targetY), its speeds and any chase left as they are; true.</summary>
    public bool AutoMovToTarget(float targetX, float targetY)
    {
        NeedAgent();
        Go(new Vector3(targetX, Transform.Position.Y, targetY));
        return true;
    }

    /// <summary>
    /// Sends the unit two cells in <paramref name="dir"/> on the surface when both cells are inside its lane, free on
    /// the grid and reachable; true without doing anything for a dead unit or one without an agent.
    /// </summary>
    public bool NavRun(int dir)
    {
        if (lives < 1 || agent is null)
        {
            return true;
        }

        if (!TwoStepsFree(dir, out Vector3 second))
        {
            return false;
        }

        SetNavDestination(second.X, second.Z);
        return true;
    }

    /// <summary><see cref="NavRun"/> in the order of <see cref="TryToRun"/>.</summary>
    public bool TryToNavRun(int dir) => TryDirections(dir, NavRun);

    /// <summary>The two-cell test of <see cref="NavRun"/>; on success the agent of <paramref name="servantsObj"/> is warped onto the second cell.</summary>
    public bool NavQuickRun(SceneObject servantsObj, int dir)
    {
        ArgumentNullException.ThrowIfNull(servantsObj);
        if (!TwoStepsFree(dir, out Vector3 second))
        {
            return false;
        }

        servantsObj.GetComponent<Fighter>()!.agent!.Warp(second);
        return true;
    }

    /// <summary><see cref="NavQuickRun"/> in the order of <see cref="TryToRun"/>, from this unit's facing.</summary>
    public bool TryToNavQuickRun(SceneObject servantsObj) => TryDirections(Dir, d => NavQuickRun(servantsObj, d));

    /// <summary>
    /// Prepares a knock-back away from <paramref name="attackerObj"/> of up to <paramref name="length"/> cells, stopping
    /// before the lane ends, an occupied cell or the surface edge; the physics step carries it out while the unit is stunned.
    /// </summary>
    public void ForceMove(SceneObject attackerObj, int length, float speed)
    {
        ArgumentNullException.ThrowIfNull(attackerObj);
        Vector3 p = Transform.Position, a = attackerObj.Transform.Position;
        int dir = GetDirectionByTan(p.X, p.Z, a.X, a.Z);
        (int dx, int dz) = Walk(dir, length, laneBound: true);
        NavAgent agent = NeedAgent();
        agent.StoppingDistance = 0.5f;
        agent.Speed = speed;
        agent.AngularSpeed = 0;
        agent.Acceleration = 80;
        forceNavPosition = new Vector3((int)p.X + dx, p.Y, (int)p.Z + dz);
    }

    /// <summary>Sends the agent to the knock-back point; without one the move is finished. False without an agent or point.</summary>
    public bool EffectPos()
    {
        if (agent is null)
        {
            return false;
        }

        if (forceNavPosition == Vector3.Zero)
        {
            FinishMove();
            return false;
        }

        Go(forceNavPosition);
        return true;
    }

    /// <summary>Creeps toward the enemy base at a crawl, stopping <paramref name="stoppingDistance"/> before it.</summary>
    public void SlowMove(float stoppingDistance)
    {
        SceneObject enemyBase = GameManager.Instance?.GetEntity(EnemyBaseName)
            ?? throw new InvalidOperationException($"the enemy base '{EnemyBaseName}' is not registered");
        NavAgent agent = NeedAgent();
        agent.StoppingDistance = stoppingDistance;
        agent.Speed = 0.01f;
        agent.AngularSpeed = 0;
        agent.Acceleration = 5;
        agent.SetDestination(enemyBase.Transform.Position);
    }

    /// <summary>Ends navigation movement: nothing for a dead unit; otherwise the agent stops, the knock-back and the chase are dropped.</summary>
    public void FinishMove()
    {
        if (lives <= 0)
        {
            return;
        }

        if (agent is not null)
        {
            agent.IsStopped = true;
            forceNavPosition = Vector3.Zero;
        }

        navTargetObj = null;
    }

    /// <summary>
    /// Where a jump of up to <paramref name="length"/> cells in <paramref name="dir"/> lands, without moving: before the
    /// first cell that is occupied on the grid or behind the surface edge.
    /// </summary>
    public Vector3 JumpPos(int dir, int length)
    {
        Vector3 p = Transform.Position;
        (int dx, int dz) = Walk(dir, length, laneBound: false);
        return new Vector3((int)p.X + dx, p.Y, (int)p.Z + dz);
    }

    /// <summary>The selected unit follows the joystick on the surface; with the stick idle it asks for "Idle" once it has arrived.</summary>
    public void UpdateLeaderDirection()
    {
        float x = Transform.Position.X;
        if (GameManager.Instance is null || !isSelected || x < minRange || x > maxRange)
        {
            return;
        }

        int d = (int)(UIJoystick.Instance?.dir ?? Directions.DR_ERROR);
        if (d != (int)Directions.DR_ERROR)
        {
            StoppingDistance = 0.5f;
            if (NavRun(d) || TryToNavRun(d))
            {
                PlayAction("Run");
            }
        }
        else if (ReachedTarget(nextNavPosition.X, nextNavPosition.Z, 0) && agent is not null && !agent.IsStopped)
        {
            PlayAction("Idle");
        }
    }

    /// <summary>
    /// Physics step: nothing for a dead unit; a stun drives the knock-back and nothing else; otherwise a leftover
    /// knock-back is dropped, the joystick steers the selected unit and a chase follows its target.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (lives <= 0)
        {
            return;
        }

        if (IsDizzy())
        {
            EffectPos();
            return;
        }

        forceNavPosition = Vector3.Zero;
        UpdateLeaderDirection();
        if (navTargetObj is not null)
        {
            if (!EngineObject.IsAlive(navTargetObj))
            {
                navTargetObj = null; // the chased object is gone: a destroyed object has no position to follow
                return;
            }

            nextNavPosition = navTargetObj.Transform.Position;
            Go(nextNavPosition);
        }
    }

    private void SetUpAgent()
    {
        agent = GetComponent<NavAgent>();
        if (agent is not null)
        {
            defaultStoppingDistance = agent.StoppingDistance;
        }

        path = new NavPath();
    }

    private void SwitchOffEffects()
    {
        foreach (ParticleEffect effect in GetComponentsInChildren<ParticleEffect>())
        {
            effect.SceneObject.SetActive(false);
        }
    }

    private void CaptureAgentSpeeds()
    {
        if (agent is null)
        {
            return;
        }

        startSpeed = agent.Speed;
        startAngularSpeed = agent.AngularSpeed;
        startAcceleration = agent.Acceleration;
        if (initPos != Vector3.Zero)
        {
            agent.Warp(initPos);
        }
    }

    private void RestoreSpeeds()
    {
        agent!.Speed = startSpeed;
        agent.AngularSpeed = startAngularSpeed;
    }

    /// <summary>The unit's agent; the members that move a unit on the surface need one, and a base has none.</summary>
    private NavAgent NeedAgent([System.Runtime.CompilerServices.CallerMemberName] string member = "") =>
        agent ?? throw new InvalidOperationException($"'{Name}' has no navigation agent, which {member} needs");

    private void Go(Vector3 destination)
    {
        agent!.IsStopped = false;
        agent.SetDestination(destination);
    }

    /// <summary>Both cells one and two steps in <paramref name="dir"/> lie in the lane, are free on the grid and have a complete path.</summary>
    private bool TwoStepsFree(int dir, out Vector3 second)
    {
        Vector3 p = Transform.Position;
        int x = (int)p.X, z = (int)p.Z;
        second = default;
        path ??= new NavPath();
        for (int step = 1; step <= 2; step++)
        {
            x += DirectionOffsets.Dx(dir);
            z += DirectionOffsets.Dy(dir);
            var cell = new Vector3(x, p.Y, z);
            if (x < minRange || x > maxRange || !CellFree(x, z)
                || agent is null || !agent.CalculatePath(cell, path) || path.Status != NavPathStatus.Complete)
            {
                return false;
            }

            second = cell;
        }

        return true;
    }

    /// <summary>Steps up to <paramref name="length"/> cells from the unit's whole-unit cell until one is refused.</summary>
    private (int Dx, int Dz) Walk(int dir, int length, bool laneBound)
    {
        Vector3 p = Transform.Position;
        int x0 = (int)p.X, z0 = (int)p.Z, dx = 0, dz = 0;
        for (int i = 0; i < length; i++)
        {
            int nx = dx + DirectionOffsets.Dx(dir), nz = dz + DirectionOffsets.Dy(dir);
            float x = x0 + nx;
            if ((laneBound && (x < minRange || x > maxRange)) || !CellFree(x0 + nx, z0 + nz)
                || (agent is not null && agent.Raycast(new Vector3(x, p.Y, z0 + nz), out _)))
            {
                break;
            }

            dx = nx;
            dz = nz;
        }

        return (dx, dz);
    }

    private static bool CellFree(int x, int z) => GameManager.Instance?.MapData?._mapGrid?.CanMove(x, z) ?? true;
}
