namespace KnightLane.Engine.UI;

/// <summary>How a content-size fitter sizes one axis of its rectangle.</summary>
public enum FitMode
{
    /// <summary>The axis keeps the size it was given.</summary>
    Unconstrained,

    /// <summary>The axis takes the preferred size of the element's text.</summary>
    PreferredSize,
}
