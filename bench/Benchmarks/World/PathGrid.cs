using BrelGameEngine.Drawing;
using Tools.AStar;

namespace KnightLane.Benchmarks.World;

/// <summary>The benchmark map: 256 × 256 cells, a quarter blocked at random with a fixed seed, two far free end points that connect.</summary>
public sealed class PathGrid
{
    public const int Size = 256;
    public const int Seed = 20240611;

    private PathGrid(byte[,] cells, Point start, Point end)
    {
        Cells = cells;
        Start = start;
        End = end;
    }

    public byte[,] Cells { get; }

    public Point Start { get; }

    public Point End { get; }

    public static PathGrid Create()
    {
        var random = new Random(Seed);
        var cells = new byte[Size, Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                cells[x, y] = random.NextDouble() < 0.25 ? (byte)0 : (byte)1;
            }
        }

        var start = new Point(2, 3);
        var end = new Point(Size - 3, Size - 4);
        cells[start.x, start.y] = 1;
        cells[end.x, end.y] = 1;
        var finder = new PathFinderFast(cells) { Formula = HeuristicFormula.Manhattan, HeuristicEstimate = 2, SearchLimit = int.MaxValue };
        if (finder.FindPath(start, end) is null)
        {
            throw new InvalidOperationException("the benchmark end points do not connect; choose another seed");
        }

        return new PathGrid(cells, start, end);
    }

    /// <summary>
    /// A suite map: <paramref name="density"/> of the cells blocked at random from <paramref name="seed"/>, and two
    /// free end points at least 200 cells apart (Manhattan) that connect, also chosen from the seed.
    /// </summary>
    public static PathGrid Random(int seed, double density)
    {
        var random = new Random(seed);
        var cells = new byte[Size, Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                cells[x, y] = random.NextDouble() < density ? (byte)0 : (byte)1;
            }
        }

        while (true)
        {
            var start = new Point(random.Next(Size), random.Next(Size));
            var end = new Point(random.Next(Size), random.Next(Size));
            if (cells[start.x, start.y] != 0 && cells[end.x, end.y] != 0
                && Math.Abs(start.x - end.x) + Math.Abs(start.y - end.y) >= 200 && Connected(cells, start, end))
            {
                return new PathGrid(cells, start, end);
            }
        }
    }

    /// <summary>The same map with the end walled in by its eight neighbours: no route.</summary>
    public PathGrid WithEndWalledIn()
    {
        var cells = (byte[,])Cells.Clone();
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                int x = End.x + dx, y = End.y + dy;
                if ((dx != 0 || dy != 0) && x is >= 0 and < Size && y is >= 0 and < Size)
                {
                    cells[x, y] = 0;
                }
            }
        }

        return new PathGrid(cells, Start, End);
    }

    /// <summary>The same map cut in two by a wall between the end points: no route, and both sides large.</summary>
    public PathGrid WithWallBetweenEnds()
    {
        var cells = (byte[,])Cells.Clone();
        int wall = (Start.x + End.x) / 2;
        for (int y = 0; y < Size; y++)
        {
            cells[wall, y] = 0;
        }

        return new PathGrid(cells, Start, End);
    }

    private static bool Connected(byte[,] cells, Point start, Point end)
    {
        var seen = new bool[Size, Size];
        var queue = new Queue<(int X, int Y)>([(start.x, start.y)]);
        seen[start.x, start.y] = true;
        while (queue.TryDequeue(out var c))
        {
            if (c.X == end.x && c.Y == end.y)
            {
                return true;
            }

            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dy = -1; dy <= 1; dy++)
                {
                    int x = c.X + dx, y = c.Y + dy;
                    if (x is >= 0 and < Size && y is >= 0 and < Size && !seen[x, y] && cells[x, y] != 0)
                    {
                        seen[x, y] = true;
                        queue.Enqueue((x, y));
                    }
                }
            }
        }

        return false;
    }

    /// <summary>A finder on this map with the settings the movement code searches with.</summary>
    public PathFinderFast NewFinder() => new(Cells)
    {
        Formula = HeuristicFormula.Manhattan,
        Diagonals = true,
        ReopenCloseNodes = true,
        HeuristicEstimate = 2,
        SearchLimit = int.MaxValue,
    };

    /// <summary>Writes the grid as JSON rows of 0 (free) and 1 (blocked), the layout the peer script reads.</summary>
    public void Export(string path)
    {
        using var writer = new StreamWriter(path);
        writer.Write($"{{\"width\":{Size},\"height\":{Size},\"start\":[{Start.x},{Start.y}],\"end\":[{End.x},{End.y}],\"rows\":[");
        for (int y = 0; y < Size; y++)
        {
            writer.Write(y == 0 ? "[" : ",[");
            for (int x = 0; x < Size; x++)
            {
                writer.Write(x == 0 ? "" : ",");
                writer.Write(Cells[x, y] == 0 ? '1' : '0');
            }

            writer.Write(']');
        }

        writer.Write("]}");
    }
}
