/*
 * Checks the millisecond clock that a scene offers through its services. It can read wall time or
 * add up the real time of the scene's frames, and it can be paused in either mode. The tests
 * switch these modes and tick the scene by known amounts, comparing against a reading taken at the
 * start because the absolute value is not fixed.
 */
using KnightLane.Engine.Services;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Services;

public sealed class ProgramClockTests
{
    [Fact]
    public void Following_the_frames_it_counts_their_real_time_and_holds_still_while_paused()
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        ProgramClock clock = scene.Services.Clock;
        clock.FollowsFrames = true;
        long start = clock.Milliseconds;
        scene.Time.TimeScale = 0; // the clock runs on real time, not game time
        scene.Tick(0.25f);
        scene.Tick(0.25f);
        Assert.Equal(start + 500, clock.Milliseconds);

        clock.Paused = true;
        scene.Tick(0.25f);
        Assert.Equal(start + 500, clock.Milliseconds);
        clock.Paused = false;
        scene.Tick(0.25f);
        // Only the last tick is added: the 250 ms that passed while paused are dropped, not caught
        // up, or this would be start + 1000.
        Assert.Equal(start + 750, clock.Milliseconds);
    }

    [Fact]
    public void Switching_between_the_wall_and_the_frames_carries_the_reading_on()
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        ProgramClock clock = scene.Services.Clock;
        clock.Paused = true; // hold the wall reading still while switching
        long wall = clock.Milliseconds;
        clock.FollowsFrames = true;
        Assert.Equal(wall, clock.Milliseconds);
        clock.Paused = false;
        scene.Tick(1f);
        clock.FollowsFrames = false;
        long back = clock.Milliseconds;
        // The 50 ms of slack cover the wall time that runs between switching back and taking the
        // reading.
        Assert.InRange(back, wall + 1000, wall + 1000 + 50); // the wall moves on from where the frames left it
    }
}
