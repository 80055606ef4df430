using KnightLane.Engine.Routines;

namespace KnightLane.Engine.Net;

/// <summary>
/// One HTTP GET as a routine wait: yield it, then read <see cref="Bytes"/>, <see cref="StatusCode"/>
/// or <see cref="Error"/>. A time limit of 0 means none. A body longer than the limit (by default the current
/// scene's <see cref="Services.SceneServices.HttpBodyLimitBytes"/>) is an error, not read to its end. Never throws
/// into the routine.
/// </summary>
public sealed class HttpGet : IWait
{
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly Task task;

    public HttpGet(string url, float timeLimitSeconds = 0, long? bodyLimitBytes = null)
    {
        Url = url;
        BodyLimitBytes = bodyLimitBytes ?? Scene.Current?.Services.HttpBodyLimitBytes ?? Services.SceneServices.DefaultHttpBodyLimitBytes;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(BodyLimitBytes, nameof(bodyLimitBytes));
        task = Run(url, timeLimitSeconds);
    }

    /// <summary>The longest body read, in bytes.</summary>
    public long BodyLimitBytes { get; }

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
            using var reply = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            StatusCode = (int)reply.StatusCode;
            if (!reply.IsSuccessStatusCode)
            {
                Error = $"HTTP {StatusCode} {reply.ReasonPhrase}";
                return;
            }
            if (reply.Content.Headers.ContentLength > BodyLimitBytes)
            {
                Error = TooLong();
                return;
            }
            Bytes = await ReadBounded(reply.Content, cts.Token).ConfigureAwait(false);
            if (Bytes is null)
            {
                Error = TooLong();
            }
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

    private string TooLong() => $"the body is longer than the limit of {BodyLimitBytes} bytes";

    /// <summary>The whole body, or null as soon as it runs past the limit.</summary>
    private async Task<byte[]?> ReadBounded(HttpContent content, CancellationToken cancel)
    {
        using var body = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var kept = new MemoryStream();
        byte[] chunk = new byte[81920];
        int n;
        while ((n = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + n > BodyLimitBytes)
            {
                return null;
            }
            kept.Write(chunk, 0, n);
        }
        return kept.ToArray();
    }
}
