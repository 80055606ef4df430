/*
 * Measures how fast NormalPacket rebuilds messages from a byte stream cut at arbitrary points.
 * Setup joins 10,000 frames into one buffer and fixes the list of cuts; the benchmark replays
 * those cuts into one long-lived packet, whose sink counts the messages.
 */
using BenchmarkDotNet.Attributes;
using XNetWork;

namespace KnightLane.Benchmarks.Net;

/// <summary>Reassembly of a stream of frames with 64-byte payloads, cut into chunks of random sizes.</summary>
[MemoryDiagnoser]
public class NormalPacketBenchmark
{
    private const int Messages = 10_000;

    private readonly List<(int Offset, int Count)> chunks = [];
    private byte[] stream = [];
    private NormalPacket packet = null!;
    private CountingSink sink = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(20240501);
        string body = new(Enumerable.Range(0, 48).Select(i => (char)(i * 5 + 0x30)).ToArray()); // 48 bytes: 64 in Base64
        stream = Enumerable.Range(0, Messages).SelectMany(i => GameMessageFrame.Build(1, i, body)).ToArray();
        for (int at = 0; at < stream.Length;)
        {
            // The upper bound of Next is exclusive, so a chunk is 1 to 4096 bytes. Min trims the
            // last one, and the chunks cover the stream exactly.
            int n = Math.Min(random.Next(1, 4097), stream.Length - at);
            chunks.Add((at, n));
            at += n;
        }

        sink = new CountingSink();
        packet = new NormalPacket(sink);
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public int Reassemble()
    {
        foreach ((int offset, int count) in chunks)
        {
            packet.WriteData(stream, offset, count);
        }

        // The sink is never reset, so this is a running total over the calls so far.
        return sink.Count;
    }

    private sealed class CountingSink : INetMessageSink
    {
        public int Count;

        public void PushMsg(int msgType, int moduleID, int msgID, int code, string content) => Count++;

        public void OnNetworkError(string data) => throw new InvalidOperationException(data);
    }
}
