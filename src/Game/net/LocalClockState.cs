namespace BrelGameEngine.GameEngine.Network.Tools;

/// <summary>A scene's local wall clock record and its offset from the server's clock.</summary>
public sealed class LocalClockState
{
    public DateTime StartDateTime { get; set; }

    public int StartTickCount { get; set; }

    /// <summary>Local time minus server time, in ticks of 100 ns.</summary>
    public long LocalTimeSubServerTime { get; set; }

    /// <summary>Milliseconds since the system started; replaceable by tests.</summary>
    internal Func<int> TickCounter { get; set; } = static () => Environment.TickCount;

    /// <summary>The local date and time now; replaceable by tests.</summary>
    internal Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    /// <summary>The current scene's record; outside a scene, a fresh one (nothing recorded, no offset).</summary>
    internal static LocalClockState Current => KnightLane.Engine.Scene.Current?.Services.GetOrAdd<LocalClockState>() ?? new LocalClockState();

    internal static LocalClockState Writable => KnightLane.Engine.Services.SceneServices.OfCurrentScene().GetOrAdd<LocalClockState>();
}
