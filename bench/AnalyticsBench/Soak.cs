/*
 * Run plays the parent: it starts this same program as a child, kills it, and repeats on one data
 * folder so each child inherits what the previous one left. StartChild collects the children's
 * "durable" lines into a map of run id to highest sequence, filled on output reader threads and
 * guarded by locking the map. Only after the draining child has exited cleanly is that map
 * compared with the ids the collector saw.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using TestSupport;

namespace AnalyticsBench;

/// <summary>
/// The crash soak: the child is started again and again on one data folder and killed with SIGKILL at a random
/// moment while it uploads. The collector is down (503) for the first fifth of the trials, then answers at random:
/// mostly 200, sometimes 503, sometimes it takes a batch and drops the connection unanswered. A last child drains
/// the outbox; every event a child reported as durable must have arrived, and the collector counts repeats by id.
/// </summary>
static class Soak
{
    public static JsonObject Run(int trials, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "analytics-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var rng = new System.Random(seed);
        using var collector = new LoopbackCollector { DelayMs = 5 };
        int phase = 0;
        collector.Answer = () =>
        {
            // Phase 0 is the outage. Past it, a roll of 0 to 79 gives 200, 80 to 89 gives 503, and
            // 90 to 99 gives -1, the dropped connection.
            if (Volatile.Read(ref phase) == 0) return 503;
            int r;
            // Random is not thread-safe, and the trial loop draws from the same instance, so both
            // sides take this lock.
            lock (rng) r = rng.Next(100);
            return r < 80 ? 200 : r < 90 ? 503 : -1;
        };
        var durable = new Dictionary<string, long>();
        int killed = 0, killedWithBatchInFlight = 0;
        var sw = Stopwatch.StartNew();
        try
        {
            for (int t = 0; t < trials; t++)
            {
                // With 100 trials, trials 0 to 19 run against the outage. Integer division means
                // fewer than five trials have no outage at all.
                Volatile.Write(ref phase, t < trials / 5 ? 0 : 1);
                int before = collector.Requests;
                double life;
                // Each child lives between 0.3 and 1.5 seconds.
                lock (rng) life = 0.3 + rng.NextDouble() * 1.2;
                using var p = StartChild(dir, collector.Url, false, durable);
                var alive = Stopwatch.StartNew();
                while (alive.Elapsed.TotalSeconds < life && !p.HasExited) Thread.Sleep(5);
                if (p.HasExited) throw new InvalidOperationException($"the child ended on its own in trial {t} with {p.ExitCode}");
                p.Kill();
                // Without a timeout this also waits for the redirected output to be read to its
                // end, so durable lines printed before the kill are in the map. It also keeps two
                // children from using the folder at once.
                p.WaitForExit();
                killed++;
                // Counts trials in which at least one request reached the collector while the
                // child lived.
                if (collector.Requests > before) killedWithBatchInFlight++;
            }
            Volatile.Write(ref phase, 2);
            collector.Answer = () => 200;
            using (var last = StartChild(dir, collector.Url, true, durable))
            {
                if (!last.WaitForExit(120_000)) throw new InvalidOperationException("the draining child did not finish");
                // The overload with a timeout can return before the output handlers have finished;
                // this second call waits for them.
                last.WaitForExit();
                if (last.ExitCode != 0) throw new InvalidOperationException("the draining child failed");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        var seen = collector.Seen;
        long expected = 0, missing = 0;
        lock (durable)
        {
            foreach (var (run, last) in durable)
            {
                expected += last;
                // Sequences start at 1 in each run, so a run whose last report was 120 must have
                // delivered the ids ending in -1 to -120.
                for (long s = 1; s <= last; s++) if (!seen.ContainsKey($"{run}-{s}")) missing++;
            }
        }
        // An id received three times adds two.
        int repeats = seen.Values.Sum(v => v - 1);
        return new JsonObject
        {
            ["bench"] = "soak",
            ["trials"] = trials,
            ["killedWithSigkill"] = killed,
            ["trialsWithUploadRequests"] = killedWithBatchInFlight,
            ["collectorRequests"] = collector.Requests,
            ["durableEvents"] = expected,
            ["uniqueDelivered"] = seen.Count,
            ["missing"] = missing,
            ["idsReceivedMoreThanOnce"] = seen.Values.Count(v => v > 1),
            ["repeatedReceipts"] = repeats,
            ["seconds"] = Math.Round(sw.Elapsed.TotalSeconds, 1),
            ["ok"] = missing == 0 && expected > 0,
        };
    }

    static Process StartChild(string dir, string url, bool drain, Dictionary<string, long> durable)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string self = typeof(Soak).Assembly.Location;
        // Under the dotnet host the process path is the host itself, so the assembly has to come
        // first among the arguments.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(self);
        foreach (var a in new[] { "child", "--data-dir", dir, "--endpoint", url }) psi.ArgumentList.Add(a);
        if (drain) psi.ArgumentList.Add("--drain");
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null || !e.Data.StartsWith("durable ")) return;
            var parts = e.Data.Split(' ');
            // A kill can cut a line short. One without a number is ignored, and a clipped number,
            // such as 12 from 123, is never above the true one, so it cannot raise the
            // expectation.
            if (parts.Length != 3 || !long.TryParse(parts[2], out long seq)) return;
            lock (durable) durable[parts[1]] = Math.Max(durable.GetValueOrDefault(parts[1]), seq);
        };
        // The handler discards the text, but stderr must still be read, or a full pipe would block
        // the child.
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
