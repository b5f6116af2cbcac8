namespace AdNetwork;

/// <summary>What a rewarded ad grants once watched.</summary>
public sealed class Reward
{
    public string Type { get; }
    public double Amount { get; }

    public Reward(string type, double amount)
    {
        Type = type ?? "";
        Amount = amount;
    }

    public override string ToString() => $"{Amount} {Type}";
}
