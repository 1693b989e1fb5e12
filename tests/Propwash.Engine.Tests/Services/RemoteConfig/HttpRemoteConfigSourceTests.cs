/*
 * Checks how HttpRemoteConfigSource turns a server's answer into text or a
 * RemoteConfigFetchException, and that RemoteConfigService passes a good answer on. The
 * constructor starts a listener on a free port; a test then calls Serve to line up one answer and
 * fetches from _url. Serve must come first, because Fetch blocks the test until the answer or the
 * failure is there. The last test goes through the service instead, so it has to tick a runtime to
 * get its notice.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Propwash.Engine.Services.RemoteConfig;

namespace Propwash.Engine.Tests.Services.RemoteConfig;

/// <summary>Real HTTP against a listener on 127.0.0.1; every wait is bounded.</summary>
public sealed class HttpRemoteConfigSourceTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Uri _url;
    private readonly CancellationTokenSource _stop = new();

    public HttpRemoteConfigSourceTests()
    {
        // The listener's prefix needs a concrete port, so one is found beforehand.
        int port = FreePort();
        _url = new Uri($"http://127.0.0.1:{port}/config.json");
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
    }

    public void Dispose()
    {
        // Cancelling ends an answer still in its delay, and closing ends a wait for a request that
        // never came. Serve swallows the exceptions both cause.
        _stop.Cancel();
        _listener.Close();
    }

    private void Serve(int status, string body, TimeSpan delay = default)
    {
        // Runs in the background and handles a single request; a second fetch in the same test
        // needs another Serve.
        _ = Task.Run(async () =>
        {
            try
            {
                var context = await _listener.GetContextAsync();
                if (delay > TimeSpan.Zero) await Task.Delay(delay, _stop.Token);
                var bytes = Encoding.UTF8.GetBytes(body);
                context.Response.StatusCode = status;
                context.Response.ContentType = "application/json";
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException)
            {
            }
        });
    }

    private static string Fetch(HttpRemoteConfigSource source, out string? failure)
    {
        failure = null;
        try
        {
            // The 10 seconds only guard the test run. If they pass, the TimeoutException is not
            // caught below and fails the test, so it cannot be mistaken for the source's own
            // time-out.
            return source.FetchAsync(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        }
        catch (RemoteConfigFetchException e)
        {
            failure = e.Message;
            return "";
        }
    }

    [Fact]
    public void Gets_the_body_of_a_good_answer()
    {
        Serve(200, """{"ad_frequency": 90}""");
        using var source = new HttpRemoteConfigSource(_url, TimeSpan.FromSeconds(5));
        Assert.Equal("""{"ad_frequency": 90}""", Fetch(source, out var failure));
        Assert.Null(failure);
    }

    [Fact]
    public void An_error_status_is_a_failure_naming_it()
    {
        Serve(503, "busy");
        using var source = new HttpRemoteConfigSource(_url, TimeSpan.FromSeconds(5));
        Fetch(source, out var failure);
        Assert.Contains("HTTP 503", failure);
    }

    [Fact]
    public void A_slow_server_is_given_up_on_after_the_time_out()
    {
        // The answer is due after 5 seconds and the source waits 200 milliseconds, a gap wide
        // enough for a slow machine.
        Serve(200, "{}", delay: TimeSpan.FromSeconds(5));
        using var source = new HttpRemoteConfigSource(_url, TimeSpan.FromMilliseconds(200));
        Fetch(source, out var failure);
        Assert.Contains("no answer within", failure);
    }

    [Fact]
    public void Through_the_service_a_good_answer_is_remote()
    {
        Serve(200, """{"ad_frequency": 90, "rate_delay": 30}""");
        using var runtime = new Runtime();
        using var service = new RemoteConfigService(runtime, new RemoteConfigOptions { Url = _url, Timeout = TimeSpan.FromSeconds(5) });
        var notices = new List<RemoteConfigResponse>();
        service.FetchCompleted += notices.Add;
        service.FetchConfigs();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // The answer arrives on another thread but the notice is raised in a tick, so the loop
        // keeps ticking and sleeps briefly to give the request time.
        while (notices.Count == 0 && DateTime.UtcNow < deadline)
        {
            runtime.Tick(1f / 60f);
            Thread.Sleep(5);
        }
        Assert.Equal(RemoteConfigOrigin.Remote, Assert.Single(notices).Origin);
        Assert.Equal(30, service.GetInt("rate_delay", 0));
    }

    private static int FreePort()
    {
        // Port 0 asks the system to pick a free port; stopping the probe releases it for the
        // listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
