/*
 * Carries two strings that are fixed at construction and stored unchecked, so either may be null.
 */
namespace AdNetwork;

/// <summary>Which adapter answered a request and the response's id.</summary>
public sealed class ResponseInfo
{
    public string MediationAdapterClassName { get; }
    public string ResponseId { get; }

    public ResponseInfo(string mediationAdapterClassName, string responseId)
    {
        MediationAdapterClassName = mediationAdapterClassName;
        ResponseId = responseId;
    }

    public string GetMediationAdapterClassName() => MediationAdapterClassName;
    public string GetResponseId() => ResponseId;

    /// <summary>
    /// Only a null adapter name is replaced: with id "r1" the text is "(no adapter) r1".
    /// </summary>
    public override string ToString() => $"{MediationAdapterClassName ?? "(no adapter)"} {ResponseId}";
}
