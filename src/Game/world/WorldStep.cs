using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;

/// <summary>
/// The world's per-frame work at fixed places in the frame, wherever the registry stands in the scene file: the
/// storyboards advance before the components' updates, so every script's update sees this frame's moves and turns;
/// after them a click may select a unit (a script's update may first give up the old selection) and the due
/// delayed callbacks run.
/// </summary>
public sealed class WorldStep : ISceneSystem
{
    public void PreUpdate(Scene scene)
    {
        if (LiveManager(scene) is not null)
        {
            StoryBoard.runStoryBoards(false);
        }
    }

    public void Update(Scene scene)
    {
        if (LiveManager(scene) is { } manager)
        {
            manager.SelEntity();
            scene.Services.GetOrAdd<WorldState>().RunDueDelayActions(WorldClock.GameTime());
        }
    }

    private static GameManager? LiveManager(Scene scene) =>
        scene.Services.Instance<GameManager>() is { IsActiveAndEnabled: true, IsDestroyed: false } manager ? manager : null;
}
