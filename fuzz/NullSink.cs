using XNetWork;

namespace KnightLane.Fuzz;

/// <summary>Takes decoded messages and network errors and keeps nothing.</summary>
internal sealed class NullSink : INetMessageSink
{
    public void PushMsg(int msgType, int moduleID, int msgID, int code, string content)
    {
    }

    public void OnNetworkError(string data)
    {
    }
}
