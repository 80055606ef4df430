using Base;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Scripting;
using Tools;
using XNetWork;

/// <summary>
/// The bridge from the socket threads to the scripts: received messages and network errors are queued
/// from any thread; each frame the queue is delivered on the main thread to the script's "recvMsg"
/// (code 0), "errorMsg" (other codes) or "networkMsg" (code -1, network errors).
/// </summary>
public class NetMsgBehaviour : Component, INetMessageSink
{
    public const float GCInterval = 1.0f;

    /// <summary>The live component.</summary>
    public static NetMsgBehaviour? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<NetMsgBehaviour>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    /// <summary>Engine time of the current scene's last environment tick (<see cref="ScriptCollector"/>).</summary>
    public static float lastGCTime
    {
        get => ScriptCollector.Current.LastTick;
        set => ScriptCollector.Current.LastTick = value;
    }

    public TextAsset? luaScript;

    [NonSerialized] public LuaEnvironment? luaEnv;
    [NonSerialized] public LuaFunction? networkMsg;
    [NonSerialized] public LuaFunction? recvMsg;
    [NonSerialized] public LuaFunction? errorMsg;

    [NonSerialized] private readonly NetMessageQueue msgList = new();

    [NonSerialized] private readonly ScriptHost host = new();

    /// <summary>This component's private environment table.</summary>
    public LuaTable? scriptEnv { get => host.Table; set => host.Table = value; }

    /// <summary>Messages waiting for the next frame.</summary>
    public int QueuedCount => msgList.Count;

    /// <summary>Queues a received game message; any thread.</summary>
    public void PushMsg(int msgType, int moduleID, int msgID, int code, string content) =>
        msgList.PushMsg(msgType, moduleID, msgID, code, content);

    /// <summary>Queues a network error for "networkMsg"; any thread.</summary>
    public void OnNetworkError(string data) => msgList.OnNetworkError(data);

    protected override void Awake()
    {
        Scene.Services.SetInstance(this);
        try
        {
            host.Open(this, luaScript, []);
        }
        finally
        {
            luaEnv = host.Environment;
        }
        recvMsg = host.Bind("recvMsg");
        errorMsg = host.Bind("errorMsg");
        networkMsg = host.Bind("networkMsg");
    }

    protected override void Update()
    {

        try
        {
            msgList.Drain(Deliver);
        }
        catch (Exception ex)
        {
            // The failing message is dropped with the ones before it; the rest wait for the next frame.
            Log.Exception(ex, "message delivery to the scripts failed");
        }
    }

    protected override void OnDestroy()
    {
        Scene.Services.ClearInstance(this);
        host.Close(null, recvMsg, errorMsg, networkMsg);
        recvMsg = errorMsg = networkMsg = null;
    }

    private void Deliver(MsgInfo info)
    {
        LuaFunction? handler = info.code switch
        {
            -1 => networkMsg,
            0 => recvMsg,
            _ => errorMsg,
        };
        handler?.Call(info.msgType, info.moduleID, info.msgID, info.content);
    }
}
