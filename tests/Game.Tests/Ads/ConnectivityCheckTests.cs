/*
 * Asks the connectivity check for its verdict against small local servers and records the answers
 * with the runtime time at which they came. Checker is the running game: Ask registers a callback,
 * and the Run methods advance the clock until an answer is in or the time is up. The check keeps
 * static state in AdConstants, which tells whether it is under way and whether it has succeeded,
 * and a second question is treated according to that state. Several tests therefore look at the
 * order of questions and count the requests that reached the server.
 */
using TestSupport;
using TovoInternetAvailability;

namespace Game.Tests;

/// <summary>The connectivity check against real HTTP endpoints on 127.0.0.1.</summary>
public class ConnectivityCheckTests : IDisposable
{
    readonly List<IDisposable> _servers = new();
    Checker _checker;

    sealed class Checker : GameFixture
    {
        /// <summary>
        /// A list and not just the last answer, so that a question answered twice is caught by
        /// Assert.Single.
        /// </summary>
        public readonly List<(ConnectionResult result, double at)> Answers = new();
        public Checker(List<string> endpoints, bool offline) : base(options: o => o.Offline = offline, endpoints: endpoints)
        {
            Rt.LoadSceneNow("MainMenu");
        }
        public double Real => Rt.TimeState.realtime;
        /// <summary>
        /// The callback may run before Ask returns, as it does for an empty endpoint list or a
        /// check already under way.
        /// </summary>
        public void Ask() => Network.IsAvailable(r => Answers.Add((r, Real)));
        /// <summary>
        /// Returns at once when an answer is already listed, so clear Answers before waiting for
        /// another. On a timeout the list stays empty and the caller's Assert.Single fails.
        /// </summary>
        public void RunUntilAnswered(double seconds = 15)
        {
            double end = Real + seconds;
            while (Answers.Count == 0 && Real < end) Rt.Tick();
        }
        public void Run(double seconds)
        {
            double end = Real + seconds;
            while (Real < end) Rt.Tick();
        }
        /// <summary>
        /// The tick after the call lets the scene change go through before the test continues.
        /// </summary>
        public void Load(string scene) { Engine.SceneManagement.SceneManager.LoadScene(scene); Rt.Tick(); }
        public List<string> Lines => Logs.Select(l => l.Text).ToList();
    }

    /// <summary>
    /// A null status makes a server that accepts the question and does not reply.
    /// </summary>
    string Serve(int? status)
    {
        var s = new LoopbackEndpoint(status);
        _servers.Add(s);
        return s.Url;
    }

    Checker Start(bool offline, params string[] endpoints) => _checker = new Checker(endpoints.ToList(), offline);

    [Theory]
    [InlineData(204, ConnectionResult.Working)]
    [InlineData(200, ConnectionResult.Working)]
    [InlineData(404, ConnectionResult.CannotReachWebsite)]
    [InlineData(500, ConnectionResult.CannotReachWebsite)]
    [InlineData(302, ConnectionResult.CannotReachWebsite)]
    public void Only_an_answer_in_the_2xx_range_counts_as_a_working_connection(int status, ConnectionResult expected)
    {
        var c = Start(false, Serve(status));
        double asked = c.Real;
        c.Ask();
        c.RunUntilAnswered();
        Assert.Equal(expected, Assert.Single(c.Answers).result);
        // The verdict comes two seconds after the question even though the server replies at once,
        // and failures keep to the same time. The last argument is a tolerance in seconds.
        Assert.Equal(2.0, c.Answers[0].at - asked, 0.5);
        Assert.Equal(expected == ConnectionResult.Working, AdConstants.isInternetAvaialble);
        Assert.False(AdConstants.isInternetBeingChecked);
    }

    [Fact]
    public void One_endpoint_that_never_answers_and_one_that_answers_at_once_give_Working_two_seconds_after_the_start()
    {
        // The silent endpoint is listed first to show that it does not hold up the one behind it.
        string silent = Serve(null), quick = Serve(204);
        var c = Start(false, silent, quick);
        double asked = c.Real;
        c.Ask();
        c.RunUntilAnswered();
        Assert.Equal(ConnectionResult.Working, Assert.Single(c.Answers).result);
        Assert.Equal(2.0, c.Answers[0].at - asked, 0.5);
        Assert.Contains("=============== Working Internet at " + quick + " ===============", c.Lines);
        Assert.Contains("=============== Checking Internet at " + silent + " ===============", c.Lines);
    }

