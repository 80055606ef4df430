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
    }
}
