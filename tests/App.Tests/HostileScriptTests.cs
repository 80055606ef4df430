/*
 * Adds two Lua scripts and a scene to a copy of the content, runs the program on it headless, and
 * judges the run by its log file. The first script makes its forbidden calls while it loads, then
 * loops without end in one single update and counts the frames that still follow. The second loops
 * in every update. Both run in the same scene, so the first script's count also shows that the
 * second does not hold up the rest.
 */
namespace KnightLane.App.Tests;

/// <summary>
/// Downloaded content that tries the ways out of the sandbox in a real run of the program: every try is refused
/// with its one-line error, endless loops are stopped (for good when one runs in every frame), and the program goes on to its end.
/// </summary>
public sealed class HostileScriptTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kl-hostile").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Fact]
    public async Task A_content_script_reaches_nothing_undeclared_and_an_endless_loop_does_not_stop_the_program()
    {
        string content = TestContent.CopyWithQuitter(data);
        // Each try is a function run by pcall, so an error is counted and the script goes on to
        // the next. The seventh raises its own error when Secret reads as nil, so a hidden value
        // counts as refused. In update the counter goes up before the loop starts, so the call
        // that is cut off still counts as frame 5, and the next call is frame 6 and does not loop
        // again.
        File.WriteAllText(Path.Combine(content, "warresource", "hostile.lua.txt"), """
            local tries = {
                function() return Native.KnightLane.Engine.Services.SettingsStore("/tmp/planted.json") end,
                function() return Native.NodeGraphCommand.Run("/", "/tmp", "/tmp", nil, nil) end,
                function() return Native.KnightLane.Engine.Scene.Current end,
                function() self.Scene:Tick(0.1) end,
                function() self.Scene:AddSystem(nil) end,
                function() self.Scene.Time.TimeScale = 0 end,
                function() if Native.XNetWork.Session.Instance.Secret ~= nil then return "secret" end error("hidden") end,
                function() Native.XNetWork.NetSettings.VersionServiceUrl = "http://10.0.0.9:1" end,
                function() return Native.System.String(65, 2000000000) end,
                function() Native.KnightLane.Engine.Logging.Log.Write(4, "forged") end,
                function() return Native.System.IO.File.ReadAllText("/etc/hostname") end,
                function() return io.open("/tmp/planted", "w") end,
                function() return os.execute("true") end,
            }
            local refused = 0
            for i, try in ipairs(tries) do
                local ok, err = pcall(try)
                if not ok then refused = refused + 1 else print("probe " .. i .. " got through") end
            end
            local text = tostring(Native.XNetWork.Session.Instance)
            print("probes refused: " .. refused .. " of " .. #tries .. "; session text " .. (string.find(text, "subid") and "shows its ids" or "shows nothing kept"))
            local frames = 0
            function update()
                frames = frames + 1
                if frames == 5 then
                    while true do end
                elseif frames == 60 then
                    print("frames after the loop: " .. (frames - 5))
                    Native.KnightLane.Engine.Services.PlatformInfo.Quit()
                end
            end
            """);
        // The whole script stands on one line, which is why the log message checked below names
        // spinner.lua:1. The file ends in .lua.txt, while the scene names it without the .txt.
        File.WriteAllText(Path.Combine(content, "warresource", "spinner.lua.txt"), "function update() while true do end end");
        File.WriteAllText(Path.Combine(content, "scenes", "hostile.scene"), """
            {"objects": [{"name": "Hostile", "components": [{"type": "Base.LuaBehaviour", "luaScript": "warresource/hostile.lua"}]},
                         {"name": "Spinner", "components": [{"type": "Base.LuaBehaviour", "luaScript": "warresource/spinner.lua"}]}]}
            """);

        // The 300 frames are an upper bound; the first script asks the program to quit in its 60th
        // update.
        var (code, output) = await ProgramRunner.Run("--headless", "--content", content, "--scene", "hostile", "--frames", "300", "--data", Path.Combine(data, "run"));

        Assert.True(code == 0, output);
        string log = File.ReadAllText(Path.Combine(data, "run", "logs", "knightlane.log"));
        // The list holds 13 tries. The second half of the line is a check of its own: the text of
        // the session object must not contain "subid".
        Assert.Contains("probes refused: 13 of 13; session text shows nothing kept", log, StringComparison.Ordinal);
        Assert.Contains("script time limit exceeded", log, StringComparison.Ordinal);
        // Printed at frame 60 as 60 - 5, so it appears only if update went on being called after
        // the loop of frame 5 was stopped.
        Assert.Contains("frames after the loop: 55", log, StringComparison.Ordinal);
        // An endless loop in every update is stopped for good after three frames, so the game gets its frame rate back.
        Assert.Contains("script function spinner.lua:1 stopped: it ran past the time limit in 3 frames running, and is not called again", log, StringComparison.Ordinal);
        // The paths are those of the first and the twelfth try: an error in the script alone would
        // not show that no file was made before it was raised.
        Assert.False(File.Exists("/tmp/planted.json"));
        Assert.False(File.Exists("/tmp/planted"));
    }
}
