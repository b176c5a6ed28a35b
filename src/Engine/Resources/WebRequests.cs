using System.Net;
using System.Runtime.CompilerServices;

namespace Caprivolt.Engine;

/// <summary>
/// HTTP GET for text and bytes with a time-out. The request runs off the main thread; its answer
/// (success, HTTP error with status, or network error) is posted to the world's main-thread queue,
/// so handlers run on a later frame like every other platform answer.
/// </summary>
public sealed class WebRequests : IDisposable
{
    /// <summary>Answers larger than this are refused as network errors (a picture or a JSON answer is far smaller).</summary>
    public const long MaxAnswerBytes = 16 * 1024 * 1024;

    private readonly World world;
    // Made on the first request: most runs make none, and the HTTP stack costs start-up time and memory.
    private Http? http;
    private readonly CancellationTokenSource shutdown = new();
    private int inFlight;
    private volatile bool disposed;

    public float DefaultTimeoutSeconds { get; set; } = 10f;

    /// <summary>Requests whose answers have not been handed to the main thread yet.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    public WebRequests(World world) => this.world = world;

    /// <summary>What requests go through instead of the network; set before the first, disposed with this once used.</summary>
    internal HttpMessageHandler? Handler { get; init; }

    public WebRequest GetText(string url, Action<WebRequest>? onDone = null, float? timeoutSeconds = null)
        => Start(new WebRequest(url, wantsText: true), onDone, timeoutSeconds);

    public WebRequest GetBytes(string url, Action<WebRequest>? onDone = null, float? timeoutSeconds = null)
        => Start(new WebRequest(url, wantsText: false), onDone, timeoutSeconds);

    private WebRequest Start(WebRequest req, Action<WebRequest>? onDone, float? timeoutSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        float seconds = timeoutSeconds ?? DefaultTimeoutSeconds;
        if (!(seconds > 0)) seconds = DefaultTimeoutSeconds;
#pragma warning disable CA2000 // kept until this is disposed
        var client = (http ??= new Http(Handler)).client;
#pragma warning restore CA2000
        Interlocked.Increment(ref inFlight);
        _ = RunAsync(client, req, onDone, TimeSpan.FromSeconds(seconds));
        return req;
    }

    private async Task RunAsync(HttpClient client, WebRequest req, Action<WebRequest>? onDone, TimeSpan timeout)
    {
        long code = 0;
        string? body = null;
        byte[]? bytes = null;
        string? failure = null;
        bool network = false, timedOut = false;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(shutdown.Token);
        cts.CancelAfter(timeout);
        try
        {
            if (!Uri.TryCreate(req.url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new ArgumentException("not an http or https address");
            using var answer = await client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            code = (long)answer.StatusCode;
            if (req.WantsText) body = await answer.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            else bytes = await answer.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode) failure = $"HTTP {code} {answer.ReasonPhrase}";
        }
        catch (OperationCanceledException) when (!shutdown.IsCancellationRequested)
        {
            network = timedOut = true;
            failure = $"timed out after {timeout.TotalSeconds:0.###} s";
            code = 0;
            body = null;
            bytes = null;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the caller gets an answer: a request that never ends would hang its flow.
            network = true;
            failure = e.Message;
            code = 0;
            body = null;
            bytes = null;
        }

        if (disposed) return;
        world.Messages.Post(() =>
        {
            Interlocked.Decrement(ref inFlight);
            if (disposed) return;
            req.Finish(code, body, bytes, failure, network, timedOut);
            if (failure is not null) world.Log.Warning($"GET {req.url} failed: {failure}");
            if (onDone is null) return;
            try { onDone(req); }
            catch (Exception e) { world.ReportError(onDone.Target as Component, $"answer handler of GET {req.url}", e); }
        });
    }

    /// <summary>Cancels what is in flight; its answers are not delivered.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        shutdown.Cancel();
        http?.Dispose();
        shutdown.Dispose();
    }

    private sealed class Http : IDisposable
    {
        public readonly HttpClient client;

        public Http(HttpMessageHandler? handler)
        {
#pragma warning disable CA2000 // the client owns its handler and disposes it with itself
            client = new HttpClient(handler ?? new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All }, disposeHandler: true)
#pragma warning restore CA2000
            {
                Timeout = Timeout.InfiniteTimeSpan, // each request has its own
                MaxResponseContentBufferSize = MaxAnswerBytes,
            };
            client.DefaultRequestHeaders.UserAgent.ParseAdd("caprivolt/1.0");
        }

        // Not inlined: a run that made no request loads no HTTP library when it closes either.
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Dispose() => client.Dispose();
    }
}
