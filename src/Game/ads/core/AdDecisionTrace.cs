using System.Globalization;

namespace Game;

/// <summary>
/// Records why the ad layer showed what it showed: every rule the show path tested, with its value, and what decided
/// (shown, cross-promotion, no-ad dialog, refused). Off unless a QA tool sets <see cref="Active"/>; the controller's
/// calls go through a null check that evaluates nothing, so a closed inspector costs a field read per show request.
/// </summary>
public sealed class AdDecisionTrace
{
    public const int Capacity = 200;

    /// <summary>The trace the controller writes to, or null (tracing off).</summary>
    public static volatile AdDecisionTrace Active;

    public readonly record struct Rule(string Name, bool Value);

    public sealed class Decision
    {
        public long Number;
        public string Request;
        public double Time;
        public int Frame;
        public string Scene;
        public readonly List<Rule> Rules = new();
        /// <summary>"shown", "cross-promotion", "no-ad dialog", "refused" or "pending" (the rewarded no-ad path decides after its delay).</summary>
        public string Outcome;
        public string Reason;
        /// <summary>What the delayed no-ad path did later, or null.</summary>
        public string FollowUp;
    }

    readonly object _lock = new();
    readonly Queue<Decision> _done = new();
    Decision _current;
    Decision _lastRewarded;
    int _depth;
    long _count;
    long _version;

    /// <summary>Goes up with every change, so a view rebuilds only when something changed.</summary>
    public long Version => Interlocked.Read(ref _version);

    /// <summary>The decisions kept, newest first.</summary>
    public Decision[] Snapshot()
    {
        lock (_lock)
        {
            var a = _done.ToArray();
            Array.Reverse(a);
            return a;
        }
    }

    public void Clear()
    {
        lock (_lock) { _done.Clear(); _version++; }
    }

    internal void Begin(AdType type)
    {
        lock (_lock)
        {
            if (_depth++ > 0 && _current != null)
            {
                _current.Rules.Add(new Rule("falls through to " + type, true));
                return;
            }
            _current = new Decision
            {
                Number = ++_count,
                Request = "ShowAd(" + type + ")",
                Time = Engine.Time.realtimeSinceStartup,
                Frame = Engine.Time.frameCount,
                Scene = Engine.SceneManagement.SceneManager.GetActiveScene().name,
            };
            if (type is AdType.REWARDED or AdType.REWARDED_INTERSTITIAL) _lastRewarded = _current;
        }
    }

    internal void Test(string rule, bool value)
    {
        lock (_lock) _current?.Rules.Add(new Rule(rule, value));
    }

    /// <summary>The latest word wins: a nested step (the plain kind's readiness, the cross-promotion) knows best.</summary>
    internal void Decide(string outcome, string reason)
    {
        lock (_lock)
        {
            if (_current == null) return;
            _current.Outcome = outcome;
            _current.Reason = reason;
        }
    }

    /// <summary>The first rule of the request in progress that was false, or null.</summary>
    internal string FirstFailed()
    {
        lock (_lock)
        {
            if (_current == null) return null;
            foreach (var r in _current.Rules) if (!r.Value) return r.Name;
            return null;
        }
    }

    internal void End()
    {
        lock (_lock)
        {
            if (--_depth > 0 || _current == null) { _depth = Math.Max(0, _depth); return; }
            var d = _current;
            _current = null;
            if (d.Outcome == null)
            {
                var failed = d.Rules.FirstOrDefault(r => !r.Value);
                d.Outcome = "refused";
                d.Reason = failed.Name != null ? "not " + failed.Name : "no rule let it through";
            }
            _done.Enqueue(d);
            while (_done.Count > Capacity) _done.Dequeue();
            _version++;
        }
    }

    /// <summary>What the delayed no-ad path of the latest rewarded request did.</summary>
    internal void FollowUp(string what)
    {
        lock (_lock)
        {
            if (_lastRewarded == null) return;
            _lastRewarded.FollowUp = _lastRewarded.FollowUp == null ? what : _lastRewarded.FollowUp + "; " + what;
            _version++;
        }
    }

    public static string Describe(Decision d) =>
        string.Create(CultureInfo.InvariantCulture, $"#{d.Number} {d.Request} at {d.Time:0.00}s in {d.Scene}: {d.Outcome}") + (d.Reason != null ? " (" + d.Reason + ")" : "");
}
