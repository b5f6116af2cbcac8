namespace AdNetwork;

/// <summary>The last requests of one ad unit, kept in a ring so a long session holds a bounded log.</summary>
sealed class AdUnitLog
{
    public const int Capacity = 128;
    readonly AdRequestRecord[] _ring = new AdRequestRecord[Capacity];
    int _start;
    int _count;

    public void Add(in AdRequestRecord r)
    {
        if (_count < Capacity) _ring[(_start + _count++) % Capacity] = r;
        else
        {
            _ring[_start] = r;
            _start = (_start + 1) % Capacity;
        }
    }

    /// <summary>Finds a record by sequence number, newest first (the one looked for is nearly always recent).</summary>
    public ref AdRequestRecord Find(long sequence, out bool found)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var r = ref _ring[(_start + i) % Capacity];
            if (r.Sequence == sequence) { found = true; return ref r; }
        }
        found = false;
        return ref _ring[0];
    }

    public AdRequestRecord[] ToArray()
    {
        var a = new AdRequestRecord[_count];
        for (int i = 0; i < _count; i++) a[i] = _ring[(_start + i) % Capacity];
        return a;
    }
}
