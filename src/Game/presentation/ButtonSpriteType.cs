/// <summary>How a <see cref="ButtonSprite"/> shows that it is pressed.</summary>
public enum ButtonSpriteType
{
    /// <summary>Tints the sprite gray while pressed.</summary>
    DEFAULT = 0,

    /// <summary>Shows the clicked sprite while pressed.</summary>
    NORMAL = 1,
}
