/*
 * Says whether a mediation adapter is ready, as carried by AdapterStatus.
 */
namespace AdNetwork;

/// <summary>
/// NotReady is zero, so an unset value reads as not ready.
/// </summary>
public enum AdapterState { NotReady = 0, Ready = 1 }
