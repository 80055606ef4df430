namespace KnightLane.Engine.Routines;

/// <summary>Waits until a condition holds; the condition is checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool IsDone(GameTime time) => condition();
}
