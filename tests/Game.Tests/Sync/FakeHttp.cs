using System.Diagnostics;
using System.Net;
using System.Text;
using Caprivolt.Engine;

namespace Caprivolt.Game.Tests.Sync;

/// <summary>An HTTP handler that answers every GET with a fixed status and body, and remembers what was asked.</summary>
internal sealed class FakeHttp : HttpMessageHandler
{
    public HttpStatusCode status = HttpStatusCode.OK;
    public string body = "";
    public bool failConnection;
    public readonly List<string> Asked = new();

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        lock (Asked) Asked.Add(request.RequestUri!.ToString());
        if (failConnection) throw new HttpRequestException("connection refused");
        return Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") });
    }

    /// <summary>Steps frames until no request is in flight; the wall-clock bound only stops a hung test.</summary>
    public static void StepUntilAnswered(World w, WebRequests web)
    {
        var sw = Stopwatch.StartNew();
        do
        {
            w.Step(1 / 60f);
            if (web.InFlight > 0) Thread.Sleep(1);
        }
        while (web.InFlight > 0 && sw.Elapsed < TimeSpan.FromSeconds(20));
        Assert.Equal(0, web.InFlight);
        w.Step(1 / 60f);
    }
}
