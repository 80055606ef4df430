namespace KnightLane.App.Tests;

/// <summary>Copies of the built-in content that a test may change.</summary>
internal static class TestContent
{
    /// <summary>The built-in content copied to FOLDER/content, plus a scene "quitter" whose script quits once the session has logged in and echoed.</summary>
    public static string CopyWithQuitter(string folder)
    {
        string content = Path.Combine(folder, "content");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Content"), "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "Content"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(content, "warresource", "quitter.lua.txt"), """
            local state = require("luascripts/netstate")
            function update()
                if state.player ~= nil and state.echo ~= nil then
                    print("session ready: " .. state.player .. " / " .. state.echo)
                    Native.KnightLane.Engine.Services.PlatformInfo.Quit()
                end
            end
            """);
        File.WriteAllText(Path.Combine(content, "scenes", "quitter.scene"), """
            {"objects": [{"name": "Quitter", "components": [{"type": "Base.LuaBehaviour", "luaScript": "warresource/quitter.lua"}]}]}
            """);
        return content;
    }
}
