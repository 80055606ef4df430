/*
 * Checks the parts of ToolManager that scripts use as plain services: text encoding, stored
 * settings, the game clock and timed moves. Settings tests write through one ToolManager and read
 * through a separate SettingsStore on the same file, so the values must have reached the disk. The
 * clock test advances a scene by fixed ticks and compares milliseconds. The last test makes such
 * calls from Lua through ScriptScene, where host exceptions must arrive as errors that pcall can
 * catch. Scene.Current is static, so the test that boots a whole game scene clears it afterwards.
 */
using Base;
using KnightLane.Engine;
using KnightLane.Engine.Services;
using KnightLane.Game.Tests.Script;

namespace KnightLane.Game.Tests.Presentation;

public sealed class ToolManagerSurfaceTests
{
    [Theory]
    [InlineData("<<???>>", "PDwmingganzhifubPz8mingganzhifuaPg==")]
    [InlineData("é~?", "w6lmingganzhifuaPw==")]
    [InlineData("中文 ok ~~~ ???", "5Lit5paHIG9rIH5mingganzhifuafiAmingganzhifubPz8=")]
    [InlineData("", "")]
    public void Base64_form_replaces_plus_and_slash_and_decodes_back(string text, string expected)
    {
        var tools = new ToolManager();
        string encoded = tools.Base64Encode(text);
        Assert.Equal(expected, encoded);
        // Limits the result to letters, digits and padding, so the replacements for plus and slash
        // must be alphanumeric, and Base64Decode has to undo them before decoding.
        Assert.Matches("^[A-Za-z0-9=]*$", encoded);
        Assert.Equal(text, tools.Base64Decode(encoded));
    }

    [Fact]
    public void Absent_settings_keys_read_as_empty_values_and_set_values_persist()
    {
        string folder = Directory.CreateTempSubdirectory("kl-settings").FullName;
        try
        {
            string file = Path.Combine(folder, "settings.json");
            var tools = new ToolManager { Settings = new SettingsStore(file) };
            Assert.Equal("", tools.GetString("never"));
            Assert.Equal(0, tools.GetInt("never"));
            Assert.Equal(0f, tools.GetFloat("never"));
            tools.SetString("name", "你好");
            tools.SetInt("level", 7);
            tools.SetFloat("volume", 0.25f);

            // Flush has to come before the second store opens the file, because the reopened
            // ToolManager gets its values from the file and not from the first store's memory.
            tools.Settings!.Flush();
            var reopened = new ToolManager { Settings = new SettingsStore(file) };
            Assert.Equal("你好", reopened.GetString("name"));
            Assert.Equal(7, reopened.GetInt("level"));
            Assert.Equal(0.25f, reopened.GetFloat("volume"));
            Assert.Equal(0, reopened.RunMode);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Settings_set_just_before_the_program_ends_are_written_when_its_scene_is_released()
    {
        string folder = Directory.CreateTempSubdirectory("kl-settings").FullName;
        try
        {
            Scene scene = GameBootstrap.CreateScene(Path.Combine(AppContext.BaseDirectory, "Content"), folder);
            // No Settings are assigned and Flush isn't called: the ToolManager must find the store
            // that CreateScene set up for the folder, and Release must write it out.
            var tools = new ToolManager();
            tools.SetInt("level", 7);
            tools.SetFloat("volume", 0.25f);
            GameBootstrap.Release(scene); // the program's exit, after the last frame or a signal

            var next = new SettingsStore(Path.Combine(folder, "settings.json"));
            Assert.Equal((7, 0.25f), (next.GetInt("level"), next.GetFloat("volume")));
        }
        finally
        {
            Scene.Current = null;
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Game_time_clock_starts_at_zero_counts_game_seconds_and_is_the_one_clock()
    {
        var scene = new Scene(new KnightLane.Engine.Threading.MainThreadQueue());
        // The clock is static but reads 0 here because constructing a Scene starts it again; time
        // left over from an earlier test would fail this line.
        Assert.Equal(0, ToolManager.UnixMSecondsNow());
        scene.Tick(0.1f);
        // Taken after one tick, so the span measured is the next 20 ticks of 0.1 s, about 2000 ms.
        long before = ToolManager.UnixMSecondsNow();
        for (int i = 0; i < 20; i++)
        {
            scene.Tick(0.1f);
        }

        long after = ToolManager.UnixMSecondsNow();
        Assert.InRange(after - before, 1999, 2001); // single-precision seconds, truncated
        Assert.Equal(after, Tools.DataHelper.UnixMSecondsNow());
        Assert.Equal(after, BrelGameEngine.GameEngine.Logic.WorldClock.GameTime());
        scene.Time.TimeScale = 0;
        scene.Tick(0.1f);
        Assert.Equal(after, ToolManager.UnixMSecondsNow()); // still while the time scale is 0
    }

    [Fact]
    public void Scripts_reach_the_clock_statically_and_catch_bad_calls_with_pcall()
    {
        using var s = new ScriptScene();
        var toolsObject = new SceneObject("tools");
        toolsObject.AddComponent<ToolManager>();
        s.Scene.Attach(toolsObject);
        s.Frames(5); // 0.5 s of game time
        // The script body runs during Add, so both clock reads see the five frames already ticked:
        // 5 × 0.1 s = 500 ms, a Lua integer that the host receives as a long.
        var script = s.Add<LuaBehaviour>("caller", """
            local T = Native.ToolManager
            now = T.UnixMSecondsNow()
            nowOnInstance = T.Instance:UnixMSecondsNow()
            okDecode, decodeError = pcall(function() return T.Instance:Base64Decode("not*base64") end)
            okFade, fadeError = pcall(function() T.Instance:SetCameraFieldView(T.Instance.SceneObject, 40) end)
            roundTrip = T.Instance:Base64Decode(T.Instance:Base64Encode("你好 <<???>>"))
            T.Instance:DoMove(self.Transform, Native.System.Numerics.Vector3(1, 2, 3), 0.5, 0)
            T.Instance:DOScale(self.Transform, 2, 0.5, 0)
            """);
        var env = script.scriptEnv!;
        Assert.Equal(500L, env["now"]);
        Assert.Equal(500L, env["nowOnInstance"]);
        Assert.Equal(false, env["okDecode"]);
        Assert.Contains("Base64Decode", (string)env["decodeError"]!, StringComparison.Ordinal);
        Assert.Equal(false, env["okFade"]);
        Assert.Contains("SetCameraFieldView", (string)env["fadeError"]!, StringComparison.Ordinal);
        Assert.Equal("你好 <<???>>", KnightLane.Engine.Scripting.LuaBytes.ForDisplay((string)env["roundTrip"]!));
        // The move and the scale last 0.5 s without delay; six frames give 0.6 s, one frame more
        // than needed, so both have reached their ends.
        s.Frames(6);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), script.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(2), script.Transform.LocalScale);
        Assert.Empty(s.Errors);
    }
}
