using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Scripting;

namespace Base;

/// <summary>
/// The set-up and teardown every script-bound component shares. <see cref="Open"/>: the scene's environment, its
/// collector upkeep, the private table with "self" and the injections, then the script run inside it.
/// <see cref="Close"/>: "ondestroy" runs while everything is still in place, then the bound functions and the table
/// are released.
/// </summary>
public sealed class ScriptHost
{
    /// <summary>The scene's environment the script runs in; null before <see cref="Open"/>.</summary>
    public LuaEnvironment? Environment { get; private set; }

    /// <summary>The component's private environment table; null before <see cref="Open"/> and after <see cref="Close"/>.</summary>
    public LuaTable? Table { get; set; }

    /// <summary>
    /// Runs the script for <paramref name="owner"/>. A script error propagates after the table exists, so the
    /// component keeps its table but binds nothing.
    /// </summary>
    public LuaTable Open(Component owner, TextAsset? script, IEnumerable<KeyValuePair<string, object?>> injections)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var services = owner.Scene.Services;
        Environment = services.Lua ??= ScriptEnvironment.Create();
        owner.Scene.GetOrAddSystem<ScriptCollector>();
        return ScriptEnvironment.Prepare(Environment, owner, script, injections, t => Table = t);
    }

    /// <summary>The named function of the script, or null when it defines none (or did not run).</summary>
    public LuaFunction? Bind(string name) => Table is null ? null : ScriptEnvironment.Bind(Table, name);

    /// <summary>Calls <paramref name="onDestroy"/>, then releases it, the other functions and the table, even when the call fails.</summary>
    public void Close(LuaFunction? onDestroy, params LuaFunction?[] functions)
    {
        try
        {
            onDestroy?.Call();
        }
        finally
        {
            onDestroy?.Dispose();
            foreach (var f in functions)
            {
                f?.Dispose();
            }
            Table?.Dispose();
            Table = null;
        }
    }
}
