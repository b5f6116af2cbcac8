namespace AdNetwork;

/// <summary>Who the requests are for: devices that get test ads, and the child-directed tag (-1 unspecified, 0 false, 1 true).</summary>
public sealed class RequestConfiguration
{
    public const int TagUnspecified = -1;
    public const int TagFalse = 0;
    public const int TagTrue = 1;

    public List<string> TestDeviceIds = new();
    public int TagForChildDirectedTreatment = TagUnspecified;

    /// <summary>A copy, so the client never shares a list the caller may still change.</summary>
    public RequestConfiguration Clone() => new()
    {
        TestDeviceIds = TestDeviceIds == null ? new List<string>() : new List<string>(TestDeviceIds),
        TagForChildDirectedTreatment = TagForChildDirectedTreatment,
    };
}
