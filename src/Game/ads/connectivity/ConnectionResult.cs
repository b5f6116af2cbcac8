/*
 * Names what a connectivity request reports back; Network.IsAvailable answers NetorkCardDisabled
 * when it starts no check.
 */
namespace TovoInternetAvailability;

public enum ConnectionResult { Working = 0, NetorkCardDisabled = 1, CannotReachWebsite = 2 }
