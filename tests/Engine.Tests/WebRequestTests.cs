/*
 * Sends web requests to a loopback HTTP server while ticking the engine by hand, and checks the
 * result, status, error text and the behaviour of the virtual clock. In most tests Run starts the
 * prober's coroutine and ticks until it has noted the end, and the test then reads the request and
 * the times from the prober. Tests about aborting, sending twice or many requests at once use
 * UnityWebRequest directly. Several tests end by checking that no request is still counted as in
 * flight, since the clock is held to wall time while one is.
 */
using System.Collections;
using Engine.Networking;

namespace Engine.Tests;

public class WebRequestTests : EngineFixture
{
    sealed class Prober : MonoBehaviour
    {
        public UnityWebRequest request;
        /// <summary>
        /// A doneFrame of -1 means not finished, and Run polls it. It is not set back, so a prober
        /// serves one Run per test; a second would find the old value and return without waiting.
        /// </summary>
        public int sentFrame, doneFrame = -1;
        public double sentAt, doneAt;
        public System.Diagnostics.Stopwatch wall;

        public IEnumerator Probe(string url, int timeout)
        {
            request = UnityWebRequest.Get(url);
            request.timeout = timeout;
            sentFrame = Time.frameCount;
            sentAt = Time.realtimeSinceStartupAsDouble;
            wall = System.Diagnostics.Stopwatch.StartNew();
            // Everything above this runs at once when the coroutine is started, so the send frame
            // and times are those of the caller. What follows runs when the request has ended,
            // whether well or badly.
            yield return request.SendWebRequest();
            wall.Stop();
            doneFrame = Time.frameCount;
            doneAt = Time.realtimeSinceStartupAsDouble;
        }
    }

    readonly LoopbackHttpServer _server = new();
    Prober _prober;

    public WebRequestTests()
    {
        Scene(() => _prober = new GameObject("prober").AddComponent<Prober>());
        Tick();
    }

    /// <summary>
    /// The cast needs the fixture's runtime to be on a virtual clock, which is where the count of
    /// requests in flight is read.
    /// </summary>
    VirtualClock Clock => (VirtualClock)Rt.Clock;

