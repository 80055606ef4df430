namespace KnightLane.Engine.Backends;

/// <summary>
/// A backend that takes part in the fixed steps: it hands its queued input over one simulation step at a time (a
/// frame that runs several steps gives each its share of the presses, so two taps in one long frame still count
/// twice), and it draws between the last two steps by how far the frame's time has gone into the next one.
/// </summary>
public interface ISteppedBackend
{
    /// <summary>Puts the input of the coming step into the scene's input; called just before each step.</summary>
    void FeedStep(Scene scene);

    /// <summary>After a frame's steps: how far the frame's time has gone into the next step, 0 to 1 (1 with no fixed step).</summary>
    void FrameStepped(float fraction);
}
