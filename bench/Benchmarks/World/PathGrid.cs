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
