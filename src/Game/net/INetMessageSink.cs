namespace XNetWork;

/// <summary>Where received game messages and network errors go; called from socket threads.</summary>
public interface INetMessageSink
{
    /// <summary>Queues one received game message.</summary>
    void PushMsg(int msgType, int moduleID, int msgID, int code, string content);

    /// <summary>Queues a network error (code -1, all ids 0).</summary>
    void OnNetworkError(string data);
}
