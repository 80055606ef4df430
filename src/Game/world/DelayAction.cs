/// <summary>A callback the registry runs once the game-time clock has passed <see cref="actionTime"/>.</summary>
public class DelayAction
{
    /// <summary>Due time in milliseconds of game time.</summary>
    public long actionTime;

    public Action? func;
}
