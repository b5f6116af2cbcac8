/*
 * Pairs a list, which gives order and count, with a dictionary built from it once, which answers
 * lookups by key.
 */
using System.Collections;

namespace AdNetwork;

/// <summary>A read-only map that enumerates in insertion order (a plain dictionary does not promise it).</summary>
sealed class OrderedAdapterMap : IReadOnlyDictionary<string, AdapterStatus>
{
    readonly List<KeyValuePair<string, AdapterStatus>> _items;
    readonly Dictionary<string, AdapterStatus> _index;

    public OrderedAdapterMap(List<KeyValuePair<string, AdapterStatus>> items)
    {
        // Held without a copy, so the list must not change afterwards: the index is filled only
        // here and would miss later entries.
        _items = items;
        _index = new Dictionary<string, AdapterStatus>(StringComparer.Ordinal);
        // Assigning through the indexer lets a repeated key take its last value, where Add would
        // throw.
        foreach (var kv in items) _index[kv.Key] = kv.Value;
    }

    public AdapterStatus this[string key] => _index[key];
    public IEnumerable<string> Keys => _items.Select(kv => kv.Key);
    public IEnumerable<AdapterStatus> Values => _items.Select(kv => kv.Value);
    public int Count => _items.Count;
    public bool ContainsKey(string key) => _index.ContainsKey(key);
    public bool TryGetValue(string key, out AdapterStatus value) => _index.TryGetValue(key, out value);
    public IEnumerator<KeyValuePair<string, AdapterStatus>> GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
