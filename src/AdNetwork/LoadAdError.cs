namespace AdNetwork;

/// <summary>A load that failed, with what the client knows of the attempt.</summary>
public sealed class LoadAdError : AdError
{
    public ResponseInfo ResponseInfo { get; }

    public LoadAdError(int code, string message, ResponseInfo responseInfo) : base(code, message)
    {
        ResponseInfo = responseInfo;
    }

    public ResponseInfo GetResponseInfo() => ResponseInfo;

    public override string ToString() => base.ToString() + (ResponseInfo == null ? "" : $", Response: {ResponseInfo}");
}
