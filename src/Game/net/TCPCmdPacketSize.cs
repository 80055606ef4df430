namespace XNetWork;

/// <summary>Buffer sizes of the TCP client.</summary>
public enum TCPCmdPacketSize
{
    /// <summary>The receive buffer and the reassembly buffer, in bytes.</summary>
    MaxSize = 102400,

    /// <summary>Kept for scripts; this client does not use it.</summary>
    RecvMaxSize = 8192,
}
