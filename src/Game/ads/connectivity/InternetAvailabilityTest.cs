using Engine.UI;

namespace TovoInternetAvailability;

/// <summary>A QA panel: one button runs the connectivity check and the two labels show what it found.</summary>
public class InternetAvailabilityTest : MonoBehaviour
{
    public Text result;
    public Text message;

    public void CheckConnection()
    {
        if (result != null) result.text = "Checking…";
        Network.IsAvailable(CompleteMethod);
    }

    public void CompleteMethod(ConnectionResult connection)
    {
        if (result != null) result.text = connection == ConnectionResult.Working ? "Network connection is available" : "Network is not reachable";
        if (message != null) message.text = connection.ToString();
    }
}
