using System.Diagnostics;
using KnightLane.Engine;

namespace KnightLane.App;

/// <summary>The figures of a headless run at the frame its battle (or its frame count) ended, and the real time since.</summary>
public sealed class HeadlessEnd
{
    private readonly Stopwatch since = Stopwatch.StartNew();

    private HeadlessEnd(int frames, double gameTime, int objects, int scripts) => (Frames, GameTime, Objects, Scripts) = (frames, gameTime, objects, scripts);

    public int Frames { get; }

    public double GameTime { get; }

    public int Objects { get; }

    public int Scripts { get; }

    /// <summary>Real time since the end: the wait for the game server's answer.</summary>
    public TimeSpan Waited => since.Elapsed;

    /// <summary>The figures of <paramref name="scene"/> after frame <paramref name="frame"/>.</summary>
    public static HeadlessEnd Of(Scene scene, int frame) => new(frame, scene.Time.Time, scene.Objects.Count,
        scene.Objects.Sum(o => o.Components.Count(c => c is Base.LuaBehaviour or Base.InjectedScriptComponent)));
}
