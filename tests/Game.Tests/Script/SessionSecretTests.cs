/*
 * Runs a probe script in a ScriptScene against the Session held in Session.Instance, then reads
 * the script's globals back through scriptEnv to see which members it could reach.
 */
using Base;
using XNetWork;

namespace KnightLane.Game.Tests.Script;

/// <summary>Content scripts are downloaded code: the login's secrets are not theirs to read or change.</summary>
public sealed class SessionSecretTests
{
    [Fact]
    public void Scripts_cannot_read_or_write_the_secret_or_the_sub_session_id_but_keep_what_they_use()
    {
        using var s = new ScriptScene();
        Session.Instance.Secret = "\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008";
        Session.Instance.Subid = "ticket";
        Session.Instance.PlayerID = 10001;
        var probe = s.Add<LuaBehaviour>("probe", """
            local session = Native.XNetWork.Session.Instance
            secret, subid, player = session.Secret, session.Subid, session.PlayerID
            written = pcall(function() session.Secret = "forged" end)
            """);

        // An empty error list means that reading the hidden members gives nil instead of raising,
        // and that pcall caught the refused write and left false in written.
        Assert.Empty(s.Errors);
        Assert.Null(probe.scriptEnv!["secret"]);
        Assert.Null(probe.scriptEnv!["subid"]);
        Assert.Equal(10001L, probe.scriptEnv!["player"]);
        Assert.Equal(false, probe.scriptEnv!["written"]);
        Assert.Equal("\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008", Session.Instance.Secret);
    }
}
