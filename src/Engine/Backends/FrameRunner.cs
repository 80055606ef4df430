using KnightLane.Engine.Rendering;
using KnightLane.Engine.Services;

namespace KnightLane.Engine.Backends;

/// <summary>
/// Drives a scene with a backend: input, the simulation steps that are due, drawing, until the window closes, a
/// frame budget runs out or the game quits. With a <see cref="FixedStep"/> the scene always advances by that
/// step, however long the frames take, so a window plays a seed exactly as a headless run does.
/// </summary>
public sealed class FrameRunner(Scene scene, IBackend backend)
{
    /// <summary>Most steps one drawn frame may run; a longer stall is dropped rather than caught up.</summary>
    public const int MaxStepsPerFrame = 4;

    private double owed;

    /// <summary>Called after each drawn frame with its number (the program takes screenshots here).</summary>
    public Func<int, bool>? AfterFrame { get; set; }

    /// <summary>Called before each simulation step with its number (from 0), once the step's input is in place.</summary>
    public Action<int>? BeforeStep { get; set; }

    /// <summary>Seconds of game time per simulation step; 0 advances the scene by each frame's real time.</summary>
    public float FixedStep { get; init; }

    /// <summary>Simulation steps after which the run ends (a replay's length); 0 sets no limit.</summary>
    public int MaxSteps { get; init; }

    /// <summary>Simulation steps run so far.</summary>
    public int Steps { get; private set; }

    /// <summary>Runs frames; <paramref name="maxFrames"/> 0 runs until the window closes or the game quits. Returns the frames run.</summary>
    public int Run(int maxFrames = 0)
    {
        int frames = 0;
        while (backend.IsOpen && !scene.Services.QuitRequested && (maxFrames == 0 || frames < maxFrames) && !StepsDone)
        {
            float dt = backend.BeginFrame(scene);
            var stepped = backend as ISteppedBackend;
            if (FixedStep <= 0)
            {
                Step(dt);
                stepped?.FrameStepped(1);
            }
            else
            {
                owed += dt;
                int run = 0;
                // A hair of slack: a frame of exactly one step (headless) runs exactly one step.
                while (owed >= FixedStep * 0.999 && run < MaxStepsPerFrame && !scene.Services.QuitRequested && !StepsDone)
                {
                    Step(FixedStep);
                    owed -= FixedStep;
                    run++;
                }
                owed = run == MaxStepsPerFrame ? 0 : Math.Max(owed, 0); // a stall is dropped, not caught up
                stepped?.FrameStepped((float)Math.Min(1, owed / FixedStep));
            }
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

    private bool StepsDone => MaxSteps > 0 && Steps >= MaxSteps;

    private void Step(float dt)
    {
        (backend as ISteppedBackend)?.FeedStep(scene);
        BeforeStep?.Invoke(Steps);
        scene.Tick(dt);
        Steps++;
    }
}
