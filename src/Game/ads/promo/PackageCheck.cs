namespace Game;

/// <summary>
/// A widget's memory of which promoted packages are installed. A game can only be installed while the player is
/// away in the store, so the answers are kept until the game has the focus back, and a turn of the cycle does not
/// walk the package list again.
/// </summary>
public sealed class PackageCheck
{
    readonly Dictionary<string, bool> _known = new(StringComparer.Ordinal);

    public bool IsInstalled(string packageName)
    {
        if (string.IsNullOrEmpty(packageName)) return false;
        if (!_known.TryGetValue(packageName, out bool installed))
        {
            installed = AdConstants.IsCurrentPackageAvailable(packageName);
            _known[packageName] = installed;
        }
        return installed;
    }

    /// <summary>Asks about every package of a list now, so later turns find the answers ready.</summary>
    public void Learn(int count, Func<int, bool> present, Func<int, string> bundleOf)
    {
        for (int k = 0; k < count; k++)
            if (present(k)) IsInstalled(bundleOf(k));
    }

    public void Forget() => _known.Clear();
}
