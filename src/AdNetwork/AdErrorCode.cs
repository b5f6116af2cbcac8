namespace AdNetwork;

/// <summary>The codes an <see cref="AdError"/> carries.</summary>
public static class AdErrorCode
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    /// <summary>The load took longer than the client's load timeout.</summary>
    public const int Timeout = 4;

    public const string Domain = "com.studio.adnetwork";

    public static string Describe(int code) => code switch
    {
        InternalError => "Internal error",
        InvalidRequest => "Invalid request",
        NetworkError => "Network error",
        NoFill => "No fill",
        Timeout => "Timeout",
        _ => "Error " + code,
    };
}
