using KnightLane.Engine.Routines;

namespace KnightLane.Engine.Net;

/// <summary>
/// One HTTP GET as a routine wait: yield it, then read <see cref="Bytes"/>, <see cref="StatusCode"/>
/// or <see cref="Error"/>. A time limit of 0 means none. A body longer than the limit (by default the current
/// scene's <see cref="Services.SceneServices.HttpBodyLimitBytes"/>) is an error, not read to its end; so is a reply
/// that brings no byte for the stall limit (by default the scene's <see cref="Services.SceneServices.HttpStallSeconds"/>).
/// Every limit runs on real time. Never throws into the routine.
/// </summary>
public sealed class HttpGet : IWait
{
    // No redirects: an allowed host must not hand a transfer on to one that is not.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
    private readonly Task task;
    private long bytesReceived;
    private long contentLength = -1;

    public HttpGet(string url, float timeLimitSeconds = 0, long? bodyLimitBytes = null, double? stallSeconds = null)
    {
        Url = url;
        BodyLimitBytes = bodyLimitBytes ?? Scene.Current?.Services.HttpBodyLimitBytes ?? Services.SceneServices.DefaultHttpBodyLimitBytes;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(BodyLimitBytes, nameof(bodyLimitBytes));
        StallSeconds = stallSeconds ?? Scene.Current?.Services.HttpStallSeconds ?? Services.SceneServices.DefaultHttpStallSeconds;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(StallSeconds, nameof(stallSeconds));
        task = Run(url, timeLimitSeconds);
    }

    /// <summary>The longest body read, in bytes.</summary>
    public long BodyLimitBytes { get; }

    /// <summary>Seconds the request may go without a byte (the headers, then each part of the body) before it fails as stalled.</summary>
    public double StallSeconds { get; }

    public string Url { get; }

    public bool IsCompleted => task.IsCompleted;

    /// <summary>Completes when the transfer has ended, either way; for waits off the frame loop (then read <see cref="Error"/> and <see cref="Bytes"/>).</summary>
    public Task Completion => task;

    /// <summary>The body of a successful reply (status 2xx).</summary>
    public byte[]? Bytes { get; private set; }

    public int StatusCode { get; private set; }

    /// <summary>Body bytes received so far; readable from the frame loop while the transfer runs.</summary>
    public long BytesReceived => Interlocked.Read(ref bytesReceived);

    /// <summary>The body length the server announced, or -1 when it did not.</summary>
    public long ContentLength => Interlocked.Read(ref contentLength);

    /// <summary>The share of the body received, 0 to 1; 0 while the length is unknown or after a failure, 1 once done.</summary>
    public float Progress => task.IsCompleted ? (Error is null ? 1f : 0f) : ContentLength > 0 ? Math.Clamp((float)BytesReceived / ContentLength, 0f, 1f) : 0f;

    /// <summary>Null on success; otherwise why it failed ("timeout", a network error, or "HTTP 404 Not Found").</summary>
    public string? Error { get; private set; }

    public bool IsDone(GameTime time) => task.IsCompleted;

    private async Task Run(string url, float timeLimitSeconds)
    {
        using var overall = timeLimitSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeLimitSeconds)) : new CancellationTokenSource();
        // Re-armed whenever bytes arrive: a peer that stops mid-way fails here, however long the overall limit.
        using var stall = new CancellationTokenSource(TimeSpan.FromSeconds(StallSeconds));
        using var either = CancellationTokenSource.CreateLinkedTokenSource(overall.Token, stall.Token);
        try
        {
            using var reply = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, either.Token).ConfigureAwait(false);
            stall.CancelAfter(TimeSpan.FromSeconds(StallSeconds));
            StatusCode = (int)reply.StatusCode;
            if (!reply.IsSuccessStatusCode)
            {
                Error = $"HTTP {StatusCode} {reply.ReasonPhrase}";
                return;
            }
            long announced = reply.Content.Headers.ContentLength ?? -1;
            Interlocked.Exchange(ref contentLength, announced);
            if (announced > BodyLimitBytes)
            {
                Error = TooLong();
                return;
            }
            // The announced length only sizes the first buffer, and not beyond 16 MB: a server may claim anything.
            using var body = new MemoryStream((int)Math.Clamp(announced, 0, 16 << 20));
            using var stream = await reply.Content.ReadAsStreamAsync(either.Token).ConfigureAwait(false);
            byte[] chunk = new byte[81920];
            int n;
            while ((n = await stream.ReadAsync(chunk, either.Token).ConfigureAwait(false)) > 0)
            {
                stall.CancelAfter(TimeSpan.FromSeconds(StallSeconds));
                if (body.Length + n > BodyLimitBytes)
                {
                    Error = TooLong();
                    return;
                }
                body.Write(chunk, 0, n);
                Interlocked.Add(ref bytesReceived, n);
            }
            Bytes = body.ToArray();
        }
        catch (OperationCanceledException)
        {
            Error = overall.IsCancellationRequested || !stall.IsCancellationRequested
                ? "timeout"
                : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"stalled: no byte for {StallSeconds:0.###} s after {BytesReceived} bytes");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UriFormatException or InvalidOperationException)
        {
            Error = e.Message;
        }
    }

    private string TooLong() => $"the body is longer than the limit of {BodyLimitBytes} bytes";
}
