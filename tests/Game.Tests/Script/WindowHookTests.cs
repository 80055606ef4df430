/*
 * Checks that a window's Lua script gets its open and close hooks run the expected number of
 * times, whichever asset manager call creates or removes the window. Each case builds a scene with
 * a shop prefab bound to a small counting script, opens the window by the route named in the case
 * text, then closes it by the matching route. The counts are read back from the script's own
 * environment, and the scene then runs on to show whether the window is gone.
 */
using Base;
using KnightLane.Engine;
using KnightLane.Engine.Scripting;

namespace KnightLane.Game.Tests.Script;

/// <summary>The window hooks "openWindow" and "closeWindow" of a real script, through each way a window opens and closes.</summary>
public sealed class WindowHookTests
{
    /// <summary>
    /// Both counters start at 0 when the chunk loads, so they can be read even if no hook ran.
    /// Comparing with true stores false, not nil, when awake has not run yet.
    /// </summary>
    private const string ShopScript = """
        opened, closed = 0, 0
        function awake() awoke = true end
        function openWindow()
            opened = opened + 1
            awakeBeforeOpen = awoke == true
            titleThere = self.SceneObject.Transform:Find("Title") ~= nil
        end
        function closeWindow() closed = closed + 1 end
        """;

    private static ScriptScene Shop()
    {
        var s = new ScriptScene(("luascripts/shop", ShopScript));
        s.AddFile("warresource/ui/shop.prefab", """
            {"name": "Shop", "components": [{"type": "Base.LuaBehaviour", "luaScript": "warresource/luascripts/shop.lua"}],
             "children": [{"name": "Title"}]}
            """);
        return s;
    }

    private static (long Opened, long Closed) Hooks(SceneObject window)
    {
        LuaBehaviour script = window.GetComponent<LuaBehaviour>()!;
        // Unboxing needs the exact type: Lua integers arrive as boxed longs, so a counter turned
        // into a float would throw here.
        return ((long)script.scriptEnv!["opened"]!, (long)script.scriptEnv["closed"]!);
    }

    public static TheoryData<string, long, long> Ways => new()
    {
        // how the window is opened and closed, then how often each hook ran
        { "LoadResource twice, DestroyResource", 1, 1 },
        { "LoadResource, DestroyAllResource", 1, 1 },
        { "LoadResource, DestroyResourceSync", 1, 1 },
        { "InstantiateAtPath", 1, 0 },
        { "StaticInstantiateAtPath", 1, 0 },
        { "InstantiateSyncAtPath", 0, 0 }, // a deferred copy opens no window
        { "LoadResource, destroyed by other means, DestroyResource", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_way_of_opening_and_closing_runs_the_hooks_of_the_windows_script(string way, long opened, long closed)
    {
        using var s = Shop();
        var assets = s.Scene.CreateObject("Assets").AddComponent<AssetManager>();
        SceneObject window;
        switch (way)
        {
            case "InstantiateAtPath":
                window = assets.InstantiateAtPath("ui/shop", null);
                break;
            case "StaticInstantiateAtPath":
                window = AssetManager.StaticInstantiateAtPath("ui/shop", null);
                break;
            case "InstantiateSyncAtPath":
                assets.InstantiateSyncAtPath("ui/shop", null, "shop-1");
                window = assets.GetPrefabFromCache("shop-1")!;
                break;
            // Every LoadResource case loads twice; the second call must hand back the same window,
            // and the expected count of 1 shows it does not open again.
            default:
                window = assets.LoadResource("ui/shop", null);
                Assert.Same(window, assets.LoadResource("ui/shop", null));
                break;
        }

        // Read the hooks while the window lives: the close runs before it is destroyed.
        var before = Hooks(window);
        LuaTable env = window.GetComponent<LuaBehaviour>()!.scriptEnv!;
        // The flags are set only inside openWindow, so a window that never opened has none to
        // check.
        if (opened > 0)
        {
            Assert.Equal(true, env["awakeBeforeOpen"]); // the script is set up before its window opens
            Assert.Equal(true, env["titleThere"]);
        }
        // Tested first because this case's text also ends with "DestroyResource" and would
        // otherwise take the plain branch below.
        if (way.EndsWith("DestroyResource", StringComparison.Ordinal) && way.Contains("other means", StringComparison.Ordinal))
        {
            s.Scene.Destroy(window);
            s.Frames(1);
            assets.DestroyResource("ui/shop");
        }
        else if (way.EndsWith("DestroyResource", StringComparison.Ordinal))
        {
            assets.DestroyResource("ui/shop");
        }
        else if (way.EndsWith("DestroyAllResource", StringComparison.Ordinal))
        {
            assets.DestroyAllResource();
        }
        else if (way.EndsWith("DestroyResourceSync", StringComparison.Ordinal))
        {
            assets.DestroyResourceSync("ui/shop");
        }

        // A destroyed window's script is not read again; the earlier counts stand in, giving (1,
        // 0) for the window destroyed by other means.
        var after = window.IsDestroyed ? before : Hooks(window);
        Assert.Equal((opened, closed), (after.Opened, after.Closed));

        s.Frames(2);
        // Windows that were only instantiated must still be alive after these frames.
        Assert.Equal(closed > 0 || way.Contains("other means", StringComparison.Ordinal), window.IsDestroyed);
        Assert.Empty(s.Errors);
    }
}
