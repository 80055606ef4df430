/*
 * Times XmlParse on generated canvas files of 1,000 and 10,000 nodes. Setup writes the canvas into
 * a uniquely named temporary folder, and cleanup removes that folder together with the output.
 */
using BenchmarkDotNet.Attributes;

namespace KnightLane.Benchmarks.NodeGraph;

/// <summary>Converting a whole canvas file to its JSON file: read, order and write.</summary>
[MemoryDiagnoser]
public class NodeGraphConversionBenchmark
{
    private const int Phases = 10;

    private string _folder = "";
    private string _canvas = "";

    [Params(1_000, 10_000)]
    public int Nodes { get; set; }

    [GlobalSetup]
    public void WriteCanvas()
    {
        _folder = Path.Combine(Path.GetTempPath(), "nodegraph-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _canvas = Path.Combine(_folder, "Large.canvas.xml");
        // Integer division: 1,000 nodes give 10 phases of 100. A node count that is not a multiple
        // of Phases would be rounded down.
        CanvasGenerator.Write(_canvas, Phases, Nodes / Phases);
    }

    [GlobalCleanup]
    public void RemoveFolder() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public string Convert() => new XmlParse(Path.Combine(_folder, "out")).ParseXmlConf(_canvas);
}
