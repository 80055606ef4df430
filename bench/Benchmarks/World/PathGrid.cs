using BrelGameEngine.Drawing;
using Tools.AStar;

namespace KnightLane.Benchmarks.World;

/// <summary>A benchmark map: a square walkability grid (0 blocked, 1 free) whose side is a power of two, and two free end points.</summary>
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

    public int Side => Cells.GetLength(0);

    /// <summary>The single-search benchmark's map: 256 × 256 cells, a quarter blocked with a fixed seed, far end points that connect.</summary>
    public static PathGrid Create()
    {
        var random = new Random(Seed);
        byte[,] cells = Scatter(random, Size, 0.25);
        var start = new Point(2, 3);
        var end = new Point(Size - 3, Size - 4);
        cells[start.x, start.y] = 1;
        cells[end.x, end.y] = 1;
        if (!Connected(cells, start, end))
        {
            throw new InvalidOperationException("the benchmark end points do not connect; choose another seed");
        }

        return new PathGrid(cells, start, end);
    }

    /// <summary>
    /// <paramref name="density"/> of the cells blocked at random from <paramref name="seed"/>, and two free end points
    /// that connect, at least 0.78 of the side apart on each axis together (200 cells on 256 × 256), also from the seed.
    /// </summary>
    public static PathGrid Random(int seed, double density, int side = Size)
    {
        var random = new Random(seed);
        byte[,] cells = Scatter(random, side, density);
        int apart = side * 200 / 256;
        while (true)
        {
            var start = new Point(random.Next(side), random.Next(side));
            var end = new Point(random.Next(side), random.Next(side));
            if (cells[start.x, start.y] != 0 && cells[end.x, end.y] != 0
                && Math.Abs(start.x - end.x) + Math.Abs(start.y - end.y) >= apart && Connected(cells, start, end))
            {
                return new PathGrid(cells, start, end);
            }
        }
    }

    /// <summary>
    /// A maze of corridors <paramref name="corridor"/> cells wide between walls one cell thick, carved depth first
    /// from the seed (one way between any two places), from one corner to the opposite one.
    /// </summary>
    public static PathGrid Maze(int seed, int corridor, int side = Size)
    {
        var random = new Random(seed);
        var cells = new byte[side, side];
        int pitch = corridor + 1, rooms = (side - 1) / pitch;
        var seen = new bool[rooms, rooms];
        var stack = new Stack<(int X, int Y)>([(0, 0)]);
        seen[0, 0] = true;
        Carve(0, 0, 0, 0);
        (int X, int Y)[] steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        var next = new List<(int X, int Y)>(4);
        while (stack.TryPeek(out var at))
        {
            next.Clear();
            foreach (var (dx, dy) in steps)
            {
                int x = at.X + dx, y = at.Y + dy;
                if (x >= 0 && y >= 0 && x < rooms && y < rooms && !seen[x, y])
                {
                    next.Add((x, y));
                }
            }

            if (next.Count == 0)
            {
                stack.Pop();
                continue;
            }

            var n = next[random.Next(next.Count)];
            seen[n.X, n.Y] = true;
            Carve(Math.Min(at.X, n.X), Math.Min(at.Y, n.Y), Math.Abs(n.X - at.X), Math.Abs(n.Y - at.Y));
            stack.Push(n);
        }

        int far = 1 + ((rooms - 1) * pitch);
        return new PathGrid(cells, new Point(1, 1), new Point(far, far));

        // Frees the corridor square of a maze cell and, for a step, the wall towards its neighbour.
        void Carve(int mx, int my, int stepX, int stepY)
        {
            int x0 = 1 + (mx * pitch), y0 = 1 + (my * pitch);
            for (int x = x0; x < x0 + corridor + (stepX * pitch); x++)
            {
                for (int y = y0; y < y0 + corridor + (stepY * pitch); y++)
                {
                    cells[x, y] = 1;
                }
            }
        }
    }

    /// <summary>Rooms 15 cells square behind walls one cell thick, each inner wall with a door two cells wide at a place from the seed; corner to corner.</summary>
    public static PathGrid Rooms(int seed, int side = Size)
    {
        var random = new Random(seed);
        var cells = new byte[side, side];
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                cells[x, y] = x % 16 == 0 || y % 16 == 0 ? (byte)0 : (byte)1;
            }
        }

        for (int a = 16; a < side; a += 16)
        {
            for (int b = 0; b < side; b += 16)
            {
                int door = b + 1 + random.Next(13);
                cells[a, door] = cells[a, door + 1] = 1;
                door = b + 1 + random.Next(13);
                cells[door, a] = cells[door + 1, a] = 1;
            }
        }

        return new PathGrid(cells, new Point(3, 5), new Point(side - 4, side - 6));
    }

    /// <summary>A field without obstacles, corner to corner off the diagonal.</summary>
    public static PathGrid Open(int side = Size)
    {
        var cells = new byte[side, side];
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                cells[x, y] = 1;
            }
        }

        return new PathGrid(cells, new Point(2, 9), new Point(side - 3, side - 40));
    }

    /// <summary>
    /// A snake: walls across the whole map every fourth column, each with a gap of one cell at the top and the bottom
    /// in turn, so the only way winds through every corridor (three cells wide).
    /// </summary>
    public static PathGrid Snake(int side = Size)
    {
        var cells = new byte[side, side];
        for (int x = 0; x < side; x++)
        {
            for (int y = 0; y < side; y++)
            {
                bool wall = x % 4 == 0 && x > 0 && y != (x % 8 == 0 ? 0 : side - 1);
                cells[x, y] = wall ? (byte)0 : (byte)1;
            }
        }

        return new PathGrid(cells, new Point(1, 1), new Point(side - 2, side / 2));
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
                if ((dx != 0 || dy != 0) && x >= 0 && x < Side && y >= 0 && y < Side)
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
        for (int y = 0; y < Side; y++)
        {
            cells[wall, y] = 0;
        }

        return new PathGrid(cells, Start, End);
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
        writer.Write($"{{\"width\":{Side},\"height\":{Side},\"start\":[{Start.x},{Start.y}],\"end\":[{End.x},{End.y}],\"rows\":[");
        for (int y = 0; y < Side; y++)
        {
            writer.Write(y == 0 ? "[" : ",[");
            for (int x = 0; x < Side; x++)
            {
                writer.Write(x == 0 ? "" : ",");
                writer.Write(Cells[x, y] == 0 ? '1' : '0');
            }

            writer.Write(']');
        }

        writer.Write("]}");
    }

    private static byte[,] Scatter(Random random, int side, double density)
    {
        var cells = new byte[side, side];
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                cells[x, y] = random.NextDouble() < density ? (byte)0 : (byte)1;
            }
        }

        return cells;
    }

    private static bool Connected(byte[,] cells, Point start, Point end)
    {
        int side = cells.GetLength(0);
        var seen = new bool[side, side];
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
                    if (x >= 0 && x < side && y >= 0 && y < side && !seen[x, y] && cells[x, y] != 0)
                    {
                        seen[x, y] = true;
                        queue.Enqueue((x, y));
                    }
                }
            }
        }

        return false;
    }
}
