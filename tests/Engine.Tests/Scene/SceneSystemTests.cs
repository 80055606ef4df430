/*
 * Checks how a scene treats faulty systems: a null one is refused when added, and one that throws
 * in any of the four phases is logged once and removed. A Counting system beside the faulty one
 * shows that frames go on, since its update count must equal the number of ticks.
 */
using KnightLane.Tests.Shared;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Scene;

public sealed class SceneSystemTests
{
    private sealed class Counting : ISceneSystem
    {
        public int Updates { get; private set; }

        public void Update(Frame scene) => Updates++;
    }

    /// <summary>
    /// Throws only in the phase it was built with, so each test case breaks exactly one step of the
    /// frame.
    /// </summary>
    private sealed class Failing(string phase) : ISceneSystem
    {
        public int Calls { get; private set; }

        public void PreUpdate(Frame scene) => Fail("PreUpdate");

        public void FixedStep(Frame scene) => Fail("FixedStep");

        public void Update(Frame scene) => Fail("Update");

        public void LateUpdate(Frame scene) => Fail("LateUpdate");

        private void Fail(string now)
        {
            if (now == phase)
            {
                Calls++;
                throw new InvalidOperationException("broken system");
            }
        }
    }

    [Fact]
    public void A_null_system_is_refused_and_the_frames_go_on()
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        var counting = new Counting();
        scene.AddSystem(counting);

        Assert.Equal("system", Assert.Throws<ArgumentNullException>(() => scene.AddSystem(null!)).ParamName);
        scene.Tick(0.02f);

        Assert.Equal(1, counting.Updates);
    }

    [Theory]
    [InlineData("PreUpdate")]
    [InlineData("FixedStep")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_throwing_system_is_logged_once_and_dropped_while_the_others_run_on(string phase)
    {
        using var log = new LogCapture();
        var scene = new Frame(new Threading.MainThreadQueue());
        var failing = new Failing(phase);
        var counting = new Counting();
        scene.AddSystem(failing);
        // Added after the failing system, it must still reach 5 updates in 5 ticks, so even the
        // frame of the throw may not skip it.
        scene.AddSystem(counting);

        for (int i = 0; i < 5; i++)
        {
            scene.Tick(0.05f);
        }

        // A single call in five frames shows that the first throw already removed the system.
        Assert.Equal(1, failing.Calls);
        Assert.Equal(5, counting.Updates);
        Assert.Null(scene.GetSystem<Failing>());
        string error = Assert.Single(log.Errors);
        Assert.Contains($"scene system Failing ({phase}), dropped from the scene", error, StringComparison.Ordinal);
        Assert.Contains("broken system", error, StringComparison.Ordinal);
    }
}
