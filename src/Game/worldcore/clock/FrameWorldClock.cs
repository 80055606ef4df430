using KnightLane.Engine;

/// <summary>
/// Makes the scene's world clock follow the frame loop's real time while this component lives. In a window
/// that is the wall clock; in a headless run it advances by the fixed step, so that storyboards move units as far
/// per frame as they would in a window and a run replays exactly. Game time is left as it is.
/// </summary>
public sealed class FrameWorldClock : Component
{
    private bool previous;

    protected override void Awake()
    {
        previous = Scene.Services.Clock.FollowsFrames;
        Scene.Services.Clock.FollowsFrames = true;
    }

    protected override void OnDestroy() => Scene.Services.Clock.FollowsFrames = previous;
}
