namespace KnightLane.Engine.Tweens;

/// <summary>
/// Tweens, pauses and callbacks on one time line: appended ones play one after the other, joined ones
/// with the last appended. Time left over when one ends carries into the next in the same frame, so a
/// chain ends exactly at the sum of its parts. Eases of the sequence itself are not used.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween Tween, float At)> items = [];
    private float lastStart;

    internal Sequence()
        : base(0)
    {
    }

    public int Count => items.Count;

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Plays <paramref name="tween"/> together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    /// <summary>Plays <paramref name="tween"/> <paramref name="at"/> seconds after the sequence begins.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!(at >= 0) || float.IsInfinity(at))
        {
            throw new ArgumentOutOfRangeException(nameof(at), at, "a place in a sequence must be zero or more seconds");
        }
        if (tween == this || tween.Parent is not null || tween.Elapsed > 0 || !tween.IsActive)
        {
            throw new ArgumentException("only a tween that has not run and is in no sequence can be added to a sequence", nameof(tween));
        }
        if (Elapsed > 0)
        {
            throw new InvalidOperationException("a sequence cannot change once it runs");
        }
        tween.Parent = this;
        items.Add((tween, at));
        lastStart = at;
        Duration = MathF.Max(Duration, at + tween.Delay + tween.Duration);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds) => Append(new Interval(seconds));

    /// <summary>Calls <paramref name="callback"/> once everything added so far has played.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Append(new Interval(0).OnComplete(callback));
    }

    private protected override void OnBegin()
    {
    }

    private protected override bool Run(float bodyTime)
    {
        bool done = true;
        for (int i = 0; i < items.Count; i++)
        {
            var (tween, at) = items[i];
            float local = bodyTime - at;
            if (!tween.IsActive)
            {
                continue;
            }
            if (local >= 0)
            {
                tween.Advance(MathF.Max(0, local - tween.Elapsed));
            }
            done &= !tween.IsActive;
        }
        return done && bodyTime >= Duration;
    }

    private protected override void RunToEnd()
    {
        foreach (var (tween, _) in items)
        {
            tween.Complete();
        }
    }

    /// <summary>A tween that changes nothing: a pause or a callback slot.</summary>
    private sealed class Interval(float seconds) : Tween(seconds)
    {
        private protected override void OnBegin()
        {
        }

        private protected override bool Run(float bodyTime) => bodyTime >= Duration;

        private protected override void RunToEnd()
        {
        }
    }
}
