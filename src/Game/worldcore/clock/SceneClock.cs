using BrelGameEngine.GameEngine.Network.Tools;
using KnightLane.Engine;

namespace BrelGameEngine.GameEngine.Logic;

/// <summary>
/// A scene's world clock. The corrected local clock is the local time when the clock was made, plus the
/// scene's program clock (which the program drives from the wall clock or the frame loop, and pauses),
/// less the server offset; game time is the scene's.
/// </summary>
public sealed class SceneClock : IWorldClock
{
    /// <summary>The clock outside any scene: the corrected wall clock, and game time 0.</summary>
    internal static readonly IWorldClock Detached = new DetachedClock();

    private readonly Scene scene;
    private readonly long origin;

    public SceneClock(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        this.scene = scene;
        origin = TimeManager.GetCorrectLocalTime() + (TimeManager.LocalTimeSubServerTime / 10000) - scene.Services.Clock.Milliseconds;
    }

    public long CorrectLocalTime() => origin + scene.Services.Clock.Milliseconds - (TimeManager.LocalTimeSubServerTime / 10000);

    public long GameTime() => ToolManager.GameMilliseconds(scene);

    private sealed class DetachedClock : IWorldClock
    {
        public long CorrectLocalTime() => TimeManager.GetCorrectLocalTime();

        public long GameTime() => 0;
    }
}
