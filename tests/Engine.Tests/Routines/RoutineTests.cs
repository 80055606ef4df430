/*
 * Drives routines and the main-thread queue by ticking a scene by hand, so that each resume can be
 * tied to an exact frame. Routines belong to a Probe component and write to local lists as they
 * go; the tests compare those lists between ticks. They cover waits, nesting, the end of a routine
 * with its owner, clean-up on stopping, and work posted from other threads.
 */
using System.Collections;
using KnightLane.Engine.Routines;
using KnightLane.Engine.Tests.Scene;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Routines;

public sealed class RoutineTests
{
    [Fact]
    public void Waits_resume_at_the_right_frame_and_stop_with_their_component()
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        var owner = new Probe();
        scene.CreateObject("r").AddComponent(owner);
        var steps = new List<string>();
        bool flag = false;
        IEnumerator Nested()
        {
            steps.Add("nested");
            yield return null;
        }
        IEnumerator Body()
        {
            steps.Add("first"); // runs at once
            yield return new WaitForSeconds(0.25f);
            steps.Add("after-wait");
            yield return new WaitUntil(() => flag);
            steps.Add("after-flag");
            yield return Nested();
            steps.Add("end");
            yield return new WaitForSeconds(100);
            steps.Add("never");
        }
        owner.StartRoutine(Body());
        Assert.Equal(["first"], steps);
        scene.Tick(0.1f);
        // Two ticks make 0.2 s, short of the 0.25 s wait; the third brings 0.3 s and resumes the
        // body.
        scene.Tick(0.1f);
        Assert.Equal(["first"], steps);
        scene.Tick(0.1f);
        Assert.Equal(["first", "after-wait"], steps);
        // The flag is still false in this tick, so the body stays parked at WaitUntil.
        scene.Tick(0.1f);
        flag = true;
        scene.Tick(0.1f);
        // The nested iterator runs its first step in the same tick that yields it, not one frame
        // later.
        Assert.Equal(["first", "after-wait", "after-flag", "nested"], steps);
        scene.Tick(0.1f);
        Assert.Equal("end", steps[^1]);
        // The body is now in its 100 s wait, so only the loss of its owner can bring the count to
        // zero.
        scene.Destroy(owner.SceneObject);
        scene.Tick(0.1f);
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void A_stopped_routine_runs_the_finally_blocks_of_every_iterator_it_leaves()
    {
        var scene = new Frame(new Threading.MainThreadQueue());
        var owner = new Probe();
        scene.CreateObject("r").AddComponent(owner);
        var released = new List<string>();
        IEnumerator Inner()
        {
            try
            {
                yield return new WaitForSeconds(100);
            }
            finally
            {
                released.Add("inner");
            }
        }
        IEnumerator Outer(bool stopItself)
        {
            try
            {
                if (stopItself)
                {
                    yield return null;
                    // The routine stops itself while its own body is running, so it carries on to
                    // the next yield. Its finally block must have run by the end of that tick, and
                    // Inner is never started.
                    owner.StopAllRoutines();
                    yield return null;
                }
                yield return Inner();
            }
            finally
            {
                released.Add("outer");
            }
        }

        var routine = owner.StartRoutine(Outer(stopItself: false));
        scene.Tick(0.1f);
        owner.StopRoutine(routine);
        // The innermost iterator is released first, as when nested try blocks unwind.
        Assert.Equal(["inner", "outer"], released);

        released.Clear();
        owner.StartRoutine(Outer(stopItself: true));
        scene.Tick(0.1f);
        Assert.Equal(["outer"], released);
    }

    [Fact]
    public async Task Main_thread_queue_runs_posts_from_other_threads_at_frame_start()
    {
        var queue = new Threading.MainThreadQueue();
        var scene = new Frame(queue);
        var ran = new List<int>();
        var workers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => queue.Post(() => ran.Add(Environment.CurrentManagedThreadId)))).ToArray();
        await Task.WhenAll(workers).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Empty(ran);
        // Read after the await, since the test may resume on another thread; no await comes
        // between here and the tick.
        int mainThread = Environment.CurrentManagedThreadId;
        scene.Tick(0.01f);
        Assert.Equal(Enumerable.Repeat(mainThread, 4), ran);
    }
}
