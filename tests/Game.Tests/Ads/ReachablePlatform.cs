namespace Game.Tests;

/// <summary>A machine whose network interface is up, whatever the test host has.</summary>
public sealed class ReachablePlatform : PlatformServices
{
    public ReachablePlatform(LogConsole log) : base(log) { }
    public override NetworkReachability Reachability() => NetworkReachability.ReachableViaLocalAreaNetwork;
}
