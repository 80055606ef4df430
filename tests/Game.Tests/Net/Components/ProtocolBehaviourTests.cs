/*
 * Checks how ProtocolBehaviour turns names into numeric ids by calling functions of a Lua script,
 * and what callers see when the script is broken or lacks a function. The script runs while
 * NetScene.Add attaches the component, so ids can be asked for without running a frame.
 */
namespace KnightLane.Game.Tests.Net.Components;

public sealed class ProtocolBehaviourTests
{
    /// <summary>
    /// Defines module and message lookups only, which is why asking for a notice id throws.
    /// </summary>
    private const string Table = """
        local modules = { Account = 1, Test = 9 }
        local messages = { AccountLoginRequest = 101 }
        function getModuleID(name) return modules[name] end
        function getMsgID(name) return messages[name] end
        """;

    [Fact]
    public void Ids_come_from_the_script_and_a_missing_function_is_an_error()
    {
        using var s = new NetScene();
        var c = s.Add<ProtocolBehaviour>("protocol", Table);

        Assert.Equal((1, 9, 101), (c.GetModuleID("Account"), c.GetModuleID("Test"), c.GetMsgID("AccountLoginRequest")));
        var ex = Assert.Throws<InvalidOperationException>(() => c.GetNoticeID("Anything"));
        Assert.Contains("get notice id is null", ex.Message, StringComparison.Ordinal);
        Assert.Contains(s.Lines, l => l.Text == "module name is:Account");
    }

    /// <summary>
    /// A script that fails to load leaves its wrapped message in errorMsg, is logged once as an
    /// error however many frames follow, and makes later lookups throw.
    /// </summary>
    [Fact]
    public void A_broken_script_was_logged_at_information_level_on_every_frame()
    {
        using var s = new NetScene();
        var c = s.Add<ProtocolBehaviour>("protocol", "error('no table')");

        Assert.StartsWith(new string('-', 22) + "外层catch", c.errorMsg, StringComparison.Ordinal);
        Assert.EndsWith("no table" + new string('-', 30), c.errorMsg, StringComparison.Ordinal);
        s.Frames(3);
        Assert.Contains("no table", Assert.Single(s.Errors), StringComparison.Ordinal); // once, as the error it is
        Assert.DoesNotContain(s.Lines, l => l.Text == c.errorMsg);
        Assert.Throws<InvalidOperationException>(() => c.GetModuleID("Account"));
    }

    [Fact]
    public void Each_id_is_asked_of_the_script_once()
    {
        using var s = new NetScene();
        // The wrapper keeps the first getMsgID in a local before replacing it, since calling the
        // global by name would recurse. Three rounds of lookups must leave asked at 1.
        var c = s.Add<ProtocolBehaviour>("protocol", Table + "\nasked = 0\nlocal plain = getMsgID\nfunction getMsgID(name) asked = asked + 1 return plain(name) end");

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal((1, 101), (c.GetModuleID("Account"), c.GetMsgID("AccountLoginRequest")));
        }
        Assert.Equal(1L, c.scriptEnv!["asked"]);
        Assert.Single(s.Lines, l => l.Text == "module name is:Account");
        Assert.Single(s.Lines, l => l.Text == "msg name is:AccountLoginRequest");
    }
}
