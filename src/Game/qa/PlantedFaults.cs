namespace Game;

/// <summary>
/// Faults planted on purpose, to show the QA tools catch them: each is off unless `--qa-plant-fault NAME` asks for it.
/// A shipped game never sets one.
/// </summary>
public static class PlantedFaults
{
    public static readonly string[] Names = { "coin-overdraft" };

    /// <summary>"coin-overdraft": a coin reward is taken off instead of paid, below zero, and the robot shops skip the balance check.</summary>
    public static bool CoinOverdraft;

    /// <summary>Switches on the named fault (or none for null); false for a name that is not one.</summary>
    public static bool TrySet(string name)
    {
        CoinOverdraft = false;
        if (name == null) return true;
        if (name == "coin-overdraft") { CoinOverdraft = true; return true; }
        return false;
    }
}
