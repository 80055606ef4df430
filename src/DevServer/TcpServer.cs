/*
 * Listens on the configured address and runs a subclass's ServeAsync for each client as its own
 * task, so one slow client does not hold up the others. Start binds the port and launches the
 * accept loop. One token stops both the loop and the handlers, and DisposeAsync waits for all of
 * them to end. The connections list is shared by the loop and DisposeAsync, so it is touched only
 * under its lock.
 */
using System.Net;
using System.Net.Sockets;

namespace KnightLane.DevServer;

/// <summary>Accept loop of a loopback TCP server; each connection runs its handler until done or stopped.</summary>
public abstract class TcpServer : IAsyncDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stopping = new();
    private readonly List<Task> connections = [];
    private Task acceptLoop = Task.CompletedTask;

    protected TcpServer(DevServerSettings settings, int port)
    {
        Settings = settings;
        // Nothing is bound until Start. With port 0 the system picks a free port then, and Port
        // reports the real number only from that point.
        listener = new TcpListener(IPAddress.Parse(settings.Host), port);
    }

    protected DevServerSettings Settings { get; }

    /// <summary>The port the server is bound to.</summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Start()
    {
        listener.Start();
        acceptLoop = AcceptLoopAsync(stopping.Token);
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        listener.Stop();
        // The loop must have ended before the list is copied, or a client accepted late would be
        // missed by the wait below.
        await acceptLoop.ConfigureAwait(false);
        Task[] running;
        lock (connections)
        {
            running = [.. connections];
        }

        await Task.WhenAll(running).ConfigureAwait(false);
        stopping.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Serves one client; returning or throwing closes the connection.</summary>
    protected abstract Task ServeAsync(NetworkStream stream, CancellationToken stop);

    protected void Log(string line) => Settings.Log?.Invoke(line);

    private async Task AcceptLoopAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptSocketAsync(stop).ConfigureAwait(false);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }

            Task serving = RunConnectionAsync(client, stop);
            lock (connections)
            {
                // Dropping finished tasks at each accept keeps the list from growing with every
                // client served.
                connections.RemoveAll(t => t.IsCompleted);
                connections.Add(serving);
            }
        }
    }

    private async Task RunConnectionAsync(Socket client, CancellationToken stop)
    {
        // Hands control back to the accept loop at once, even if ServeAsync would run long before
        // its first await.
        await Task.Yield();
        using var stream = new NetworkStream(client, ownsSocket: true);
        try
        {
            await ServeAsync(stream, stop).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or InvalidDataException)
        {
            Log($"{GetType().Name}: connection closed: {ex.Message}");
        }
    }
}
