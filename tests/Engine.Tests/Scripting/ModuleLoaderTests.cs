/*
 * Covers require when modules come from loaders registered with AddLoader. A loader gets the
 * module name and returns the source as bytes, or null to pass the request on. The tests also fix
 * the order of the sources, the names used in errors and the treatment of empty or marked text.
 */
using System.Text;
using KnightLane.Engine.Scripting;

namespace KnightLane.Engine.Tests.Scripting;

public sealed class ModuleLoaderTests : IDisposable
{
    private readonly LuaEnvironment _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void A_loader_returning_bytes_provides_the_module_under_its_own_name()
    {
        var asked = new List<string>();
        _lua.AddLoader(name =>
        {
            asked.Add(name);
            return name == "game.rules" ? Encoding.UTF8.GetBytes("local M = {}\nfunction M.broken() error('bad rule') end\nM.life = 100\nreturn M") : null;
        });

        var results = _lua.DoString("local r = require('game.rules') return r.life, require('game.rules') == r", "main");
        Assert.Equal(new object?[] { 100L, true }, results);
        Assert.Equal(["game.rules"], asked); // the second require is served from package.loaded

        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString("require('game.rules').broken()", "main"));
        // The error carries the module's name and the line within the module's text, not those of
        // the chunk that called it.
        Assert.Equal("game.rules", error.ChunkName);
        Assert.Equal(2, error.Line);
    }

    [Fact]
    public void A_loader_returning_null_lets_the_other_searchers_try()
    {
        _lua.AddLoader(_ => null);
        // The first loader answers null for any name, so "second" is found only if the search goes
        // on to this one.
        _lua.AddLoader(name => name == "second" ? "return 'from the second loader'"u8.ToArray() : null);

        Assert.Equal("from the second loader", _lua.DoString("return require('second')", "main")[0]);
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString("require('missing')", "main"));
        Assert.Contains("module 'missing' not found", error.Message, StringComparison.Ordinal);
        Assert.Contains("from the content loader", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_module_text_loads_as_an_empty_chunk()
    {
        _lua.AddLoader(_ => []);
        // An empty chunk returns nothing, and require then yields true; an empty array is thus a
        // found module, unlike null.
        Assert.Equal(true, _lua.DoString("return require('anything')", "main")[0]);
    }

    [Fact]
    public void A_leading_byte_order_mark_is_skipped_in_modules_and_chunks()
    {
        // These are the UTF-8 bytes of U+FEFF, which Lua would otherwise reject as a syntax error
        // at the start of the source.
        byte[] bom = [0xEF, 0xBB, 0xBF];
        _lua.AddLoader(_ => [.. bom, .. "return 'marked'"u8]);

        Assert.Equal("marked", _lua.DoString("return require('m')", "main")[0]);
        Assert.Equal(2L, _lua.DoChunk([.. bom, .. "return 2"u8], "chunk")[0]);
        // Here the mark is a char in a string, which reaches Lua as the same three bytes.
        Assert.Equal(3L, _lua.DoString("\uFEFFreturn 3", "text")[0]);
    }

    [Fact]
    public void Preloaded_modules_still_come_first()
    {
        _lua.AddLoader(_ => "return 'loader'"u8.ToArray());
        // The loader would answer for p as well, so the result shows which source was asked first.
        Assert.Equal("preload", _lua.DoString("package.preload.p = function() return 'preload' end return require('p')", "main")[0]);
    }
}
