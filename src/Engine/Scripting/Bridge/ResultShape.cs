namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>How many values a member hands back to Lua, which picks its Lua-side wrapper.</summary>
internal enum ResultShape
{
    None,
    One,
    Many,
}
