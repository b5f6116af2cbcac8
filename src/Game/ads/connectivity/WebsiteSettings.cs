namespace TovoInternetAvailability;

/// <summary>The endpoints the connectivity check asks; the game loads the copy stored as "WebsiteSettingsData".</summary>
public class WebsiteSettings : ScriptableObject
{
    public const string AssetName = "WebsiteSettingsData";
    public const string GoogleCheck = "http://connectivitycheck.gstatic.com/generate_204";
    public const string FirefoxCheck = "http://detectportal.firefox.com/success.txt";

    public List<string> websitesToPing = new() { GoogleCheck, FirefoxCheck };

    /// <summary>The line that names which of the built-in endpoints answered.</summary>
    public static string AnsweredBy(string endpoint) =>
        endpoint.Contains("gstatic", StringComparison.OrdinalIgnoreCase) ? "=============== Google's connectivity check answered ==============="
        : endpoint.Contains("firefox", StringComparison.OrdinalIgnoreCase) ? "=============== Mozilla's captive-portal check answered ==============="
        : "=============== A configured endpoint answered ===============";
}
