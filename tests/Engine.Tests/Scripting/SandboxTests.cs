/*
 * Pins what a script may and may not reach in an environment with default settings. Refused lists
 * library functions, package fields, binary chunks, native types and hidden members together with
 * the exact message each gives. A second theory holds the ordinary Lua and native features that
 * must go on working, so tightening one side shows up on the other. The constructor registers a
 * Vault and a content loader that both theories rely on, and the last test widens the allowed
 * types through the settings.
 */
using KnightLane.Engine.Scripting;
using KnightLane.Engine.Tests.Scripting.Fixtures;

namespace KnightLane.Engine.Tests.Scripting;

public sealed class SandboxTests : IDisposable
{
    /// <summary>
    /// Built with no settings, so the expectations here describe the defaults. xUnit makes a new
    /// instance for each row, and globals or loaded modules do not carry over.
    /// </summary>
    private readonly LuaEnvironment _lua = new();

    public SandboxTests()
    {
        _lua.Register("vault", new Vault());
        // The loader knows one module and answers null for other names. That null is what leads to
        // "no module 'io' from the content loader" in the refusal for require.
        _lua.AddLoader(name => name == "rules" ? "return { life = 100 }"u8.ToArray() : null);
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Refusals take several forms. Removed functions read as nil, so the error is Lua's own;
    /// package fields reject assignment; native types fail when they are named, before any member
    /// is used. In the two binary chunk rows, '\\27' reaches Lua as the escape byte that starts
    /// precompiled code: mode 'b' is rejected by load itself, while mode 't' makes load return an
    /// error, which the script raises again with level 0 so that no position is added.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "os.execute('true')", "attempt to call a nil value (field 'execute')" },
        { "os.exit(1)", "attempt to call a nil value (field 'exit')" },
        { "os.remove('x')", "attempt to call a nil value (field 'remove')" },
        { "os.rename('x', 'y')", "attempt to call a nil value (field 'rename')" },
        { "os.getenv('HOME')", "attempt to call a nil value (field 'getenv')" },
        { "os.tmpname()", "attempt to call a nil value (field 'tmpname')" },
        { "io.open('/tmp/x', 'w')", "attempt to index a nil value (global 'io')" },
        { "require('io').open('/tmp/x', 'w')", "module 'io' not found:\n\tno field package.preload['io']\n\tno module 'io' from the content loader" },
        { "package.loaded.io.open('/tmp/x')", "attempt to index a nil value (field 'io')" },
        { "dofile('/etc/hostname')", "attempt to call a nil value (global 'dofile')" },
        { "loadfile('/etc/hostname')", "attempt to call a nil value (global 'loadfile')" },
        { "package.loadlib('liblua54.so', 'luaopen_io')", "attempt to call a nil value (field 'loadlib')" },
        { "package.cpath = './?.so'", "package.cpath is not writable by scripts" },
        { "package.path = './?.lua'", "package.path is not writable by scripts" },
        { "package.searchers[2] = function() end", "attempt to index a nil value (field 'searchers')" },
        { "package.searchers = {}", "package.searchers is not writable by scripts" },
        { "debug.sethook()", "attempt to call a nil value (field 'sethook')" },
        { "debug.getinfo(1)", "attempt to call a nil value (field 'getinfo')" },
        { "debug.getregistry()", "attempt to call a nil value (field 'getregistry')" },
        { "debug.getupvalue(print, 1)", "attempt to call a nil value (field 'getupvalue')" },
        { "debug.setmetatable(1, {})", "attempt to call a nil value (field 'setmetatable')" },
        { "coroutine.wrap(function() debug.sethook() while true do end end)()", "attempt to call a nil value (field 'sethook')" },
        { "string.dump(print)", "attempt to call a nil value (field 'dump')" },
        { "load('\\27LuaT', 'x', 'b', {})", "load: only text chunks are available to scripts" },
        { "local f, e = load('\\27LuaT', 'x', 't', {}) error(e, 0)", "attempt to load a binary chunk (mode is 't')" },
        { "load('return 1')", "load: an environment table is required" },
        { "local x = Native.System.IO.File", "Native: 'System.IO.File' is not available to scripts" },
        { "local x = Native.System.IO.Directory", "Native: 'System.IO.Directory' is not available to scripts" },
        { "local x = Native.System.Diagnostics.Process", "Native: 'System.Diagnostics.Process' is not available to scripts" },
        { "local x = Native.System.Reflection.Assembly", "Native: 'System.Reflection.Assembly' is not available to scripts" },
        { "local x = Native.System.Environment", "Native: 'System.Environment' is not available to scripts" },
        { "local x = Native.System.Threading.Thread", "Native: 'System.Threading.Thread' is not available to scripts" },
        { "local x = Native.System.Threading.ThreadPool", "Native: 'System.Threading.ThreadPool' is not available to scripts" },
        { "local x = Native.System.Net.Sockets.Socket", "Native: 'System.Net.Sockets.Socket' is not available to scripts" },
        { "local x = Native.System.Net.Http.HttpClient", "Native: 'System.Net.Http.HttpClient' is not available to scripts" },
        { "local x = Native.System.Runtime.InteropServices.Marshal", "Native: 'System.Runtime.InteropServices.Marshal' is not available to scripts" },
        { "local x = Native.System.AppDomain", "Native: 'System.AppDomain' is not available to scripts" },
        { "local x = Native.System.GC", "Native: 'System.GC' is not available to scripts" },
        { "local x = Native.System.Activator", "Native: 'System.Activator' is not available to scripts" },
        { "local x = Native.System.Type", "Native: 'System.Type' is not available to scripts" },
        { "local x = Native.KnightLane.Engine.Scripting.LuaEnvironment", "Native: 'KnightLane.Engine.Scripting.LuaEnvironment' is not available to scripts" },
        { "local x = Native.KnightLane.Engine.Services.AtomicFile", "Native: 'KnightLane.Engine.Services.AtomicFile' is not available to scripts" },
        { "local m = vault.Callback.Method m:Invoke(nil, nil)", "Native: 'System.Action.Method' is not available to scripts" },
        { "Native.System.Action(nil, 4096)()", "Native: 'System.Action' is not available to scripts" },
        { "vault.Secret = 'x'", "'KnightLane.Engine.Tests.Scripting.Fixtures.Vault' has no writable member 'Secret'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Each_way_out_of_the_sandbox_is_refused_with_its_own_message(string source, string refusal)
    {
        // LuaMessage is compared whole, not by a fragment, so changing the wording of a refusal
        // means changing its row.
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString(source, "escape"));

        Assert.Equal(refusal, error.LuaMessage);
        // A refusal must cost only the script that caused it; the same state has to run the next
        // one.
        Assert.Equal(new object?[] { 3L }, _lua.DoString("return 1 + 2", "after"));
    }

    /// <summary>
    /// Expected values carry the type that crosses back from Lua: integers arrive as long and
    /// floats as double, hence 42L but 10.0 for 7 + 3. In the coroutine row co(1) yields 2 and
    /// co(10) returns 20, which makes 22. Reading a hidden vault member gives nil and no error,
    /// unlike writing one, which is among the refusals.
    /// </summary>
    [Theory]
    [InlineData("return vault.Secret", null)]
    [InlineData("return vault.Ticket", null)]
    [InlineData("return vault.Name", "vault")]
    [InlineData("return os.time() > 0 and type(os.clock()) == 'number' and #os.date('%Y') == 4", true)]
    [InlineData("return select('#', pcall(error, 'x')) == 2 and tostring(tonumber('5')) == '5'", true)]
    [InlineData("return require('rules').life", 100L)]
    [InlineData("return load('return x * 2', 'chunk', 't', { x = 21 })()", 42L)]
    [InlineData("return table.concat({ 'a', 'b', 3 }, '-') .. ('ab'):rep(2, ',')", "a-b-3ab,ab")]
    [InlineData("return table.concat(table.move({ 1, 2, 3 }, 1, 3, 2), ',')", "1,1,2,3")]
    [InlineData("return utf8.char(20320, 22909) == '\\u{4F60}\\u{597D}' and math.max(1, 5) == 5", true)]
    [InlineData("local co = coroutine.wrap(function(a) local b = coroutine.yield(a + 1) return b * 2 end) return co(1) + co(10)", 22L)]
    [InlineData("local t = setmetatable({}, { __index = function(_, k) return k .. '!' end }) return t.hi", "hi!")]
    [InlineData("local n = 0 setmetatable({}, { __gc = function() n = n + 1 end }) collectgarbage() collectgarbage() return n", 1L)]
    [InlineData("return debug.traceback('here'):sub(1, 4)", "here")]
    [InlineData("return rawequal(rawget(_G, 'print'), print) and rawlen({ 1, 2 }) == 2 and next({}) == nil", true)]
    [InlineData("return Native.System.Math.Max(2, 7) + Native.System.Numerics.Vector3(1, 2, 3).Z", 10.0)]
    [InlineData("local l = Native.KnightLane.Engine.Tests.Scripting.Fixtures.Counter() l:SetCount(4) return l.Count", 4L)]
    [InlineData("return package.loaded.rules == nil and package.loaded.string == string", true)]
    public void What_game_scripts_use_still_works(string source, object? expected)
    {
        // Only the first result is compared, so a script that returns several values has just that
        // one checked.
        Assert.Equal(expected, _lua.DoString(source, "legit")[0]);
    }

    /// <summary>
    /// System.Environment is refused under the default settings above. Naming it in
    /// ExtraNativeTypes opens that type alone; System.IO.File must still raise an error in the same
    /// environment.
    /// </summary>
    [Fact]
    public void A_trusted_build_can_extend_the_allow_list()
    {
        using var lua = new LuaEnvironment(new KnightLane.Engine.Scripting.Sandbox.SandboxSettings { ExtraNativeTypes = ["System.Environment"] });

        // The count comes back from Lua as a boxed number whose type need not be int, so it is
        // converted before the comparison.
        Assert.Equal(Environment.ProcessorCount, System.Convert.ToInt32(lua.DoString("return Native.System.Environment.ProcessorCount", "trusted")[0], null));
        Assert.Throws<LuaScriptException>(() => lua.DoString("return Native.System.IO.File", "trusted"));
    }
}
