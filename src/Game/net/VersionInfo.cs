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

    /// <summary>
    /// What the client cannot go on without, naming the field ("root_version_id is missing"); null when nothing is.
    /// The server addresses count only for a client of the version named, the one that goes on to log in.
    /// </summary>
    public string? Incomplete(string clientVersion)
    {
        if (string.IsNullOrWhiteSpace(root_version_id))
        {
            return nameof(root_version_id) + " is missing";
        }

        return root_version_id != clientVersion ? null : Address(nameof(account_host), account_host, nameof(account_port), account_port)
            ?? Address(nameof(host), host, nameof(port), port);
    }

    private static string? Address(string hostName, string? hostValue, string portName, int portValue) =>
        string.IsNullOrWhiteSpace(hostValue) ? hostName + " is missing"
        : portValue is < 1 or > 65535 ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{portName} is {(portValue == 0 ? "missing" : $"{portValue}, not a port from 1 to 65535")}")
        : null;
}
