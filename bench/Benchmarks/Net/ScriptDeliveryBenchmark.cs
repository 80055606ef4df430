/*
 * Measures handing queued network messages to a Lua script. Setup attaches a message component
 * whose script counts its recvMsg calls. The benchmark pushes 1,000 messages and ticks once, so
 * the figure per message holds its push and its share of the frame.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using KnightLane.Engine;
using KnightLane.Engine.Content;
using KnightLane.Engine.Threading;

namespace KnightLane.Benchmarks.Net;

/// <summary>Queued messages delivered by one frame into a script's "recvMsg" that counts them.</summary>
[MemoryDiagnoser]
public class ScriptDeliveryBenchmark
{
    private const int Messages = 1000;
    private readonly string body = new('m', 48);
    private Scene scene = null!;
    private NetMsgBehaviour net = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new MainThreadQueue());
        var obj = new SceneObject("messages");
        net = new NetMsgBehaviour
        {
            luaScript = new TextAsset("messages.lua", Encoding.UTF8.GetBytes("n = 0 function recvMsg(t, m, id, content) n = n + 1 return 0 end")),
        };
        obj.AddComponent(net);
        scene.Attach(obj);
        // Runs the scene's first frame here, outside the measurement.
        scene.Tick(1 / 30f);
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void DeliverFrame()
    {
        for (int i = 0; i < Messages; i++)
        {
            net.PushMsg(1, 9, 902, 0, body);
        }

        scene.Tick(1 / 30f);
    }
}
