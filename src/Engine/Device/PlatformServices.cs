using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>What the desktop does for the game: open web pages, report network reachability.</summary>
public class PlatformServices
{
    readonly LogConsole _log;
    public PlatformServices(LogConsole log) { _log = log; }

    /// <summary>Every address opened, in order; tests and the driver read it.</summary>
    public List<string> OpenedUrls { get; } = new();
    /// <summary>When false, addresses are only recorded (headless runs and tests open no browser).</summary>
    public bool LaunchOpener { get; set; }
    public string OpenerCommand { get; set; } = "xdg-open";
    /// <summary>Flight mode: no request opens a socket and no network is reachable.</summary>
    public bool Offline { get; set; }

    /// <summary>The web page for an address: a store link becomes the store's page, anything but http(s) is refused.</summary>
    public static string ToWebAddress(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        url = url.Trim();
        const string market = "market://details?id=";
        if (url.StartsWith(market, StringComparison.OrdinalIgnoreCase))
        {
            string id = Uri.EscapeDataString(url[market.Length..]);
            return "https://play.google.com/store/apps/details?id=" + id;
        }
        if (url.StartsWith("market://search?q=", StringComparison.OrdinalIgnoreCase))
            return "https://play.google.com/store/search?q=" + Uri.EscapeDataString(url["market://search?q=".Length..]);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        return uri.Scheme is "http" or "https" ? uri.AbsoluteUri : null;
    }

    public virtual void OpenUrl(string url)
    {
        string web = ToWebAddress(url);
        if (web == null)
        {
            _log.Write(LogLevel.Warning, $"Not opening '{url}': only web and store addresses are opened.");
            return;
        }
        OpenedUrls.Add(web);
        _log.Write(LogLevel.Info, $"Opening {web}");
        if (!LaunchOpener) return;
        try
        {
            var psi = new ProcessStartInfo(OpenerCommand) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(web);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Write(LogLevel.Warning, $"Could not start {OpenerCommand} to open {web}: {e.Message}");
        }
    }

    /// <summary>Whether any network interface other than loopback is up; a real probe is the connectivity check's job.</summary>
    /// <summary>How long an answer about the network interfaces is kept: asking the kernel costs far more than a frame's share.</summary>
    public const int ReachabilityCacheMs = 1000;
    readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    long _checkedAtMs = -2 * ReachabilityCacheMs;
    int _lastReachability;

    public virtual NetworkReachability Reachability()
    {
        if (Offline) return NetworkReachability.NotReachable;
        long now = _clock.ElapsedMilliseconds;
        if (now - Volatile.Read(ref _checkedAtMs) < ReachabilityCacheMs) return (NetworkReachability)Volatile.Read(ref _lastReachability);
        var answer = ReadInterfaces();
        Volatile.Write(ref _lastReachability, (int)answer);
        Volatile.Write(ref _checkedAtMs, now);
        return answer;
    }

    static NetworkReachability ReadInterfaces()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up || ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                return ni.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                    ? NetworkReachability.ReachableViaCarrierDataNetwork
                    : NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException) { }
        return NetworkReachability.NotReachable;
    }
}
