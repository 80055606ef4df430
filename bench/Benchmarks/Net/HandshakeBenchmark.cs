/*
 * Times a login on loopback, from opening the login connection to the first game message. Setup
 * starts the development servers once and keeps the reply that names their hosts and ports. Each
 * call builds its own connection, waits for the gate server, authenticates, and waits for the sink
 * to turn the first pushed message into a finished task.
 */
using BenchmarkDotNet.Attributes;
using KnightLane.DevServer;
using XNetWork;

namespace KnightLane.Benchmarks.Net;

/// <summary>From the login connect to the first game message (the account login answer) on loopback.</summary>
[MemoryDiagnoser]
public class HandshakeBenchmark
{
    /// <summary>
    /// Applies to each of the two waits separately, so a call can take up to about 20 seconds
    /// before failing.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private DevServers servers = null!;
    private VersionInfo reply = null!;

    [GlobalSetup]
    public async Task Setup()
    {
        servers = await DevServers.StartAsync();
        reply = servers.Reply();
    }

    [GlobalCleanup]
    public async Task Cleanup() => await servers.DisposeAsync();

    [Benchmark]
    public async Task<string> LoginToFirstGameMessage()
    {
        var first = new FirstMessage();
        var connection = new ServerConnection(first, new DevProtocol(), new HandshakeState(), action => action());
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Subscribed before connecting, so the event cannot fire unheard.
        connection.EnteredGateServer += () => entered.TrySetResult();

        connection.ConnectLoginServer(reply.account_host, reply.account_port, reply.host, reply.port);
        await entered.Task.WaitAsync(Limit);
        connection.DoAuth("bench-device");
        string content = await first.Message.Task.WaitAsync(Limit);
        connection.ResetTcpClient();
        return content;
    }

    private sealed class FirstMessage : INetMessageSink
    {
        public TaskCompletionSource<string> Message { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Only the first outcome counts: once the task is completed, TrySetResult and
        /// TrySetException do nothing.
        /// </summary>
        public void PushMsg(int msgType, int moduleID, int msgID, int code, string content) => Message.TrySetResult(content);

        public void OnNetworkError(string data) => Message.TrySetException(new InvalidOperationException(data));
    }
}
