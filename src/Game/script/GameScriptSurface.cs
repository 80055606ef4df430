using KnightLane.Engine.Scripting.Surface;

[assembly: ScriptSurface(typeof(GameScriptSurface))]

/// <summary>
/// What scripts may reach of the game library: the operations content scripts call. A public
/// type or member that is not declared here is refused to scripts.
/// </summary>
public sealed class GameScriptSurface : IScriptSurfaceProvider
{
    public void Declare(ScriptSurfaceBuilder surface)
    {
    }
}
