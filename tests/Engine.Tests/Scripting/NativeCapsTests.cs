/*
 * Checks that strings, arrays, string builders and object counts made by native calls stay within
 * small caps set on the sandbox. Refused pairs a script with the error it must raise, and the
 * theory over it also watches managed memory and runs a harmless call afterwards. The per-frame
 * test depends on BeginFrame, which opens a new allowance each time it is called. The environment
 * is shared by the steps of one test, and xUnit builds a new one for each row.
 */
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Scripting.Sandbox;

namespace KnightLane.Engine.Tests.Scripting;

/// <summary>What native code builds for a script counts against the sandbox's caps, refused before it allocates where it can.</summary>
public sealed class NativeCapsTests : IDisposable
{
    /// <summary>
    /// 1 &lt;&lt; 20 is the 1048576 seen in the expected messages. MaxObjects is far above the
    /// hundred or so objects made here, so the per-frame cap of 50 is the one that is met.
    /// </summary>
    private readonly LuaEnvironment _lua = new(new SandboxSettings { MaxStringLength = 1 << 20, MaxArrayLength = 1000, MaxObjectsPerFrame = 50, MaxObjects = 10_000 });

    public void Dispose() => _lua.Dispose();

    public static TheoryData<string, string> Refused => new()
    {
        // size arguments, checked before the call: no gigabytes are ever asked for
        { "return Native.System.String(65, 2000000000)", "a size of 2000000000 is over the limit of 1048576" },
        { "return Native.System.Text.StringBuilder(2000000000)", "a size of 2000000000 is over the limit of 1048576" },
        { "return Native.System.Text.StringBuilder():Append(65, 2000000000)", "a size of 2000000000 is over the limit of 1048576" },
        { "local b = Native.System.Text.StringBuilder() b.Length = 2000000000", "a size of 2000000000 is over the limit of 1048576" },
        { "return Native.System.Array.CreateInstance(Native.System.Int32, 100000000)", "a size of 100000000 is over the limit of 1000" },
        { "return Native.System.Array.CreateInstance(Native.System.Int32, 1000, 1000)", "a size of 1000000 is over the limit of 1000" },
        // results and collections that grow call by call
        { "local b, s = Native.System.Text.StringBuilder(), ('x'):rep(1 << 19) for i = 1, 3 do b:Append(s) end", "Append: a string builder of 1572864 chars is over the limit of 1048576" },
        { "return Native.System.String.Concat(('x'):rep(1 << 20), 'y')", "a result of 1048577 bytes is over the limit of 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_native_operation_past_a_cap_is_refused_with_a_clear_error_and_the_state_stays_usable(string source, string expected)
    {
        // No collection is forced, so the reading is rough. The 64 MiB allowance absorbs that
        // noise, yet two billion chars at two bytes each would exceed it many times over.
        long managedBefore = GC.GetTotalMemory(false);
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString(source, "probe"));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.True(GC.GetTotalMemory(false) - managedBefore < 64L << 20, "the refused operation allocated its result anyway");
        Assert.Equal(new object?[] { "ok" }, _lua.DoString("return Native.System.String.Concat('o', 'k')", "after"));
    }

    [Fact]
    public void Native_objects_a_script_constructs_are_capped_per_frame_and_the_next_frame_may_construct_again()
    {
        _lua.BeginFrame();
        _lua.DoString("made = {} function make(n) for i = 1, n do made[#made + 1] = Native.System.Text.StringBuilder() end end", "objects");
        var make = _lua.Globals.Get<Action<int>>("make")!;

        // Exactly 50 is still allowed; the single construction after it is the first over the cap.
        make(50);
        var error = Assert.Throws<LuaScriptException>(() => make(1));
        Assert.Contains("scripts may create at most 50 objects in one frame", error.Message, StringComparison.Ordinal);

        _lua.BeginFrame();
        make(50);
        // 50 + 50 = 100: the refused object was never stored in the table, and the objects kept
        // from the first frame do not count against the second.
        Assert.Equal(100L, _lua.DoString("return #made", "count")[0]);
        // Values are not objects that pile up: vectors stay free.
        _lua.DoString("for i = 1, 1000 do local v = Native.System.Numerics.Vector3(i, 0, 0) end", "vectors");
    }
}
