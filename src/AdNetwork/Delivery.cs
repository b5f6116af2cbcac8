namespace AdNetwork;

/// <summary>A notification waiting for its thread: what raises it and from which ad, for the log when a listener throws.</summary>
readonly struct Delivery
{
    public readonly AdObject Source;
    public readonly Action Action;

    public Delivery(AdObject source, Action action)
    {
        Source = source;
        Action = action;
    }
}
