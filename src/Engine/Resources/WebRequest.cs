namespace Caprivolt.Engine;

/// <summary>
/// One HTTP GET and, once <see cref="isDone"/>, its answer. The answer is filled in on the main
/// thread on a frame after the request was made, never inside the call that made it.
/// </summary>
public sealed class WebRequest
{
    internal WebRequest(string url, bool wantsText)
    {
        this.url = url;
        WantsText = wantsText;
    }

    public string url { get; }

    internal bool WantsText { get; }

    public bool isDone { get; private set; }

    /// <summary>No answer came: no connection, a time-out, a refused or malformed address.</summary>
    public bool isNetworkError { get; private set; }

    /// <summary>An answer came with a status outside 200–299.</summary>
    public bool isHttpError { get; private set; }

    public bool timedOut { get; private set; }

    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public long responseCode { get; private set; }

    /// <summary>What went wrong, null on success.</summary>
    public string? error { get; private set; }

    /// <summary>The body as text (for a text request, also on an HTTP error), else null.</summary>
    public string? text { get; private set; }

    /// <summary>The body's bytes (for a bytes request, also on an HTTP error), else null.</summary>
    public byte[]? data { get; private set; }

    public bool succeeded => isDone && !isNetworkError && !isHttpError;

    internal void Finish(long code, string? body, byte[]? bytes, string? failure, bool network, bool timeout)
    {
        responseCode = code;
        text = body;
        data = bytes;
        error = failure;
        isNetworkError = network;
        isHttpError = !network && (code < 200 || code > 299);
        timedOut = timeout;
        isDone = true;
    }

    public override string ToString() => isDone ? $"GET {url}: {(error ?? responseCode.ToString(System.Globalization.CultureInfo.InvariantCulture))}" : $"GET {url}: pending";
}
