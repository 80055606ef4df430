/*
 * Checks what a script can learn about the login held in the static Session.Instance. Each test
 * sets the session from the host, runs a probe script during Add and reads the globals it left in
 * scriptEnv. Scripts get the player id and may ask the session to sign or encrypt, but the secret
 * and Subid must not reach them through property reads or string conversion.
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

        Assert.Empty(s.Errors);
        // A blocked read yields nil and no error, as the empty error log shows, while a blocked
        // write raises one, which pcall turns into false.
        Assert.Null(probe.scriptEnv!["secret"]);
        Assert.Null(probe.scriptEnv!["subid"]);
        Assert.Equal(10001L, probe.scriptEnv!["player"]);
        Assert.Equal(false, probe.scriptEnv!["written"]);
        Assert.Equal("\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008", Session.Instance.Secret);
    }

    [Fact]
    public void String_conversions_show_neither_secret_nor_sub_session_id_and_scripts_sign_and_encrypt_without_seeing_the_secret()
    {
        using var s = new ScriptScene();
        const string Secret = "k3Y-\u00e98!?";
        Session.Instance.Secret = Secret;
        Session.Instance.Subid = "subid-73519";
        Session.Instance.PlayerID = 10001;
        var probe = s.Add<LuaBehaviour>("probe", """
            local session = Native.XNetWork.Session.Instance
            shown = tostring(session) .. " " .. string.format("%s", session)
            signed = session:SignWithSecret("device-1")
            encrypted = session:EncryptWithSecret("device-1")
            """);

        Assert.Empty(s.Errors);
        string shown = (string)probe.scriptEnv!["shown"]!;
        Assert.DoesNotContain("subid-73519", shown, StringComparison.Ordinal);
        Assert.DoesNotContain(Secret, shown, StringComparison.Ordinal);
        Assert.DoesNotContain("subid-73519", Session.Instance.ToString(), StringComparison.Ordinal);
        // The host computes the expected values from the same secret with Tools.Crypt: the HMAC of
        // the hashed text, and the text encrypted under the secret. The script passes in the text
        // alone.
        Assert.Equal(Tools.Crypt.Hmac64(Tools.Crypt.hashKey("device-1"), Secret), probe.scriptEnv!["signed"]);
        Assert.Equal(Tools.Crypt.Desencode(Secret, "device-1"), probe.scriptEnv!["encrypted"]);
    }

    [Fact]
    public void Signing_before_the_login_has_a_secret_is_an_error_for_the_script()
    {
        using var s = new ScriptScene();
        // Session.Instance outlives a test, so a secret set by an earlier one has to be
        // overwritten before the script asks for a signature.
        Session.Instance.Secret = "";
        var probe = s.Add<LuaBehaviour>("probe", """
            ok, refusal = pcall(function() return Native.XNetWork.Session.Instance:SignWithSecret("x") end)
            """);

        Assert.Equal(false, probe.scriptEnv!["ok"]);
        Assert.Contains("there is no login secret yet", (string)probe.scriptEnv!["refusal"]!, StringComparison.Ordinal);
    }
}
