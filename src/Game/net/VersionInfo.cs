namespace XNetWork;

/// <summary>
/// The version service's reply: server addresses, content-delivery URLs and the version clients must
/// have. Fields match the JSON keys by exact name; a missing key leaves its field empty or 0.
/// </summary>
public sealed class VersionInfo
{
    public int ErrorCode;
    public string ErrorMsg = string.Empty;

    /// <summary>Login server host and port: the first connection of the handshake.</summary>
    public string account_host = string.Empty;
    public int account_port;

    /// <summary>Where the current client can be obtained.</summary>
    public string appUrl = string.Empty;

    public string cdnUrl = string.Empty;
    public string cdnUrl2 = string.Empty;
    public string cdnUrl3 = string.Empty;
    public string cdnUrl4 = string.Empty;
    public string cdnUrl5 = string.Empty;
    public string cdnUrl6 = string.Empty;
    public string channel = string.Empty;

    /// <summary>Gate server host and port: the connection after the login.</summary>
    public string host = string.Empty;
    public string mainGameName = string.Empty;
    public int port;

    public int result;
    public string version_id = string.Empty;

    /// <summary>The version that clients must have.</summary>
    public string root_version_id = string.Empty;
}
