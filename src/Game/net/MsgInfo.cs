namespace Tools;

/// <summary>One queued message for the scripts: a server message (code as sent) or a network error (code -1).</summary>
public struct MsgInfo
{
    public int code;
    public int msgType;
    public int moduleID;
    public int msgID;

    /// <summary>The decoded message body (a byte string) or the error text.</summary>
    public string content;

    public MsgInfo(int code, int msgType, int moduleID, int msgID, string content)
    {
        this.code = code;
        this.msgType = msgType;
        this.moduleID = moduleID;
        this.msgID = msgID;
        this.content = content;
    }
}
