/*
 * Checks web requests from start to callback against a local HTTP server that the constructor
 * starts for the test and Dispose stops. Serve accepts connections on its own thread and hands
 * them to Answer on the thread pool, while the test thread steps the world's frames. Answers cross
 * from the network to the test thread through the world's message queue, so a request is not done
 * until a frame has been stepped after its answer came in. StepUntilDone wraps that loop for tests
 * that do not care about the exact frame.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Caprivolt.Engine.Tests.Support;

namespace Caprivolt.Engine.Tests.Resources;

/// <summary>GETs against a tiny server on 127.0.0.1; nothing leaves the machine.</summary>
public sealed class WebRequestsTests : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// Holds the /slow answer back until Dispose sets it.
    /// </summary>
    private readonly ManualResetEventSlim release = new();
    private readonly string baseUrl;
    private readonly Thread serverThread;

    public WebRequestsTests()
    {
        int port = FreePort();
        baseUrl = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(baseUrl);
        listener.Start();
        // A background thread, so a listener still waiting for a connection cannot keep the test
        // process alive.
        serverThread = new Thread(Serve) { IsBackground = true };
        serverThread.Start();
    }

    private static int FreePort()
    {
        // Port 0 asks the system for a free port, which is read back before the listener is
        // stopped. Once stopped, nothing listens there, which the refused-connection test relies
        // on.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Blocks until a request comes. Stopping the listener makes it throw, and that
            // exception is how the thread ends.
            try { ctx = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Answering on the pool lets the loop take the next request while a /slow one is still
            // waiting.
            ThreadPool.QueueUserWorkItem(_ => Answer(ctx));
        }
    }

    private void Answer(HttpListenerContext ctx)
    {
        try
        {
            var path = ctx.Request.Url!.AbsolutePath;
            byte[] body;
            switch (path)
            {
                case "/geo":
                    ctx.Response.ContentType = "application/json; charset=utf-8";
                    // The ñ takes two bytes in UTF-8, so reading the body with a wrong encoding
                    // would show in the expected text.
                    body = Encoding.UTF8.GetBytes("{\"country\":\"España\"}");
                    break;
                case "/picture":
                    ctx.Response.ContentType = "image/png";
                    // The byte 255 cannot occur in UTF-8, so a body passed through text on its way
                    // would come back changed.
                    body = [0x89, 0x50, 0x4E, 0x47, 0, 1, 2, 255];
                    break;
                case "/slow":
                    // The 30 seconds are an upper bound; the client in the time-out test gives up
                    // after 0.2.
                    release.Wait(TimeSpan.FromSeconds(30));
                    body = "late"u8.ToArray();
                    break;
                default:
                    ctx.Response.StatusCode = 404;
                    body = "no such thing"u8.ToArray();
                    break;
            }
            // Throws when the client has gone or the listener is closed, which is normal for /slow
            // and is swallowed below.
            ctx.Response.OutputStream.Write(body);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    public void Dispose()
    {
        // Set before the listener stops, so a waiting /slow answer is let go at once instead of
        // after its 30 seconds.
        release.Set();
        listener.Stop();
        listener.Close();
    }

    /// <summary>Steps frames until the request is done; the wall-clock bound only stops a hung test.</summary>
    private static void StepUntilDone(World w, WebRequest req)
    {
        var sw = Stopwatch.StartNew();
        while (!req.isDone && sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            w.Step(Frames.Step);
            // Gives the server and the network real time to work, since stepping frames alone does
            // not wait for them.
            if (!req.isDone) Thread.Sleep(2);
        }
        Assert.True(req.isDone, "no answer");
    }

    [Fact]
    public void A_text_answer_arrives_on_the_main_thread_on_a_later_frame()
    {
        using var w = Frames.NewWorld();
        using var web = new WebRequests(w);
        int calledOnThread = -1, calledOnFrame = -1;
        var req = web.GetText(baseUrl + "geo", r =>
        {
            calledOnThread = Environment.CurrentManagedThreadId;
            calledOnFrame = w.Time.frameCount;
        });
        // GetText returns before the answer, so the caller can hold the request before its
        // callback runs.
        Assert.False(req.isDone);

        // Even once the answer is in, it waits for a frame.
        var sw = Stopwatch.StartNew();
        while (w.Messages.Pending == 0 && sw.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(2);
        Assert.False(req.isDone);
        Assert.Equal(-1, calledOnFrame);
        // This is the world's first frame, hence the callback's frame number of 1 below.
        w.Step(Frames.Step);

        Assert.True(req.isDone);
        Assert.True(req.succeeded);
        Assert.Equal(200, req.responseCode);
        Assert.Equal("{\"country\":\"España\"}", req.text);
        Assert.Null(req.error);
        Assert.Equal(Environment.CurrentManagedThreadId, calledOnThread);
        Assert.Equal(1, calledOnFrame);
        Assert.Equal(0, web.InFlight);
    }

    [Fact]
    public void Bytes_arrive_unchanged()
    {
        using var w = Frames.NewWorld();
        using var web = new WebRequests(w);
        var req = web.GetBytes(baseUrl + "picture");
        StepUntilDone(w, req);
        Assert.True(req.succeeded);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0, 1, 2, 255 }, req.data);
    }

    [Fact]
    public void A_missing_page_is_an_http_error_with_its_status_and_body()
    {
        using var w = Frames.NewWorld();
        using var web = new WebRequests(w);
        var req = web.GetText(baseUrl + "nothing-here");
        StepUntilDone(w, req);
        Assert.True(req.isHttpError);
        Assert.False(req.isNetworkError);
        Assert.Equal(404, req.responseCode);
        Assert.Equal("no such thing", req.text);
        Assert.Contains("404", req.error);
        // The failure is also logged as a warning that contains the address.
        Assert.True(w.Log.Contains("nothing-here", Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void A_silent_server_is_a_network_error_after_the_time_out()
    {
        using var w = Frames.NewWorld();
        using var web = new WebRequests(w);
        var req = web.GetText(baseUrl + "slow", timeoutSeconds: 0.2f);
        StepUntilDone(w, req);
        Assert.True(req.isNetworkError);
        Assert.True(req.timedOut);
        Assert.False(req.isHttpError);
        // No status line arrived, so the code stays 0, which tells a time-out from an HTTP error.
        Assert.Equal(0, req.responseCode);
        Assert.Null(req.text);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/passwd")]
    public void A_bad_address_is_a_network_error_answered_on_a_later_frame(string url)
    {
        using var w = Frames.NewWorld();
        using var web = new WebRequests(w);
        bool called = false;
        var req = web.GetText(url, _ => called = true);
        // Even an address rejected without any network use must not call back from inside GetText,
        // so callers see one order of events for good and bad addresses.
        Assert.False(called);
        StepUntilDone(w, req);
        Assert.True(called);
        Assert.True(req.isNetworkError);
        Assert.Null(req.text);
    }

    [Fact]
    public void A_refused_connection_is_a_network_error()
    {
        using var w = Frames.NewWorld();
        using var web = new WebRequests(w);
        var req = web.GetText($"http://127.0.0.1:{FreePort()}/", timeoutSeconds: 5);
        StepUntilDone(w, req);
        Assert.True(req.isNetworkError);
        // The refusal comes from the connection, not from the 5-second limit running out.
        Assert.False(req.timedOut);
        Assert.NotNull(req.error);
    }

    [Fact]
    public void The_http_library_is_loaded_by_the_first_request_not_before()
    {
        // Works on the engine types that FreshLibraries hands out, through reflection, because the
        // test class's own compile-time types are not the ones being watched. IDisposable can
        // still be cast to, as it belongs to the runtime's core library.
        using var fresh = new FreshLibraries("System.Net.Http");
        var world = Activator.CreateInstance(fresh.TypeOf(typeof(World)), 1, null)!;
        var webType = fresh.TypeOf(typeof(WebRequests));
        using var web = (IDisposable)Activator.CreateInstance(webType, world)!;
        Assert.Empty(fresh.Loaded);
        // Reflection does not fill in optional parameters, so the callback and the time-out are
        // passed as null. A bad address is enough to bring the library in, with no request sent.
        webType.GetMethod(nameof(WebRequests.GetText))!.Invoke(web, ["not a url", null, null]);
        Assert.Equal(["System.Net.Http"], fresh.Loaded);
    }
}
