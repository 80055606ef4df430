/*
 * Checks how ProtocolBehaviour turns names into numeric ids by calling functions of its Lua
 * script. Each test adds the component to a NetScene with a small script, and the script has
 * already run when Add returns, so lookups need no frame. Results are judged by the returned ids,
 * the exceptions, the log lines and the script's own variables in scriptEnv.
 */
namespace KnightLane.Game.Tests.Net.Components;

public sealed class ProtocolBehaviourTests
{
    /// <summary>
    /// The tables are Lua locals, yet code appended to this text can still use them because it
    /// joins the same chunk. No getNoticeID is defined, which the first test relies on.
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
        // A missing function gives InvalidOperationException, whereas a function that knows no
        // such name gives ArgumentException, as tested further down.
        var ex = Assert.Throws<InvalidOperationException>(() => c.GetNoticeID("Anything"));
        Assert.Contains("get notice id is null", ex.Message, StringComparison.Ordinal);
        Assert.Contains(s.Lines, l => l.Text == "module name is:Account");
    }

    [Fact]
    public void A_broken_script_is_logged_once_as_an_error_and_gives_no_ids()
    {
        using var s = new NetScene();
        var c = s.Add<ProtocolBehaviour>("protocol", "error('no table')");

        // errorMsg frames the Lua error between 22 leading and 30 trailing dashes. It is set
        // before any frame has run.
        Assert.StartsWith(new string('-', 22) + "外层catch", c.errorMsg, StringComparison.Ordinal);
        Assert.EndsWith("no table" + new string('-', 30), c.errorMsg, StringComparison.Ordinal);
        s.Frames(3);
        Assert.Contains("no table", Assert.Single(s.Errors), StringComparison.Ordinal); // once, as the error it is
        // The framed text stays in errorMsg; the log holds the error in another form.
        Assert.DoesNotContain(s.Lines, l => l.Text == c.errorMsg);
        Assert.Throws<InvalidOperationException>(() => c.GetModuleID("Account"));
    }

    [Fact]
    public void Each_id_is_asked_of_the_script_once()
    {
        using var s = new NetScene();
        // The appended Lua keeps the first getMsgID in plain and puts a counting version in its
        // place. asked is global so that scriptEnv can read it.
        var c = s.Add<ProtocolBehaviour>("protocol", Table + "\nasked = 0\nlocal plain = getMsgID\nfunction getMsgID(name) asked = asked + 1 return plain(name) end");

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal((1, 101), (c.GetModuleID("Account"), c.GetMsgID("AccountLoginRequest")));
        }
        // Three lookups, one call: later ones are answered without the script. Lua integers arrive
        // as long, hence 1L.
        Assert.Equal(1L, c.scriptEnv!["asked"]);
        Assert.Single(s.Lines, l => l.Text == "module name is:Account");
        Assert.Single(s.Lines, l => l.Text == "msg name is:AccountLoginRequest");
    }

    [Theory]
    [InlineData("module", "Shop")]
    [InlineData("message", "ShopBuyRequest")]
    [InlineData("notice", "Anything")]
    public void An_unknown_name_is_an_error_and_is_asked_again_once_the_script_knows_it(string kind, string name)
    {
        using var s = new NetScene();
        // learn gives the name id 7 in all three tables, so one script serves every kind of
        // lookup.
        var c = s.Add<ProtocolBehaviour>("protocol", Table + "\nlocal notices = {}\nfunction getNoticeID(name) return notices[name] end\nfunction learn(name) modules[name] = 7 messages[name] = 7 notices[name] = 7 end");
        Func<string, int> lookup = kind switch
        {
            "module" => c.GetModuleID,
            "message" => c.GetMsgID,
            _ => c.GetNoticeID,
        };

        var ex = Assert.Throws<ArgumentException>(() => lookup(name));
        Assert.Contains($"no id for '{name}'", ex.Message, StringComparison.Ordinal);

        // The second lookup succeeds only if the earlier failure was not remembered.
        c.scriptEnv!.Get<KnightLane.Engine.Scripting.LuaFunction>("learn")!.Call(name);
        Assert.Equal(7, lookup(name));
    }

    /// <summary>
    /// 1 &lt;&lt; 40 is 1099511627776, an integer but above the int limit of 2147483647, so its
    /// message differs from that for a fraction or a string.
    /// </summary>
    [Theory]
    [InlineData("return 1 << 40", "beyond a 32-bit id")]
    [InlineData("return 1.5", "not a")]
    [InlineData("return 'x'", "not a")]
    public void An_id_that_is_not_a_32_bit_integer_is_an_error(string body, string expected)
    {
        using var s = new NetScene();
        var c = s.Add<ProtocolBehaviour>("protocol", $"function getModuleID(name) {body} end\nfunction getMsgID(name) return 1 end");

        Exception ex = Assert.ThrowsAny<Exception>(() => c.GetModuleID("Account"));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }
}
