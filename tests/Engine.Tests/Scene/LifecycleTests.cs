/*
 * Fixes the order and timing of the calls a scene makes on its components, from waking to
 * destruction. Probes write each call to a journal, and tests tick the scene by hand and compare
 * the journal with the expected sequence. Waking and enabling happen as soon as a component joins
 * a scene object, while Start and the frame calls wait for a tick. Hooks on the probes create or
 * destroy objects in the middle of a pass, where the order is easiest to break.
 */
using KnightLane.Engine;
using Frame = KnightLane.Engine.Scene;

namespace KnightLane.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    private static (Frame scene, List<string> journal) NewScene() => (new Frame(new Threading.MainThreadQueue()), []);

    /// <summary>
    /// The label and journal must be set before AddComponent, because Awake and OnEnable are noted
    /// during that call.
    /// </summary>
    private static Probe AddProbe(SceneObject obj, string label, List<string> journal)
    {
        var p = new Probe { label = label, Journal = journal };
        obj.AddComponent(p);
        return p;
    }

    [Fact]
    public void Calls_come_in_documented_order_and_start_waits_for_next_frame()
    {
        var (scene, journal) = NewScene();
        AddProbe(scene.CreateObject("a"), "a", journal);
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        journal.Clear();
        // The tick equals one fixed step of 0.02 s, so exactly one FixedUpdate appears.
        scene.Tick(0.02f);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Instantiated_tree_wakes_every_component_before_enabling_any()
    {
        var (scene, journal) = NewScene();
        var template = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(template.Transform);
        template.AddComponent(new Probe { label = "root", Journal = journal });
        child.AddComponent(new Probe { label = "child", Journal = journal });
        Assert.Empty(journal); // a template is not in a scene: nothing wakes

        var outside = scene.CreateObject("outside");
        // Three kinds of reference are prepared: to a component within the tree, to an object
        // outside it, and from the child back up to the root.
        template.GetComponent<Probe>()!.peer = child.GetComponent<Probe>();
        template.GetComponent<Probe>()!.target = outside;
        child.GetComponent<Probe>()!.target = template;

        // The copies do not take over the template's Journal, which is not serialized, so their
        // calls are read from the scene's shared journal. It is cleared first to leave just the
        // calls made by Instantiate.
        Probe.Shared.Clear();
        var copy = scene.Instantiate(template);
        Assert.Equal(["root.Awake", "child.Awake", "root.OnEnable", "child.OnEnable"], Probe.Shared);
        var rootCopy = copy.GetComponent<Probe>()!;
        var childCopy = copy.Transform.Find("child")!.SceneObject.GetComponent<Probe>()!;
        Assert.Same(childCopy, rootCopy.peer); // references inside the tree point at the copies
        Assert.Same(outside, rootCopy.target); // references outside it are shared
        Assert.Same(copy, childCopy.target);
        Assert.Same(child.GetComponent<Probe>(), template.GetComponent<Probe>()!.peer); // the template is untouched
    }

    [Fact]
    public void Component_added_during_a_frame_gets_its_first_frame_call_next_frame()
    {
        var (scene, journal) = NewScene();
        var spawner = AddProbe(scene.CreateObject("spawner"), "s", journal);
        spawner.OnUpdate = p =>
        {
            // The hook removes itself, so a single late object is created.
            p.OnUpdate = null;
            AddProbe(scene.CreateObject("late"), "late", journal);
        };
        scene.Tick(0.01f);
        Assert.DoesNotContain("late.Update", journal);
        Assert.DoesNotContain("late.Start", journal);
        journal.Clear();
        scene.Tick(0.01f);
        // Start of the newcomer comes before the older probe's Update, as starts are handled ahead
        // of the update pass. FixedUpdate is filtered out, since with ticks of 0.01 s its presence
        // depends on the time gathered so far.
        Assert.Equal(["late.Start", "s.Update", "late.Update", "s.LateUpdate", "late.LateUpdate"], journal.Where(j => !j.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroying_during_the_pass_neither_skips_nor_repeats_others()
    {
        var (scene, journal) = NewScene();
        var probes = Enumerable.Range(0, 5).Select(i => AddProbe(scene.CreateObject("o" + i), "o" + i, journal)).ToArray();
        // Uses up the Start calls, so that the next tick holds frame calls alone.
        scene.Tick(0.01f);
        journal.Clear();
        // Probe 1 removes one neighbour on either side of itself in the pass. If the list shifted
        // while being walked, o3 could be skipped or another probe called twice. The hook stays
        // set, so the last tick destroys the same two objects again, without effect on the others.
        probes[1].OnUpdate = _ =>
        {
            scene.Destroy(probes[0].SceneObject); // already updated
            scene.Destroy(probes[2].SceneObject); // not yet updated: gets no more calls
        };
        scene.Tick(0.01f);
        var updates = journal.Where(j => j.EndsWith(".Update", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["o0.Update", "o1.Update", "o3.Update", "o4.Update"], updates);
        Assert.Contains("o0.OnDestroy", journal);
        Assert.Contains("o2.OnDestroy", journal);
        // The comparison uses the type's own equality, since the variable itself still holds a
        // reference.
        Assert.True(probes[0].SceneObject == null, "a destroyed object compares equal to null");
        journal.Clear();
        scene.Tick(0.01f);
        Assert.Equal(["o1.Update", "o3.Update", "o4.Update"], journal.Where(j => j.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroyed_objects_leave_the_object_list_whether_or_not_anyone_reads_it()
    {
        var (scene, _) = NewScene();
        var kept = scene.CreateObject("kept");
        var first = Churn(scene, 1000);
        // The object list has not been read up to here, so clean-up that waited for a reader would
        // still hold the first object and fail the next assertion.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(first.IsAlive, "the scene still holds an object destroyed long ago");

        // The opposite case: the list is read right after a destruction and must not show the
        // object that left.
        var late = scene.CreateObject("late");
        scene.Destroy(late);
        scene.Tick(0.01f);
        Assert.Equal([kept], scene.Objects);
    }

    // Objects made and destroyed a frame each, the object list never read; the first of them is returned weakly.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Churn(Frame scene, int count)
    {
        var first = scene.CreateObject("first");
        // A weak reference does not keep its target alive. The strong one stays in this method's
        // own frame, which is why it must not be inlined into the test.
        var weak = new WeakReference(first);
        scene.Destroy(first);
        scene.Tick(0.01f);
        for (int i = 0; i < count; i++)
        {
            scene.Destroy(scene.CreateObject("churn"));
            // One tick per object lets the scene finish each removal before the next begins.
            scene.Tick(0.01f);
        }
        return weak;
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time_and_pauses_with_time_scale()
    {
        var (scene, journal) = NewScene();
        var obj = AddProbe(scene.CreateObject("d"), "d", journal).SceneObject;
        scene.Destroy(obj, 0.5f);
        // At scale 0, thirty ticks are 3 s of frame time but no game time, so the 0.5 s delay must
        // not run down.
        scene.Time.TimeScale = 0;
        for (int i = 0; i < 30; i++)
        {
            scene.Tick(0.1f);
        }
        Assert.False(obj.IsDestroyed);
        scene.Time.TimeScale = 1;
        // Six ticks are 0.6 s of game time, just past the delay.
        for (int i = 0; i < 6; i++)
        {
            scene.Tick(0.1f);
        }
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Exception_in_update_is_logged_and_component_is_called_again()
    {
        var (scene, journal) = NewScene();
        var lines = new List<string>();
        // Collects log lines for the length of this test; the using declaration removes the sink
        // when the method ends.
        using var sink = Logging.Log.AddSink((_, l) => lines.Add(l));
        var p = AddProbe(scene.CreateObject("bad"), "bad", journal);
        // The probe notes Update before it calls the hook, so the journal counts calls that end in
        // an exception too. Two ticks must give two notes and two log lines, showing that a
        // throwing component stays in the pass.
        p.OnUpdate = _ => throw new InvalidOperationException("boom");
        scene.Tick(0.01f);
        scene.Tick(0.01f);
        Assert.Equal(2, journal.Count(j => j == "bad.Update"));
        Assert.Equal(2, lines.Count(l => l.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void Fixed_steps_follow_game_time()
    {
        var (scene, journal) = NewScene();
        AddProbe(scene.CreateObject("f"), "f", journal);
        scene.Tick(0.1f); // 0.1 s = 5 fixed steps of 0.02 s
        Assert.Equal(5, journal.Count(j => j == "f.FixedUpdate"));
        // With game time stopped no fixed steps are due, although the frame itself still runs.
        scene.Time.TimeScale = 0;
        journal.Clear();
        scene.Tick(0.1f);
        Assert.DoesNotContain("f.FixedUpdate", journal);
    }

    [Fact]
    public void Inactive_objects_get_no_frame_calls_and_tags_keep_creation_order()
    {
        var (scene, journal) = NewScene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var c = scene.CreateObject("c");
        // Tags are given in the order c, a, b, which differs from creation, so a search that
        // returned tagging order would fail.
        c.Tag = "Knight";
        a.Tag = "Knight";
        b.Tag = "Knight";
        AddProbe(b, "b", journal);
        // The probe has woken and been enabled but not started. Start stays pending while the
        // object is inactive and comes in the first tick after it is active again.
        b.SetActive(false);
        scene.Tick(0.01f);
        Assert.DoesNotContain("b.Update", journal);
        // The tag search leaves out inactive objects; once active again, b returns to its place
        // between a and c rather than at the end.
        Assert.Equal(["a", "c"], scene.FindObjectsWithTag("Knight").Select(o => o.Name));
        b.SetActive(true);
        scene.Tick(0.01f);
        Assert.Contains("b.Start", journal);
        Assert.Equal(["a", "b", "c"], scene.FindObjectsWithTag("Knight").Select(o => o.Name));
    }
}
