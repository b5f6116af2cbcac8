namespace Engine;

/// <summary>
/// The behaviours that receive one frame hook. Adding and removing while the list is walked is safe:
/// a removal leaves a hole that the next compaction closes, an addition lands at the end.
/// </summary>
internal sealed class HookList
{
    Behaviour[] _items = new Behaviour[64];
    int _count;
    int _holes;
    readonly int _slot;

    public HookList(int slot) { _slot = slot; }

    public int Count => _count;
    public Behaviour this[int i] => _items[i];
    internal Behaviour[] Items => _items;

    public void Add(Behaviour b)
    {
        if (b.hookSlots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        b.hookSlots[_slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.hookSlots[_slot];
        if (i < 0) return;
        _items[i] = null;
        b.hookSlots[_slot] = -1;
        _holes++;
    }

    /// <summary>Closes holes, keeping order. Called between phases, never while walking.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            b.hookSlots[_slot] = w;
            _items[w++] = b;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
