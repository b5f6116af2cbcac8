namespace Engine;

/// <summary>A set of layers as bits; converts to and from int so masks read as the engine's users write them.</summary>
public struct LayerMask
{
    // The built-in layers first, then the game's own, at the slots user layers start from.
    static readonly string[] _names =
    {
        "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "",
        "Player", "Enemy", "Vehicle", "Ground", "", "", "", "",
        "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "",
    };

    int _mask;

    public int value { readonly get => _mask; set => _mask = value; }

    public static implicit operator int(LayerMask m) => m._mask;
    public static implicit operator LayerMask(int v) => new() { _mask = v };

    /// <summary>The layer's number, or -1 for a name that is not in the table.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < _names.Length; i++) if (_names[i] == layerName) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32u ? _names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        if (layerNames == null) throw new ArgumentNullException(nameof(layerNames));
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    internal static int Bit(int layer) => (uint)layer < 32u ? 1 << layer : 1;

    public override readonly string ToString() => _mask.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
