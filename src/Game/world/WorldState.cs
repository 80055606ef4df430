using KnightLane.Engine;

/// <summary>A scene's world registry state: the units by name and the callbacks waiting for their game time.</summary>
public sealed class WorldState
{
    /// <summary>The current scene's state, made on first use; an error when no scene is current.</summary>
    public static WorldState Current =>
        (Scene.Current ?? throw new InvalidOperationException("the world lives in a scene: none is current")).Services.GetOrAdd<WorldState>();

    public Dictionary<string, SceneObject> Entities { get; } = [];

    public List<DelayAction> DelayActions { get; } = [];

    private Tools.AStar.PathFinderFast? finder;

    /// <summary>
    /// The path finder of a walkability grid, made once per grid: its work matrix (one entry per cell) is
    /// reused by every request instead of being allocated anew.
    /// </summary>
    public Tools.AStar.PathFinderFast FinderFor(byte[,] grid, Func<byte[,], Tools.AStar.PathFinderFast> create)
    {
        if (finder is null || !ReferenceEquals(finder.Grid, grid))
        {
            finder = create(grid);
        }
        return finder;
    }

    /// <summary>
    /// Runs, in the order they were added, the callbacks whose time has passed. Each is taken off the list before it
    /// runs, and one that throws is logged without keeping the others from running; a callback added meanwhile waits
    /// for the next pass.
    /// </summary>
    public void RunDueDelayActions(long now)
    {
        List<DelayAction>? due = null;
        for (int i = 0; i < DelayActions.Count; i++)
        {
            if (DelayActions[i].actionTime < now)
            {
                (due ??= []).Add(DelayActions[i]);
            }
        }
        if (due is null)
        {
            return;
        }
        foreach (DelayAction action in due)
        {
            DelayActions.Remove(action);
        }
        foreach (DelayAction action in due)
        {
            try
            {
                action.func?.Invoke();
            }
            catch (Exception e)
            {
                KnightLane.Engine.Logging.Log.Exception(e, "delayed callback");
            }
        }
    }
}
