using BenchmarkDotNet.Attributes;
using BrelGameEngine.GameEngine.Data;
using KnightLane.Engine;

namespace KnightLane.Benchmarks.World;

/// <summary>One frame of 1,000 units filing themselves on the map grid.</summary>
[MemoryDiagnoser]
public class MapGridBenchmarks
{
    private const int Units = 1000;
    private readonly BaseGameObject[] units = new BaseGameObject[Units];
    private MapGrid grid = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene();
        grid = new MapGrid(1, 20000, 5000, 100, 100, new MapData());
        for (int i = 0; i < Units; i++)
        {
            units[i] = scene.CreateObject("unit" + i).AddComponent<BaseGameObject>();
            grid.MoveObject(i % 200, i / 200, units[i]);
        }
    }

    /// <summary>Every unit stays in its cell: the common frame.</summary>
    [Benchmark]
    public void AllStayInTheirCells()
    {
        for (int i = 0; i < Units; i++)
        {
            grid.MoveObject(i % 200, i / 200, units[i]);
        }
    }

    /// <summary>Every unit steps into the next cell along the lane and back on the next frame.</summary>
    [Benchmark]
    public void AllChangeCells()
    {
        int shift = ++frame & 1;
        for (int i = 0; i < Units; i++)
        {
            grid.MoveObject((i % 200) + shift, (i / 200) + 10, units[i]);
        }
    }
}
