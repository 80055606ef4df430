namespace KnightLane.Engine.Tweens;

/// <summary>A tween of one value, read and written through accessors and blended by an interpolation.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> interpolate;
    private bool hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.interpolate = interpolate ?? throw new ArgumentNullException(nameof(interpolate));
        EndValue = endValue;
        StartValue = default!;
    }

    /// <summary>The value when the tween began (after its delay), or the one given to <see cref="From"/>.</summary>
    public T StartValue { get; private set; }

    public T EndValue { get; }

    /// <summary>Starts from <paramref name="value"/> instead of the target's value when the tween begins.</summary>
    public Tweener<T> From(T value)
    {
        StartValue = value;
        hasFrom = true;
        return this;
    }

    private protected override void OnBegin()
    {
        if (!hasFrom)
        {
            StartValue = getter();
        }
    }

    private protected override bool Run(float bodyTime)
    {
        if (bodyTime >= Duration)
        {
            setter(EndValue);
            return true;
        }
        setter(interpolate(StartValue, EndValue, Easing.Evaluate(Ease, bodyTime / Duration)));
        return false;
    }

    private protected override void RunToEnd() => setter(EndValue);
}
