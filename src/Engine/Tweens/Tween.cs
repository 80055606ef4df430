using KnightLane.Engine.Routines;

namespace KnightLane.Engine.Tweens;

/// <summary>
/// A change of a value over game time, driven by the scene's <see cref="TweenSystem"/>. It waits its
/// delay, takes its start value when it begins, then eases to its end value and calls its completion
/// handlers. It is killed when its owner component or linked object is destroyed. A routine can yield
/// it to wait until it is complete or killed.
/// </summary>
public abstract class Tween : IWait
{
    private Action? onComplete;
    private bool started;

    private protected Tween(float duration)
    {
        if (!(duration >= 0) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be zero or more seconds");
        }
        Duration = duration;
    }

    /// <summary>Seconds from the start value to the end value, the delay not included.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds of game time waited before the tween begins.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>The component whose destruction kills the tween.</summary>
    public Component? Owner { get; private set; }

    /// <summary>The object whose destruction kills the tween (the object whose value it changes).</summary>
    public SceneObject? Link { get; private set; }

    /// <summary>Seconds this tween has run, its delay included.</summary>
    public float Elapsed { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Past its delay and still active.</summary>
    public bool IsPlaying => started && IsActive && !IsPaused;

    /// <summary>The sequence this tween plays in, if any; a sequence drives its tweens itself.</summary>
    public Sequence? Parent { get; internal set; }

    internal int CreatedFrame { get; set; }

    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be zero or more seconds");
        }
        Delay = seconds;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Kills the tween when <paramref name="owner"/> is destroyed.</summary>
    public Tween SetOwner(Component? owner)
    {
        Owner = owner;
        return this;
    }

    /// <summary>Kills the tween when <paramref name="target"/> is destroyed.</summary>
    public Tween SetLink(SceneObject? target)
    {
        Link = target;
        return this;
    }

    /// <summary>Adds a handler called once when the tween reaches its end (also through <see cref="Complete"/>), not when it is killed.</summary>
    public Tween OnComplete(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        onComplete += handler;
        return this;
    }

    public Tween Pause()
    {
        IsPaused = true;
        return this;
    }

    public Tween Play()
    {
        IsPaused = false;
        return this;
    }

    /// <summary>Jumps to the end value now and calls the completion handlers; nothing when already complete or killed.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }
        Begin();
        RunToEnd();
        Elapsed = Delay + Duration;
        Finish();
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end as <see cref="Complete"/> does.</summary>
    public void Kill(bool complete = false)
    {
        if (complete)
        {
            Complete();
        }
        else if (IsActive)
        {
            IsKilled = true;
        }
    }

    bool IWait.IsDone(GameTime time) => !IsActive;

    /// <summary>Whether the owner or the linked object is gone.</summary>
    internal bool IsOrphaned => (Owner is not null && Owner.IsDestroyed) || (Link is not null && Link.IsDestroyed);

    /// <summary>Moves the tween <paramref name="seconds"/> of game time on.</summary>
    internal void Advance(float seconds)
    {
        if (!IsActive || IsPaused)
        {
            return;
        }
        Elapsed += seconds;
        if (Elapsed < Delay)
        {
            return;
        }
        Begin();
        if (Run(Elapsed - Delay) && IsActive)
        {
            Finish();
        }
    }

    /// <summary>Takes the start value from the target.</summary>
    private protected abstract void OnBegin();

    /// <summary>Shows the state <paramref name="bodyTime"/> seconds after the delay; true when the end is reached.</summary>
    private protected abstract bool Run(float bodyTime);

    /// <summary>Shows the end state at once.</summary>
    private protected abstract void RunToEnd();

    private void Begin()
    {
        if (!started)
        {
            started = true;
            OnBegin();
        }
    }

    private void Finish()
    {
        IsComplete = true;
        var handlers = onComplete;
        onComplete = null;
        handlers?.Invoke();
    }
}
