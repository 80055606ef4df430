namespace KnightLane.Engine.Backends;

/// <summary>
/// A backend that hands its queued input over one simulation step at a time: a frame that runs several steps
/// gives each its share of the presses, so two taps in one long frame still count twice.
/// </summary>
public interface IStepInput
{
    /// <summary>Puts the input of the coming step into the scene's input.</summary>
    void FeedStep(Scene scene);
}
