/// <summary>The one-cell map step (X, Y) of each direction value 0..7.</summary>
public static class DirectionOffsets
{
    /// <summary>X offsets indexed by direction value: 0, 1, 1, 1, 0, -1, -1, -1.</summary>
    public static ReadOnlySpan<int> XOffsets => [0, 1, 1, 1, 0, -1, -1, -1];

    /// <summary>Y offsets indexed by direction value: 1, 1, 0, -1, -1, -1, 0, 1.</summary>
    public static ReadOnlySpan<int> YOffsets => [1, 1, 0, -1, -1, -1, 0, 1];

    /// <summary>X step of a direction value; 0 for values outside 0..7.</summary>
    public static int Dx(int dir) => (uint)dir < 8u ? XOffsets[dir] : 0;

    /// <summary>Y step of a direction value; 0 for values outside 0..7.</summary>
    public static int Dy(int dir) => (uint)dir < 8u ? YOffsets[dir] : 0;
}
