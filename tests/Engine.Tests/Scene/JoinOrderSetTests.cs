namespace KnightLane.Engine.Tests.Scene;

public sealed class JoinOrderSetTests
{
    [Fact]
    public void Members_keep_their_joining_order_through_leaves_and_a_rejoin()
    {
        var set = new JoinOrderSet<string>();
        string[] names = ["a", "b", "c", "d", "e"];
        foreach (var n in names)
        {
            Assert.True(set.Add(n));
        }
        Assert.False(set.Add("c"));

        Assert.True(set.Remove("b"));
        Assert.True(set.Remove("d"));
        Assert.False(set.Remove("d"));
        Assert.Equal(3, set.Count);
        Assert.False(set.Contains("b"));
        Assert.Equal(["a", "c", "e"], set.Items);

        // A leaver that joins again, before the list was read, goes to the end once.
        set.Remove("a");
        set.Add("a");
        Assert.Equal(["c", "e", "a"], set.Items);

        // Joins between leaves, with no read in between: newcomers at the end, leavers gone, a rejoin once.
        set.Remove("c");
        set.Add("f");
        set.Remove("e");
        set.Add("g");
        set.Add("c");
        set.Remove("f");
        Assert.Equal(["a", "g", "c"], set.Items);
        Assert.Equal(3, set.Count);
    }

    [Fact]
    public void A_set_that_is_never_read_does_not_keep_the_slots_of_those_who_left()
    {
        var set = new JoinOrderSet<object>();
        var kept = new object();
        set.Add(kept);
        var leaver = Churn(set);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(leaver.IsAlive, "a leaver of long ago is still held");
        Assert.Equal([kept], set.Items);
    }

    // Many join and leave again; the first of them is returned weakly.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Churn(JoinOrderSet<object> set)
    {
        object first = new();
        set.Add(first);
        set.Remove(first);
        for (int i = 0; i < 1000; i++)
        {
            var o = new object();
            set.Add(o);
            set.Remove(o);
        }
        return new WeakReference(first);
    }
}
