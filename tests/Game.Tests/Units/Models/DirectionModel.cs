namespace KnightLane.Game.Tests.Units.Models;

/// <summary>The eight directions (0 up = +z, clockwise), written out again for the comparison models.</summary>
internal static class DirectionModel
{
    /// <summary>Cell steps (x, z) of directions 0..7; any other value does not step.</summary>
    public static (int X, int Z) Step(int dir) => dir switch
    {
        0 => (0, 1),
        1 => (1, 1),
        2 => (1, 0),
        3 => (1, -1),
        4 => (0, -1),
        5 => (-1, -1),
        6 => (-1, 0),
        7 => (-1, 1),
        _ => (0, 0),
    };

    /// <summary>The direction from (cx, cz) toward (tx, tz) by exact comparisons; equal points give up.</summary>
    public static int Toward(double tx, double tz, double cx, double cz)
    {
        if (tx < cx)
        {
            return tz < cz ? 5 : tz == cz ? 6 : 7;
        }

        if (tx == cx)
        {
            return tz < cz ? 4 : 0;
        }

        return tz < cz ? 3 : tz == cz ? 2 : 1;
    }

    /// <summary>The facing of a yaw of 0..360 degrees in 45-degree sectors centred on each direction.</summary>
    public static int Facing(double yaw)
    {
        double a = yaw > 180 ? yaw - 360 : yaw;
        return (int)Math.Floor((a + 22.5) / 45.0) switch
        {
            4 => 4, // [157.5, 202.5)
            -4 => 4, // below -157.5
            int s when s >= 0 => s,
            int s => s + 8,
        };
    }

    /// <summary>The order in which a unit tries directions from <paramref name="dir"/>: dir, dir, dir+1, dir-1, … dir-3.</summary>
    public static IEnumerable<int> TryOrder(int dir)
    {
        int[] turns = [0, 0, 1, -1, 2, -2, 3, -3];
        foreach (int t in turns)
        {
            yield return t >= 0 ? (dir + t) % 8 : dir + t < 0 ? dir + t + 8 : dir + t;
        }
    }
}
