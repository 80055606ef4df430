using KnightLane.Engine.Content;
using KnightLane.Engine.Scripting;
using XNetWork;

namespace Base;

/// <summary>
/// The set-up every script-bound component shares: a private environment table whose metatable's
/// "__index" is the global table, "self" and the injections in it, then the script run inside it.
/// </summary>
public static class ScriptEnvironment
{
    /// <summary>
    /// The current scene's Lua environment. The program's bootstrap makes it (<see cref="Create"/>); a scene built
    /// without one gets one on first use, on the thread that asks, which is the scene's main thread.
    /// </summary>
    public static LuaEnvironment Shared
    {
        get
        {
            var services = KnightLane.Engine.Services.SceneServices.OfCurrentScene();
            return services.Lua ??= Create();
        }
    }

    /// <summary>A new environment (with the sandbox's bounds, the defaults when null), the module loader registered and "print" writing to the engine's log instead of the console.</summary>
    public static LuaEnvironment Create(KnightLane.Engine.Scripting.Sandbox.SandboxSettings? sandbox = null)
    {
        var env = new LuaEnvironment(sandbox);
        // Scripts make short-lived garbage every frame (values read from native objects); the scene's collector
        // steps every frame, which in generational mode is one small young collection.
        env.UseGenerationalCollector();
        env.AddLoader(Session.MyCustomLoader);
        env.DoString("""
            local log = Native.KnightLane.Engine.Logging.Log
            function print(...)
                local parts = {}
                for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
                log.Info(table.concat(parts, "\t"))
            end
            """, "print");
        return env;
    }

    /// <summary>Makes the private table: reads of missing names fall through to the globals, new names stay private.</summary>
    public static LuaTable CreatePrivateTable(LuaEnvironment env, object self)
    {
        var table = env.NewTable();
        using (var meta = env.NewTable())
        {
            meta.Set("__index", env.Globals);
            table.SetMetatable(meta);
        }
        table.Set("self", self);
        return table;
    }

    /// <summary>Runs the script's text as one chunk named after the text asset, inside <paramref name="scriptEnv"/>.</summary>
    public static void Run(LuaEnvironment env, LuaTable scriptEnv, TextAsset? script)
    {
        if (script is null)
        {
            return;
        }
        env.DoChunk(script.TextUtf8, script.Name, scriptEnv);
    }

    /// <summary>
    /// The whole set-up of a script-bound component: the private table with "self", the injections in
    /// array order (a later one of the same name wins), then the script run inside it. A script error
    /// propagates after the table exists, so the component keeps its table but binds nothing.
    /// </summary>
    public static LuaTable Prepare(LuaEnvironment env, object self, TextAsset? script, IEnumerable<KeyValuePair<string, object?>> injections, Action<LuaTable> keep)
    {
        var table = CreatePrivateTable(env, self);
        keep(table);
        foreach (var (name, value) in injections)
        {
            table.Set(name, value);
        }
        Run(env, table, script);
        return table;
    }

    /// <summary>The named function of the table, or null when the script did not define one.</summary>
    public static LuaFunction? Bind(LuaTable scriptEnv, string name) => scriptEnv.Get<LuaFunction>(name);
}
