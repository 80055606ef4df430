namespace KnightLane.DevServer;

/// <summary>Settings of the development servers; bound from configuration by the program.</summary>
public sealed class DevServerSettings
{
    /// <summary>Address every server listens on; loopback unless told otherwise.</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>Ports of the three servers; 0 picks a free port.</summary>
    public int VersionPort { get; set; }

    public int LoginPort { get; set; }

    public int GatePort { get; set; }

    /// <summary>The client version the version service demands.</summary>
    public string RootVersionId { get; set; } = AppConst.rootVersionID;

    public string VersionId { get; set; } = AppConst.rootVersionID;

    public string AppUrl { get; set; } = "http://127.0.0.1/knightlane/";

    public string MainGameName { get; set; } = "KnightLane";

    /// <summary>The distribution channel the gate accepts in a token.</summary>
    public string Channel { get; set; } = AppConst.Channel;

    /// <summary>A packed content folder (the output of the "pack" verb) for the CDN to serve; empty starts no CDN.</summary>
    public string CdnFolder { get; set; } = "";

    /// <summary>The public key the served content lists are signed for (Base64 SubjectPublicKeyInfo); empty when they are not signed.</summary>
    public string ContentPublicKey { get; set; } = "";

    /// <summary>The six content-delivery base URLs handed out by the version service; when empty and a CDN runs, its address.</summary>
    public string[] CdnUrls { get; set; } = [];

    /// <summary>
    /// The login server wants, after the proof line, the client's account line signed with the shared secret (sent by
    /// the boot script); off, the exchange ends with the proof.
    /// </summary>
    public bool RequireAccountLine { get; set; }

    /// <summary>How long a server waits for the next piece of a client's request.</summary>
    public TimeSpan ReadTimeOut { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Diagnostics of the servers; never given secrets.</summary>
    public Action<string>? Log { get; set; }
}
