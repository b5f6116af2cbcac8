/*
 * Gives scripts a way to force ad outcomes, cut the network, resize the window, check invariants
 * and query the ad inspector. Register ties each command word to a handler that receives the split
 * line, with the command itself at index 0, so argument counts include it. Handlers return a value
 * on success and throw ScriptCommandException for bad input or a broken invariant. The invariant
 * watch lives in a variable captured by Register, so it lasts from one call to the next and
 * belongs to one driver.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using AdNetwork;
using Engine.Automation;

namespace Game;

/// <summary>
/// The QA tools' driver commands: `fault` (forced ad outcomes per kind), `network online|offline`, `invariants`
/// and `inspector`. The monkey's replay scripts are made of these and the engine's own commands.
/// </summary>
public static class QaCommands
{
    /// <summary>
    /// The order is part of the contract: TryParseKind casts a name's index straight to AdKind, so
    /// names and enum values must stay in step.
    /// </summary>
    public static readonly string[] KindNames = { "interstitial", "rewarded", "rewardedInterstitial", "appOpen", "banner" };

    /// <summary>Adds the commands to a driver; `invariants on` starts a watch that later `invariants` calls report on.</summary>
    public static void Register(ScriptDriver driver, EngineRuntime rt)
    {
        MonkeyInvariants watch = null;
        driver.AddCommand("fault", a => Fault(a));
        driver.AddCommand("network", a =>
        {
            if (a.Count != 2 || a[1] is not ("online" or "offline")) throw new ScriptCommandException("usage: network online|offline");
            rt.Platform.Offline = a[1] == "offline";
            // Ticks once before replying, so the game has run a step under the new state by the
            // time the next command comes.
            rt.Tick();
            return a[1];
        });
        driver.AddCommand("resize", a =>
        {
            // NumberStyles.None admits digits only, so a sign, a space or a decimal point is
            // refused, as is a number too large for an int.
            if (a.Count != 3 || !int.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || !int.TryParse(a[2], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                || w is < 320 or > 7680 || h is < 240 or > 4320)
                throw new ScriptCommandException("usage: resize WIDTH HEIGHT (320x240 to 7680x4320)");
            if (!Screen.SetResolution(w, h, false)) throw new ScriptCommandException("this window cannot be resized");
            rt.Tick();
            // Reports the size the screen has after the tick rather than echoing the request.
            return $"{Screen.width}x{Screen.height}";
        });
        driver.AddCommand("invariants", a =>
        {
            if (a.Count == 2 && a[1] == "on")
            {
                // Starting again disposes the old watch first, so two never run side by side.
                watch?.Dispose();
                watch = new MonkeyInvariants(rt);
                return "watching";
            }
            if (a.Count != 1) throw new ScriptCommandException("usage: invariants [on]");
            if (watch == null) throw new ScriptCommandException("no watch: start one with 'invariants on'");
            string v = watch.Check();
            // The throw is how a violation reaches the caller: the monkey reads it as a failed
            // result and takes this message as the reason its run ended.
            if (v != null) throw new ScriptCommandException("invariant broken: " + v);
            return "held";
        });
        driver.AddCommand("inspector", a =>
        {
            if (a.Count > 3) throw new ScriptCommandException("usage: inspector [SECTION|open|close|export|test UNIT]");
            string what = a.Count > 1 ? a[1] : null;
            // Words that are not actions, and no word at all, match no case and fall through to
            // the section report below.
            switch (what)
            {
                case "open" or "close":
                    (AdInspector.instance ?? AdInspector.Install(false)).SetOpen(what == "open");
                    rt.Tick();
                    return what == "open";
                case "export": return AdInspector.Export();
                case "test":
                    if (a.Count != 3) throw new ScriptCommandException("usage: inspector test UNIT");
                    // These two exception types are turned into command errors, so a refused test
                    // ad fails just this command; other types pass through.
                    try { return AdInspector.RequestTestAd(a[2]); }
                    catch (Exception e) when (e is InvalidOperationException or ArgumentException) { throw new ScriptCommandException(e.Message); }
            }
            if (a.Count > 2) throw new ScriptCommandException("usage: inspector [SECTION]");
            return AdInspectorModel.Capture().ToJson(what);
        });
    }

    /// <summary>Parses an ad kind as the commands and the inspector name it.</summary>
    public static bool TryParseKind(string s, out AdKind kind)
    {
        // Case is ignored, so `BANNER` gives index 4. An unknown name gives -1, which is raised to
        // 0 to keep the cast in range, so `kind` means something only when the method returns
        // true.
        int i = Array.FindIndex(KindNames, n => string.Equals(n, s, StringComparison.OrdinalIgnoreCase));
        kind = (AdKind)Math.Max(0, i);
        return i >= 0;
    }

    // fault KIND fill|nofill|error CODE|latency S|showfail|clear [N]; fault clear
    static JsonNode Fault(IReadOnlyList<string> a)
    {
        const string usage = "usage: fault KIND fill|nofill|error CODE|latency SECONDS|showfail|clear [N], or fault clear (KIND: interstitial, rewarded, rewardedInterstitial, appOpen, banner)";
        var net = AdClient.Network ?? throw new ScriptCommandException("the ad client is not installed");
        if (a.Count == 2 && a[1] == "clear") { net.Faults.ClearAll(); return "cleared"; }
        if (a.Count < 3 || !TryParseKind(a[1], out var kind)) throw new ScriptCommandException(usage);
        string mode = a[2];
        // `error` and `latency` carry a value of their own, which moves the optional count one
        // place right: in `fault banner fill 3` the count is a[3], in `fault banner error 2 5` it
        // is a[4].
        int argWords = mode is "error" or "latency" ? 1 : 0;
        if (a.Count < 3 + argWords || a.Count > 4 + argWords) throw new ScriptCommandException(usage);
        // Stands when no count is given, so a bare `fault banner nofill` passes 1.
        int count = 1;
        if (a.Count == 4 + argWords && (!int.TryParse(a[3 + argWords], NumberStyles.None, CultureInfo.InvariantCulture, out count) || count > AdFaults.MaxCount))
            throw new ScriptCommandException($"a count is a whole number from 0 to {AdFaults.MaxCount}");
        switch (mode)
        {
            case "fill": net.Faults.ForceOutcome(kind, AdFaultMode.Fill, count); break;
            case "nofill": net.Faults.ForceOutcome(kind, AdFaultMode.NoFill, count); break;
            case "error":
                // Negative codes already fail to parse because signs are not allowed, so only the
                // upper bound needs a test.
                if (!int.TryParse(a[3], NumberStyles.None, CultureInfo.InvariantCulture, out int code) || code > AdErrorCode.Timeout)
                    throw new ScriptCommandException("an error code is 0 to 4");
                net.Faults.ForceOutcome(kind, AdFaultMode.Error, count, code);
                break;
            case "latency":
                // The finite test is needed for NaN, which would slip past both range comparisons
                // because they are false for it.
                if (!double.TryParse(a[3], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s < 0 || s > 600)
                    throw new ScriptCommandException("a latency is 0 to 600 seconds");
                net.Faults.ForceLatency(kind, s, count);
                break;
            case "showfail": net.Faults.ForceShowFailures(kind, count); break;
            case "clear": net.Faults.Clear(kind); break;
            default: throw new ScriptCommandException(usage);
        }
        return net.Faults.Get(kind).ToString();
    }
}
