namespace KnightLane.Engine.Backends;

/// <summary>What the frame runner needs from a platform: input in, a drawn frame out, a clock.</summary>
public interface IBackend : IDisposable
{
    /// <summary>False once the user closed the window.</summary>
    bool IsOpen { get; }

    /// <summary>Fills the scene's input and screen size for the coming frame; returns the real seconds since the last frame.</summary>
    float BeginFrame(Scene scene);

    /// <summary>Draws the scene as it stands after the frame.</summary>
    void Draw(Scene scene);

    /// <summary>Writes the last drawn frame as a PNG; false when the backend cannot.</summary>
    bool SaveScreenshot(string path);
}
