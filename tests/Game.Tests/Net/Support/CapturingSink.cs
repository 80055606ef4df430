using System.Threading.Channels;
using Tools;
using XNetWork;

namespace KnightLane.Game.Tests.Net.Support;

/// <summary>A message sink that lets a test await each delivered message with a time-out.</summary>
public sealed class CapturingSink : INetMessageSink
{
    private readonly Channel<MsgInfo> messages = Channel.CreateUnbounded<MsgInfo>();

    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    public void PushMsg(int msgType, int moduleID, int msgID, int code, string content) =>
        messages.Writer.TryWrite(new MsgInfo(code, msgType, moduleID, msgID, content));

    public void OnNetworkError(string data) => PushMsg(0, 0, 0, -1, data);

    public async Task<MsgInfo> NextAsync()
    {
        using var limit = new CancellationTokenSource(Wait);
        return await messages.Reader.ReadAsync(limit.Token);
    }

    /// <summary>Messages delivered so far and not yet taken.</summary>
    public List<MsgInfo> Drain()
    {
        var list = new List<MsgInfo>();
        while (messages.Reader.TryRead(out MsgInfo m))
        {
            list.Add(m);
        }

        return list;
    }
}
