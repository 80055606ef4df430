using KnightLane.Engine.Logging;

namespace XNetWork;

/// <summary>
/// The connection's view of the scene's network components, looked up at each call so that a
/// component created later, or replaced, is the one used.
/// </summary>
internal sealed class NetComponents : INetMessageSink, IMessageIds
{
    public void PushMsg(int msgType, int moduleID, int msgID, int code, string content)
    {
        if (NetMsgBehaviour.Instance is { } target)
        {
            target.PushMsg(msgType, moduleID, msgID, code, content);
        }
        else
        {
            Log.Warning($"no NetMsgBehaviour: message {moduleID}/{msgID} dropped");
        }
    }

    public void OnNetworkError(string data)
    {
        if (NetMsgBehaviour.Instance is { } target)
        {
            target.OnNetworkError(data);
        }
        else
        {
            Log.Warning("no NetMsgBehaviour: network error dropped: " + data);
        }
    }

    public int GetModuleID(string moduleName) => Protocol.GetModuleID(moduleName);

    public int GetMsgID(string msgName) => Protocol.GetMsgID(msgName);

    private static ProtocolBehaviour Protocol =>
        ProtocolBehaviour.Instance ?? throw new InvalidOperationException("There is no ProtocolBehaviour to look message ids up.");
}
