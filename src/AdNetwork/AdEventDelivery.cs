namespace AdNetwork;

/// <summary>Where ad objects' notifications run: on the client's delivery thread (as on a phone) or on the main thread at a frame boundary.</summary>
public enum AdEventDelivery { Worker = 0, Main = 1 }
