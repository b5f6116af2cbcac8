namespace AdNetwork;

/// <summary>What initialisation reports: each mediation adapter's status by class name, in the order the adapters started.</summary>
public sealed class InitializationStatus
{
    readonly List<KeyValuePair<string, AdapterStatus>> _ordered;

    public IReadOnlyDictionary<string, AdapterStatus> AdapterStatusMap { get; }

    internal InitializationStatus(IEnumerable<KeyValuePair<string, AdapterStatus>> adapters)
    {
        _ordered = adapters.ToList();
        AdapterStatusMap = new OrderedAdapterMap(_ordered);
    }

    public AdapterStatus getAdapterStatusForClassName(string className)
        => className != null && AdapterStatusMap.TryGetValue(className, out var s) ? s : null;
}
