using KnightLane.Engine.Rendering;
using KnightLane.Engine.Services;

namespace KnightLane.Engine.Backends;

/// <summary>Drives a scene with a backend: input, one frame, drawing, until the window closes, a frame budget runs out or the game quits.</summary>
public sealed class FrameRunner(Scene scene, IBackend backend)
{
    /// <summary>Called after each drawn frame with its number (the program takes screenshots here).</summary>
    public Func<int, bool>? AfterFrame { get; set; }

    /// <summary>Runs frames; <paramref name="maxFrames"/> 0 runs until the window closes or the game quits. Returns the frames run.</summary>
    public int Run(int maxFrames = 0)
    {
        int frames = 0;
        while (backend.IsOpen && !scene.Services.QuitRequested && (maxFrames == 0 || frames < maxFrames))
        {
            float dt = backend.BeginFrame(scene);
            scene.Tick(dt);
            backend.Draw(scene);
            scene.Services.DebugLines.Age(scene.Time.Time);
            frames++;
            if (AfterFrame?.Invoke(frames) == false)
            {
                break;
            }
        }
        return frames;
    }
}
