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
        System.ArgumentNullException.ThrowIfNull(surface);
        // The update bar's figures.
        surface.Type<HotUpdateManager>("the content update")
            .Member(nameof(HotUpdateManager.UpdateFilesTotal), "files the running update fetches")
            .Member(nameof(HotUpdateManager.UpdateFilesDone), "files of the running update fetched so far")
            .Member(nameof(HotUpdateManager.UpdateBytes), "bytes the running update received so far")
            .Member(nameof(HotUpdateManager.UpdateShare), "the share of the running update done, 0 to 1, never going back");
    }
}