    [Fact]
    public void Every_endpoint_failing_answers_once_with_CannotReachWebsite()
    {
        // One server replies with a bad status and the other refuses the connection; both must
        // count as failures.
        var c = Start(false, Serve(404), LoopbackEndpoint.Refusing());
        c.Ask();
        c.RunUntilAnswered();
        // Another second gives a wrong second answer time to turn up before the list is checked.
        c.Run(1);
        Assert.Equal(ConnectionResult.CannotReachWebsite, Assert.Single(c.Answers).result);
        Assert.False(AdConstants.isInternetAvaialble);
        Assert.False(AdConstants.isInternetBeingChecked);
        Assert.Equal(2, c.Lines.Count(l => l.StartsWith("=============== Failed Internet at ")));
    }

    [Fact]
    public void A_check_under_way_or_won_answers_at_once_without_asking_again_and_a_lost_one_is_asked_again()
    {
        var server = new LoopbackEndpoint(204);
        _servers.Add(server);
        var c = Start(false, server.Url);
        c.Ask();
        c.Ask();   // under way
        // The second question is answered on the spot with NetorkCardDisabled, which here means
        // only that no new check was started. The first question's answer is still to come.
        Assert.Equal(ConnectionResult.NetorkCardDisabled, Assert.Single(c.Answers).result);
        c.Answers.Clear();
        c.RunUntilAnswered();
        Assert.Equal(ConnectionResult.Working, Assert.Single(c.Answers).result);
        c.Answers.Clear();
        c.Ask();   // won
        Assert.Equal(ConnectionResult.NetorkCardDisabled, Assert.Single(c.Answers).result);
        // Three questions led to one request: the one during the check and the one after its
        // success did not reach the server.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void After_a_failed_check_the_next_request_probes_again()
    {
        var server = new LoopbackEndpoint(503);
        _servers.Add(server);
        var c = Start(false, server.Url);
        c.Ask();
        c.RunUntilAnswered();
        c.Answers.Clear();
        c.Ask();
        c.RunUntilAnswered();
        Assert.Equal(ConnectionResult.CannotReachWebsite, Assert.Single(c.Answers).result);
        // A failure is not remembered as a success is, so the second question sends a second
        // request.
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public void An_empty_endpoint_list_answers_at_once_instead_of_never()
    {
        var c = Start(false);
        c.Ask();
        // No tick has run since the question, so the answer must have come within the call itself.
        Assert.Equal(ConnectionResult.CannotReachWebsite, Assert.Single(c.Answers).result);
        Assert.False(AdConstants.isInternetBeingChecked);
    }

    [Fact]
    public void Offline_no_endpoint_is_asked_and_the_check_fails()
    {
        // The server would reply 204, so the failure and the zero requests can come only from the
        // runtime being offline.
        var server = new LoopbackEndpoint(204);
        _servers.Add(server);
        var c = Start(true, server.Url);
        c.Ask();
        c.RunUntilAnswered();
        Assert.Equal(ConnectionResult.CannotReachWebsite, Assert.Single(c.Answers).result);
        Assert.Equal(0, server.Requests);
        Assert.False(AdConstants.GetInternetStatus());
    }

    [Fact]
    public void A_scene_load_during_a_check_does_not_leave_it_undecided()
    {
        var c = Start(false, Serve(204));
        c.Ask();
        // Half a second is well inside the two-second check, so the scene changes while the
        // verdict is still open.
        c.Run(0.5);
        c.Load("Loading");
        c.RunUntilAnswered();
        Assert.Equal(ConnectionResult.Working, Assert.Single(c.Answers).result);
        Assert.False(AdConstants.isInternetBeingChecked);
    }

    public void Dispose()
    {
        _checker?.Dispose();
        foreach (var s in _servers) s.Dispose();
    }
}
