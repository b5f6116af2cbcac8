using System.Text.Json;
using TestSupport;

namespace EndToEnd.Tests;

/// <summary>
/// The ad inspector in a whole game process at half fill: each unit's log, the trace of a refused interstitial, and
/// "no fill" forced on the rewarded kind from the overlay sending the menu's video button down the no-ad path.
/// </summary>
public class AdInspectorRunTests
{
    const string Card = "AdInspector/inspectorCanvas/inspectorPnl/card/";

    // The ad network answers on the main thread here, so the overlay's text and the driver's JSON, both read between
    // frames, see one state. The static and the interstitial unit draw from one stream, so which fills depends on which asked first:
    // their first loads are forced to fill, so the interstitial can be shown and a second one refused.
    static string Script(bool offline) => "fault interstitial fill 4\n" + string.Join('\n',
        "until scene MainMenu 40",          // 0
        "wait 3",                           // 1: the first requests are answered (the interstitials' forced to fill)
        "call AdController.ShowAd INTERSTITIAL",   // 2: shown
        "frames 5",                         // 3
        "call AdController.ShowAd INTERSTITIAL",   // 4: refused, one is on screen
        "wait 3",                           // 5
        "click AdOverlay/closeAd()",        // 6
        "wait 1",                           // 7
        "inspector open",                   // 8
        "get " + Card + "bodyTxt text",     // 9: the units as the overlay shows them
        "inspector units",                  // 10
        "click " + Card + "ShowTab(1)",     // 11
        "get " + Card + "bodyTxt text",     // 12: the decisions as the overlay shows them
        "inspector decisions",              // 13
        "click " + Card + "ShowTab(3)",     // 14
        "click " + Card + "faultsPnl/nextCount()",   // 15: next 3
        "click " + Card + "faultsPnl/nextCount()",   // 16: next 10
        "click " + Card + "faultsPnl/nofill(rewarded)",   // 17
        offline ? "click " + Card + "faultsPnl/toggleOffline()" : "frames 1",   // 18
        "inspector faults",                 // 19
        "inspector close",                  // 20
        "click MenuCanvas/mainPnl/WatchVideoForCoins()",  // 21
        "wait 4",                           // 22: past the no-ad path's delay
        "inspector decisions",              // 23
        "get TovoCrossPromotions/crossPromoObj active",   // 24
        "log",                              // 25
        "quit") + "\n";

    [Theory]
    [InlineData(false)]   // online: the studio's other games stand in, the cross-promotion for a reward
    [InlineData(true)]    // taken offline from the overlay too: nothing may stand in, the no-ad dialog
    public void The_inspector_shows_logs_and_traces_and_a_forced_no_fill_sends_the_video_button_down_the_no_ad_path(bool offline)
    {
        using var dir = new TempDir();
        using var endpoint = new LoopbackEndpoint(204);
        var args = new List<string> { "--headless", "--script", "-", "--data-dir", dir.Path, "--ad-fill", "0.5", "--ad-events", "main", "--seed", "7", "--connectivity-endpoint", endpoint.Url };
        var run = GameProcess.Run(Script(offline), TimeSpan.FromMinutes(2), args.ToArray());
        string Value(int i) => run.Results[i + 1].GetProperty("value").ToString();
        for (int i = 0; i < run.Results.Count; i++) if (!(offline && i == 25)) Assert.True(run.Results[i].GetProperty("ok").GetBoolean(), $"command {i}: {run.Results[i]}\n{run.StdOut}");

        // Every unit that was asked for has its log, on the overlay as in the driver's JSON.
        string unitsText = Value(9);
        var units = run.Results[11].GetProperty("value").EnumerateArray().ToList();
        Assert.Equal(8, units.Count);
        var asked = units.Where(u => u.GetProperty("requests").GetInt32() > 0).ToList();
        Assert.True(asked.Count >= 4, Value(10));
        foreach (var u in asked)
        {
            var last = u.GetProperty("log")[0];
            Assert.Contains(u.GetProperty("unit").GetString() + "  [" + u.GetProperty("state").GetString().ToUpperInvariant() + "]", unitsText);
            Assert.Contains(last.GetProperty("outcome").GetString(), unitsText);
            if (last.TryGetProperty("errorCode", out var code)) Assert.Contains("code " + code.GetInt32() + ": ", unitsText);
        }

        // The refused interstitial names the rule that refused it.
        var decisions = run.Results[14].GetProperty("value").EnumerateArray().ToList();
        var refused = decisions.Single(d => d.GetProperty("request").GetString() == "ShowAd(INTERSTITIAL)" && d.GetProperty("outcome").GetString() == "refused");
        var rule = refused.GetProperty("rules").EnumerateArray().First(r => !r.GetProperty("value").GetBoolean());
        Assert.Equal("no ad on screen", rule.GetProperty("rule").GetString());
        Assert.Equal("an ad is already on screen", refused.GetProperty("reason").GetString());
        Assert.Contains("ShowAd(INTERSTITIAL)", Value(12));
        Assert.Contains("REFUSED: an ad is already on screen", Value(12));
        Assert.Contains("[NO] no ad on screen", Value(12));

        // Forced from the overlay's Faults tab, then the video button takes the no-ad path the rules pick.
        var rewardedFault = run.Results[20].GetProperty("value").EnumerateArray().Single(f => f.GetProperty("kind").GetString() == "rewarded");
        Assert.Equal("10x no fill", rewardedFault.GetProperty("pending").GetString());
        var video = run.Results[24].GetProperty("value")[0];
        Assert.Equal("ShowAd(REWARDED)", video.GetProperty("request").GetString());
        Assert.Equal("pending", video.GetProperty("outcome").GetString());
        var lines = run.LogLines.Select(l => l.GetProperty("text").GetString()).ToList();
        if (!offline)
        {
            Assert.Equal("cross-promotion (rewarded)", video.GetProperty("followUp").GetString());
            Assert.Equal("True", Value(24));
        }
        else
        {
            Assert.Equal("no reward: the no-ad notification; no-ad dialog \"Internet Not Available\"", video.GetProperty("followUp").GetString());
            Assert.Contains("Internet Not Available", lines);
            Assert.False(run.Results[25].GetProperty("ok").GetBoolean() && Value(24) == "True", "no cross-promotion is up");
        }
    }
}
