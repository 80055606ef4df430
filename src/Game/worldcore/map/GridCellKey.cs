namespace BrelGameEngine.GameEngine.Data;

/// <summary>The key of one map-grid cell; its text form is "X_Y" (for example 12_7, minus signs kept).</summary>
public readonly record struct GridCellKey(int X, int Y)
{
    public override string ToString() => $"{X}_{Y}";
}
