/*
 * Checks that FrameRunner with a fixed step turns uneven real frame times into scene updates of
 * exactly one step each. UnevenBackend hands out a list of frame times and counts as closed once
 * they are used up, which ends the run. The Run helper collects each update's delta time and each
 * step number for the tests to compare.
 */
using KnightLane.Engine.Backends;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Backends;

public sealed class FrameRunnerTests
{
    /// <summary>A window whose frames take the given real times, one after the other.</summary>
    private sealed class UnevenBackend(params float[] frames) : IBackend
    {
        private int next;

        /// <summary>
        /// Must be asked before each BeginFrame: past the last time, the index would leave the
        /// array.
        /// </summary>
        public bool IsOpen => next < frames.Length;

        public float BeginFrame(Frame scene) => frames[next++];

        public void Draw(Frame scene)
        {
        }

        public bool SaveScreenshot(string path) => false;

        public void Dispose()
        {
        }
    }

    [Fact]
    public void With_a_fixed_step_the_scene_advances_by_that_step_however_the_frames_fall()
    {
        const float step = 1f / 30f;
        var even = Run(step, Enumerable.Repeat(step, 40).ToArray());
        // About a second in frames of 10, 50, 0, 73 ms and so on: the same steps, each of exactly one step.
        float[] frames = [0.01f, 0.05f, 0f, 0.073f, 0.06f, 0.04f, 0.09f, 0.0333f, 0.07f, 0.0837f, 0.06f, 0.05f, 0.08f, 0.07f, 0.09f, 0.07f, 0.06f, 0.05f];
        var uneven = Run(step, frames);

        Assert.All(even.Steps, dt => Assert.Equal(step, dt));
        Assert.All(uneven.Steps, dt => Assert.Equal(step, dt));
        Assert.Equal(40, even.Steps.Count);
        Assert.True(uneven.Steps.Count <= even.Steps.Count, $"{uneven.Steps.Count} steps");
        // The frames add up to about 1.04 s, or 31.2 steps, so 31 are due; rounding in the float
        // sum may hold the last one back, hence 30 is accepted too.
        int due = (int)(frames.Sum() / step);
        Assert.InRange(uneven.Steps.Count, due - 1, due);
        Assert.Equal(even.Numbers.Take(uneven.Steps.Count), uneven.Numbers);
    }

    [Fact]
    public void A_long_stall_runs_at_most_a_few_steps_and_a_step_limit_ends_the_run()
    {
        const float step = 1f / 30f;
        // Two seconds are worth 60 steps. The stalled frame runs only the maximum and the next
        // frame adds just one, so the backlog is dropped, not caught up later.
        var stalled = Run(step, [2f, step]);
        Assert.Equal(FrameRunner.MaxStepsPerFrame + 1, stalled.Steps.Count);

        var scene = new Frame(new Threading.MainThreadQueue());
        // Fifty frames of 0.1 s hold far more than seven steps, so MaxSteps ends this run, not the
        // backend.
        var runner = new FrameRunner(scene, new UnevenBackend(Enumerable.Repeat(0.1f, 50).ToArray())) { FixedStep = step, MaxSteps = 7 };
        runner.Run();
        Assert.Equal(7, runner.Steps);
        Assert.Equal(7, scene.Time.FrameCount);
    }

    private static (List<float> Steps, List<int> Numbers) Run(float step, float[] frames)
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        var steps = new List<float>();
        var numbers = new List<int>();
        scene.CreateObject("p").AddComponent(new Scene.Probe { OnUpdate = p => steps.Add(p.Scene.Time.DeltaTime) });
        var runner = new FrameRunner(scene, new UnevenBackend(frames)) { FixedStep = step, BeforeStep = numbers.Add };
        runner.Run();
        Assert.Equal(runner.Steps, numbers.Count);
        Assert.True(steps.Count == numbers.Count, $"{steps.Count} updates, {numbers.Count} steps");
        return (steps, numbers);
    }
}
