using Tools;

namespace XNetWork;

/// <summary>
/// The thread-safe queue between the socket threads and the main thread. Producers only append under
/// a short lock; <see cref="Drain"/> delivers outside the lock, so a producer never waits on script code.
/// </summary>
public sealed class NetMessageQueue : INetMessageSink
{
    private readonly Lock gate = new();
    private List<MsgInfo> incoming = [];
    private List<MsgInfo> pending = [];

    /// <summary>Messages waiting for the next drain.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return incoming.Count + pending.Count;
            }
        }
    }

    public void PushMsg(int msgType, int moduleID, int msgID, int code, string content)
    {
        var info = new MsgInfo(code, msgType, moduleID, msgID, content);
        lock (gate)
        {
            incoming.Add(info);
        }
    }

    public void OnNetworkError(string data) => PushMsg(0, 0, 0, -1, data);

    /// <summary>
    /// Delivers every queued message in arrival order; main thread only. Messages that arrive meanwhile
    /// wait for the next drain. When <paramref name="deliver"/> throws, the entries delivered so far and
    /// the failing one leave the queue, the rest stay for the next drain, and the exception propagates.
    /// </summary>
    public void Drain(Action<MsgInfo> deliver)
    {
        lock (gate)
        {
            if (incoming.Count > 0)
            {
                if (pending.Count == 0)
                {
                    (pending, incoming) = (incoming, pending);
                }
                else
                {
                    pending.AddRange(incoming);
                    incoming.Clear();
                }
            }
        }

        int done = 0;
        try
        {
            while (done < pending.Count)
            {
                MsgInfo info = pending[done++];
                deliver(info);
            }
        }
        finally
        {
            pending.RemoveRange(0, done);
        }
    }
}
