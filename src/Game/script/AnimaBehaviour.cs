using KnightLane.Engine.Rendering;
using KnightLane.Engine.Scripting;

namespace Base;

/// <summary>A script bound to an animated object; "Play" receives the two strings of an animation event (from the object's animation controller too).</summary>
public sealed class AnimaBehaviour : InjectedScriptComponent, IAnimationEventReceiver
{
    [NonSerialized] public LuaFunction? luaPlay;

    /// <summary>Calls the script's "Play" with the two strings; its integer result is not used.</summary>
    public void Play(string value1, string value2) => luaPlay?.Call(value1, value2);

    void IAnimationEventReceiver.OnAnimationEvent(string value1, string value2) => Play(value1, value2);

    protected override void BindEvents(LuaTable env) => luaPlay = ScriptEnvironment.Bind(env, "Play");

    protected override void DropEvents()
    {
        // Destruction drops only the common functions; "Play" stays bound, so a late animation event still reaches the script.
    }
}
