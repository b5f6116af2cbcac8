using Game;

namespace TovoInternetAvailability;

/// <summary>The one entry of the connectivity check.</summary>
public static class Network
{
    /// <summary>Begins a check, or answers at once while one runs or after one has succeeded.</summary>
    public static void IsAvailable(Action<ConnectionResult> completion)
    {
        if (AdConstants.isInternetBeingChecked || AdConstants.isInternetAvaialble)
        {
            completion?.Invoke(ConnectionResult.NetorkCardDisabled);
            return;
        }
        ConnectionManager.Instance.CheckConnection(completion);
    }
}
