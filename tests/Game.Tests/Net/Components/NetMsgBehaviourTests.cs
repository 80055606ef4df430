/*
 * Drives NetMsgBehaviour with small Lua scripts and reads the results back from the script's
 * environment. Messages are pushed from C#, wait in the component's queue, and reach the Lua
 * handlers only when NetScene runs a frame.
 */
using KnightLane.Engine.Scripting;
using XNetWork;

namespace KnightLane.Game.Tests.Net.Components;

public sealed class NetMsgBehaviourTests
{
    /// <summary>
    /// Each handler is a closure that appends its kind and arguments to the global got, so a single
    /// list shows both the routing and the order.
    /// </summary>
    private const string Recorder = """
        got = {}
        local function keep(kind) return function(t, m, id, content) got[#got + 1] = kind .. ":" .. t .. "," .. m .. "," .. id .. "," .. content; return 0 end end
        recvMsg = keep("recv")
        errorMsg = keep("error")
        networkMsg = keep("network")
        """;

    private static List<string> Got(NetMsgBehaviour c)
    {
        // Lua sequences start at 1, so the range does too.
        var got = (LuaTable)c.scriptEnv!["got"]!;
        return [.. Enumerable.Range(1, (int)got.Length).Select(i => (string)got[i]!)];
    }

    [Fact]
    public void Each_entry_goes_to_the_handler_of_its_code_in_arrival_order_on_the_next_frame()
    {
        using var s = new NetScene();
        var c = s.Add<NetMsgBehaviour>("net", Recorder);
        c.PushMsg(1, 2, 3, 0, "ok");
        // The fourth argument is the code: 0 leads to recvMsg, while 5 leads to errorMsg. The code
        // itself is not handed to the script.
        c.PushMsg(1, 2, 4, 5, "refused");
        c.OnNetworkError("data is error!");
        Assert.Empty(Got(c));

        s.Frames(1);

        Assert.Equal(["recv:1,2,3,ok", "error:1,2,4,refused", "network:0,0,0,data is error!"], Got(c));
        Assert.Same(c, NetMsgBehaviour.Instance);
        Assert.Equal(0, c.QueuedCount);
    }

    [Fact]
    public void A_body_with_high_bytes_reaches_the_script_byte_for_byte()
    {
        using var s = new NetScene();
        var c = s.Add<NetMsgBehaviour>("net", """
            function recvMsg(t, m, id, content) size = #content; first = content:byte(1); last = content:byte(-1) return 0 end
            """);
        // These 128 chars, 0x80 to 0xFF, would become 256 bytes in UTF-8, so a size of 128 proves
        // one byte per char.
        string body = new(Enumerable.Range(0x80, 0x80).Select(i => (char)i).ToArray());
        c.PushMsg(1, 1, 1, 0, body);
        s.Frames(1);
        Assert.Equal((128L, 0x80L, 0xFFL), ((long)c.scriptEnv!["size"]!, (long)c.scriptEnv["first"]!, (long)c.scriptEnv["last"]!));
    }

    [Fact]
    public void A_failing_handler_loses_only_its_message_and_the_rest_come_next_frame()
    {
        using var s = new NetScene();
        var c = s.Add<NetMsgBehaviour>("net", """
            seen = {}
            function recvMsg(t, m, id, content) if content == "bad" then error("cannot read " .. content) end seen[#seen + 1] = content return 0 end
            """);
        foreach (string body in new[] { "a", "bad", "c" })
        {
            c.PushMsg(1, 1, 1, 0, body);
        }

        // The handler throws on "bad" before it appends, ending this frame's delivery; "c" needs
        // the second frame.
        s.Frames(1);
        Assert.Contains(s.Errors, e => e.Contains("cannot read bad", StringComparison.Ordinal));
        s.Frames(1);

        var seen = (LuaTable)c.scriptEnv!["seen"]!;
        Assert.Equal(["a", "c"], Enumerable.Range(1, (int)seen.Length).Select(i => (string)seen[i]!));
    }

    [Fact]
    public void A_handler_the_script_does_not_define_is_not_called()
    {
        using var s = new NetScene();
        var c = s.Add<NetMsgBehaviour>("net", "function recvMsg(t, m, id, content) n = (n or 0) + 1 return 0 end");
        // With no networkMsg in the script this entry is dropped without an error, and the queued
        // "x" behind it still arrives.
        c.OnNetworkError("down");
        c.PushMsg(1, 1, 1, 0, "x");
        s.Frames(1);
        Assert.Empty(s.Errors);
        Assert.Equal(1L, c.scriptEnv!["n"]);
    }
}
