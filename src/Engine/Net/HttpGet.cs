using KnightLane.Engine.Routines;

namespace KnightLane.Engine.Net;

/// <summary>
/// One HTTP GET as a routine wait: yield it, then read <see cref="Bytes"/>, <see cref="StatusCode"/>
/// or <see cref="Error"/>. A time limit of 0 means none. Never throws into the routine.
/// </summary>
public sealed class HttpGet : IWait
{
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly Task task;

    public HttpGet(string url, float timeLimitSeconds = 0)
    {
        Url = url;
        task = Run(url, timeLimitSeconds);
    }

    public string Url { get; }

    public bool IsCompleted => task.IsCompleted;

    /// <summary>The body of a successful reply (status 2xx).</summary>
    public byte[]? Bytes { get; private set; }

    public int StatusCode { get; private set; }

    /// <summary>Null on success; otherwise why it failed ("timeout", a network error, or "HTTP 404 Not Found").</summary>
    public string? Error { get; private set; }

    public bool IsDone(GameTime time) => task.IsCompleted;

    private async Task Run(string url, float timeLimitSeconds)
    {
        using var cts = timeLimitSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeLimitSeconds)) : new CancellationTokenSource();
        try
        {
            using var reply = await Client.GetAsync(url, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            StatusCode = (int)reply.StatusCode;
            if (!reply.IsSuccessStatusCode)
            {
                Error = $"HTTP {StatusCode} {reply.ReasonPhrase}";
                return;
            }
            Bytes = await reply.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Error = "timeout";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UriFormatException or InvalidOperationException)
        {
            Error = e.Message;
        }
    }
}
