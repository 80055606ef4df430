/*
 * Runs a routine's first step as soon as it is started and keeps it only if that step leaves it
 * unfinished; later passes resume the kept ones. Both paths share one guarded step, which ends a
 * routine whose owner is destroyed or whose body throws. Stopping only clears a flag, and the end
 * of a pass drops the entry.
 */
using System.Collections;
using KnightLane.Engine.Logging;

namespace KnightLane.Engine.Routines;

/// <summary>The routines of one scene, resumed after the frame calls.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> running = [];
    private readonly GameTime time;

    internal RoutineRunner(GameTime time) => this.time = time;

    /// <summary>Routines still running.</summary>
    public int Count => running.Count(r => r.IsRunning);

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (Advance(routine))
        {
            running.Add(routine);
        }
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Resumes every routine that was running when the pass began.</summary>
    internal void ResumeAll()
    {
        // A resumed routine may start another, appending here; it has already taken its first
        // step, so it waits for the next pass.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            // Waits keep their deadline meanwhile: two seconds yielded at time 10 are over at 12,
            // even if the owner is inactive until 15.
            if (!r.Owner.SceneObject.ActiveInHierarchy && r.IsRunning)
            {
                continue; // an inactive owner's routines pause
            }
            Advance(r);
        }
        running.RemoveAll(r => !r.IsRunning);
    }

    private bool Advance(Routine routine)
    {
        if (routine.Owner.IsDestroyed)
        {
            routine.Stop();
            return false;
        }
        try
        {
            return routine.Step(time);
        }
        catch (Exception e)
        {
            routine.Stop();
            Log.Exception(e, $"routine on '{routine.Owner.SceneObject.Name}' failed");
            return false;
        }
    }
}
