namespace KnightLane.Engine.Tweens;

/// <summary>The curve a tween follows from its start value to its end value.</summary>
public enum Ease
{
    Linear,
    InQuad,

    /// <summary>Fast start, slow end; the default of every tween.</summary>
    OutQuad,
    InOutQuad,
    InSine,

    /// <summary>Fast start, slow end, gentler than the quadratic.</summary>
    OutSine,
    InOutSine,
    InCubic,
    OutCubic,
    InOutCubic,
}
