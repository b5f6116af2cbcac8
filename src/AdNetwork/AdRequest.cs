namespace AdNetwork;

/// <summary>One ad request. The game asks with no options; keywords and extras are carried into the request log only.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
}
