/*
 * Holds the usage text of the development servers as a constant and tests the raw arguments for a
 * request to see it. Asked only compares strings and prints nothing, so its caller has to write
 * Text itself. It matches a whole argument, case-sensitively and at any position: "pack --help"
 * asks for help, "--HELP" does not.
 */
namespace KnightLane.DevServer;

/// <summary>What <c>--help</c> prints: the verbs, the options and where settings come from.</summary>
public static class DevServerHelp
{
    /// <summary>
    /// The defaults are typed in by hand, with no interpolation, so a changed default in
    /// DevServerSettings or devserver.json must be repeated here. The indentation of the closing
    /// quotes is cut from each line, and a text line indented less does not compile. "--CdnUrls:0"
    /// is the configuration key of the array's first element; DevServers fills in the CDN's own
    /// address only while the array is empty, so giving just that one leaves the other five URLs of
    /// the reply empty.
    /// </summary>
    public const string Text = """
        KnightLane development servers: a version service, a login server, a gate and game server, and a CDN,
        all on loopback unless --Host says otherwise. They print the address to give the program as its
        VersionServiceUrl setting, and run until Ctrl+C.

        usage:
          KnightLane.DevServer [--OPTION VALUE]...      run the servers
          KnightLane.DevServer pack SOURCE_DIR OUT_DIR [--platform NAME]...
                                                        pack a content folder into asset bundles for a CDN
          KnightLane.DevServer --help                   show this text

        options (also from devserver.json beside the program, or KNIGHTLANE_DEVSERVER_NAME variables):
          --Host ADDRESS          the address every server listens on (default 127.0.0.1)
          --VersionPort PORT      the version service's port (default 0: any free port)
          --LoginPort PORT        the login server's port (default 0)
          --GatePort PORT         the gate server's port (default 0)
          --RootVersionId TEXT    the client version the service demands (default 0.0.0.1; another opens the client's version-error view)
          --VersionId TEXT        the version_id of the reply (default 0.0.0.1)
          --AppUrl URL            where the current client can be had, shown by the version-error view
          --MainGameName TEXT     the mainGameName of the reply (default KnightLane)
          --Channel TEXT          the distribution channel the gate accepts (default calyx)
          --CdnFolder DIR         a packed folder (the output of pack) to serve as the CDN; by default the
                                  built-in update content (Content/warresource2) is packed and served
          --CdnUrls:0 URL ... --CdnUrls:5 URL
                                  the six content-delivery base URLs the reply names (default: the CDN's own)
          --ReadTimeOut HH:MM:SS  how long a server waits for the next piece of a request (default 00:00:10)
          --RequireAccountLine B  the login server wants the client's account line, signed with the login's
                                  secret, after the proof (default true in devserver.json; the boot script sends it)
        """;

    /// <summary>True when the arguments ask for help.</summary>
    public static bool Asked(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?");
}
