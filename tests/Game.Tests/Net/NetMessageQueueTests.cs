/*
 * Checks the queue that takes network messages from several threads and hands them to a handler
 * when drained. Messages and errors share one order of arrival, and an error is an ordinary entry
 * with code -1 and zero ids. An entry is gone once its handler has been called, even if the
 * handler throws.
 */
using Tools;
using XNetWork;

namespace KnightLane.Game.Tests.Net;

public class NetMessageQueueTests
{
    [Fact]
    public void Messages_and_errors_are_delivered_in_arrival_order()
    {
        var queue = new NetMessageQueue();
        queue.PushMsg(1, 2, 3, 0, "a");
        queue.OnNetworkError("down");
        queue.PushMsg(1, 2, 4, 5, "b");

        var got = new List<MsgInfo>();
        queue.Drain(got.Add);

        Assert.Equal(["a", "down", "b"], got.Select(m => m.content));
        Assert.Equal((-1, 0, 0, 0), (got[1].code, got[1].msgType, got[1].moduleID, got[1].msgID));
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void A_failing_handler_drops_what_it_saw_and_keeps_the_rest_for_the_next_drain()
    {
        var queue = new NetMessageQueue();
        foreach (string s in new[] { "a", "bad", "c" })
        {
            queue.PushMsg(1, 1, 1, 0, s);
        }

        var got = new List<string>();
        // The exception leaves Drain at once, so "c" is still queued and comes before the later
        // "d".
        Assert.Throws<InvalidOperationException>(() => queue.Drain(m =>
        {
            got.Add(m.content);
            if (m.content == "bad")
            {
                throw new InvalidOperationException("script error");
            }
        }));
        queue.PushMsg(1, 1, 1, 0, "d");
        queue.Drain(m => got.Add(m.content));

        Assert.Equal(["a", "bad", "c", "d"], got);
    }

    [Fact]
    public void Messages_pushed_from_many_threads_all_arrive()
    {
        var queue = new NetMessageQueue();
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 1000; i++)
            {
                queue.PushMsg(1, t, i, 0, string.Empty);
            }
        });

        var perThread = new int[8];
        // Parallel.For returns after the last push, so one drain sees all 8000 messages. The
        // producer's number travels as moduleID and its counter as msgID.
        queue.Drain(m =>
        {
            Assert.Equal(perThread[m.moduleID]++, m.msgID); // each producer's order is kept
        });
        Assert.All(perThread, n => Assert.Equal(1000, n));
    }
}
