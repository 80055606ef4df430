namespace KnightLane.Engine.Backends;

/// <summary>No window: a fixed time step per frame, nothing drawn. Tests and --headless runs use it.</summary>
public sealed class HeadlessBackend(float fixedDelta = 1f / 30f) : IBackend
{
    public bool IsOpen => true;

    public int FramesDrawn { get; private set; }

    public float BeginFrame(Scene scene) => fixedDelta;

    public void Draw(Scene scene) => FramesDrawn++;

    public bool SaveScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