    /// <summary>
    /// Ticks until the probe has ended. The limit of 15 wall seconds turns a stuck request into a
    /// failure that names its URL, and is well above the default timeout of 5.
    /// </summary>
    Prober Run(string url, int timeout = 5)
    {
        _prober.StartCoroutine(_prober.Probe(url, timeout));
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (_prober.doneFrame < 0 && wall.Elapsed.TotalSeconds < 15) Tick();
        Assert.True(_prober.doneFrame >= 0, $"{url} never finished");
        return _prober;
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Redirects are followed: /moved reports the 200 it leads to, while /loop gives up with the
    /// last 302 and counts as a protocol error. An answer of 204 is a success although it carries
    /// no body.
    /// </summary>
    [Theory]
    [InlineData("/200", UnityWebRequest.Result.Success, 200, null)]
    [InlineData("/204", UnityWebRequest.Result.Success, 204, null)]
    [InlineData("/moved", UnityWebRequest.Result.Success, 200, null)]
    [InlineData("/404", UnityWebRequest.Result.ProtocolError, 404, "HTTP/1.1 404 Not Found")]
    [InlineData("/500", UnityWebRequest.Result.ProtocolError, 500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData("/loop", UnityWebRequest.Result.ProtocolError, 302, "Redirect limit exceeded")]
    public void An_answer_is_reported_by_its_status(string path, UnityWebRequest.Result result, long code, string error)
    {
        var p = Run(_server.Url(path));
        var r = p.request;
        Assert.True(r.isDone);
        Assert.Equal((result, code, error), (r.result, r.responseCode, r.error));
        Assert.Equal(result == UnityWebRequest.Result.ProtocolError, r.isHttpError);
        Assert.False(r.isNetworkError);
        Assert.Equal(0, Clock.RequestsInFlight);
    }

    /// <summary>
    /// Yields labels and not URLs, because member data must be static while the addresses depend on
    /// the port of the server each test instance owns.
    /// </summary>
    public static IEnumerable<object[]> Failures()
    {
        yield return new object[] { "hang", "Request timeout" };
        yield return new object[] { "refused", "Cannot connect to destination host" };
        yield return new object[] { "ftp", "Unsupported protocol" };
        yield return new object[] { "file", "Unsupported protocol" };
        yield return new object[] { "garbage", "Malformed URL" };
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_is_a_connection_error_never_a_success(string kind, string error)
    {
        string url = kind switch
        {
            "hang" => _server.Url("/hang"),
            "refused" => $"http://127.0.0.1:{LoopbackHttpServer.RefusedPort()}/",
            "ftp" => $"ftp://127.0.0.1:{_server.Port}/200",
            "file" => "file:///etc/passwd",
            _ => "not a url at all",
        };
        // The one-second timeout matters to the hang case, which ends in no other way; it also
        // keeps that case short.
        var r = Run(url, timeout: 1).request;
        // The code is 0 because no HTTP status was ever received; this is what sets these failures
        // apart from a 404 or a 500.
        Assert.Equal((UnityWebRequest.Result.ConnectionError, 0L, error), (r.result, r.responseCode, r.error));
        Assert.True(r.isNetworkError);
        Assert.False(r.isHttpError);
        Assert.Equal(0, Clock.RequestsInFlight);
    }

    [Theory]
    [InlineData(System.Net.Http.HttpRequestError.NameResolutionError, "Cannot resolve destination host")]
    [InlineData(System.Net.Http.HttpRequestError.ConnectionError, "Cannot connect to destination host")]
    [InlineData(System.Net.Http.HttpRequestError.SecureConnectionError, "Unable to complete SSL connection")]
    public void A_transport_failure_has_its_own_line(System.Net.Http.HttpRequestError kind, string text)
    {
        // Name lookups are not made in tests (nothing leaves 127.0.0.1), so the texts are checked on the failure itself.
        Assert.Equal(text, HttpTransport.Describe(new System.Net.Http.HttpRequestException(kind, "x")));
    }

    [Fact]
    public void A_scheme_other_than_http_opens_no_connection()
    {
        // The address names the port of the running server, so zero connections shows that the
        // scheme was turned down before any socket was opened.
        var r = Run($"gopher://127.0.0.1:{_server.Port}/200").request;
        Assert.Equal("Unsupported protocol", r.error);
        Assert.Equal(0, _server.Connections);
    }

    [Fact]
    public void A_timeout_is_held_to_wall_time_so_it_takes_its_seconds_of_virtual_time()
    {
        var p = Run(_server.Url("/hang"), timeout: 1);
        AssertHeldToWallTime(p, 1.0);
        Assert.Equal("Request timeout", p.request.error);
    }

    [Fact]
    public void A_slow_server_takes_about_its_delay_of_virtual_time_while_frames_go_on()
    {
        var p = Run(_server.Url("/slow/1000"));
        Assert.Equal(UnityWebRequest.Result.Success, p.request.result);
        AssertHeldToWallTime(p, 1.0);
        // The frames went on while the worker waited (about 60 of them at 60 fps on an idle machine).
        Assert.True(p.doneFrame - p.sentFrame >= 20, $"{p.doneFrame - p.sentFrame} frames");
    }

    // The virtual clock never runs ahead of the wall while a request is out; it falls behind only when frames are slow.
    static void AssertHeldToWallTime(Prober p, double seconds)
    {
        double wall = p.wall.Elapsed.TotalSeconds, virt = p.doneAt - p.sentAt;
        // For one second, the wall time must lie between 0.95 and 2.5 s. Virtual time may lead it
        // by at most two frames at 60 a second, about 0.033 s, and must reach at least 0.5 s, so a
        // clock that stood still fails too.
        Assert.InRange(wall, seconds * 0.95, seconds + 1.5);
        Assert.True(virt <= wall + 2.0 / 60, $"virtual {virt:F3} s ran ahead of wall {wall:F3} s");
        Assert.True(virt >= seconds * 0.5, $"virtual {virt:F3} s for {wall:F3} s of wall time");
    }

    [Fact]
    public void Offline_fails_at_once_with_no_socket_and_no_reachability()
    {
        Rt.Platform.Offline = true;
        var p = Run(_server.Url("/200"));
        Assert.Equal((UnityWebRequest.Result.ConnectionError, "No internet connection (offline)"), (p.request.result, p.request.error));
        // Equal frame numbers mean that the coroutine ran to its end within the frame that sent
        // the request. The server is up and would have answered, so zero connections comes from
        // the offline setting.
        Assert.Equal(p.sentFrame, p.doneFrame);
        Assert.Equal(0, _server.Connections);
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
    }

    [Fact]
    public void Offline_comes_from_the_runtime_options()
    {
        Rt.Dispose();
        using var rt = EngineRuntime.CreateHeadless(new RuntimeOptions { Offline = true });
        // Reads from the local runtime, since the fixture's own was disposed above and this one
        // got the setting through its options.
        Assert.True(rt.Platform.Offline);
        Assert.Equal(NetworkReachability.NotReachable, rt.Platform.Reachability());
    }

    [Theory]
    [InlineData("abort")]
    [InlineData("dispose")]
    public void Abort_or_dispose_ends_a_request_in_flight_once_and_lets_the_clock_go(string how)
    {
        var r = UnityWebRequest.Get(_server.Url("/hang"));
        var op = r.SendWebRequest();
        // No frame is ticked in this test, so the request ends through the Abort or Dispose call
        // itself and not through a later update.
        Assert.True(op.keepWaiting);
        Assert.Equal(1, Clock.RequestsInFlight);
        if (how == "abort") r.Abort(); else r.Dispose();
        Assert.False(op.keepWaiting);
        // The error and result must still be readable after Dispose, as in that case these are
        // read from a disposed request.
        Assert.Equal(("Request aborted", UnityWebRequest.Result.ConnectionError), (r.error, r.result));
        // Ending it again must change nothing. If each call lowered the count, the clock would
        // show -3 here instead of 0.
        r.Abort();
        r.Dispose();
        r.Dispose();
        Assert.Equal(0, Clock.RequestsInFlight);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        using var r = UnityWebRequest.Get(_server.Url("/200"));
        r.SendWebRequest();
        // The first request has not been waited for, so the second send is refused even though no
        // answer has been taken in yet.
        Assert.Throws<InvalidOperationException>(() => r.SendWebRequest());
    }

    [Fact]
    public void Many_parallel_requests_each_end_once()
    {
        // Even numbers ask for /200 and odd ones for /404, so exactly 10 of the 20 must succeed. A
        // 404 still counts as done.
        var requests = Enumerable.Range(0, 20).Select(i => UnityWebRequest.Get(_server.Url(i % 2 == 0 ? "/200" : "/404"))).ToList();
        foreach (var r in requests) r.SendWebRequest();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (requests.Any(r => !r.isDone) && wall.Elapsed.TotalSeconds < 10) Tick();
        Assert.All(requests, r => Assert.True(r.isDone));
        Assert.Equal(10, requests.Count(r => r.result == UnityWebRequest.Result.Success));
        Assert.Equal(0, Clock.RequestsInFlight);
        foreach (var r in requests) r.Dispose();
    }
}
