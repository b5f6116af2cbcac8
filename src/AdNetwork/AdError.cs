/*
 * Carries a failure's code, domain and message, all set at construction, where a null message
 * becomes empty and a null domain the default; ToString adds the description from AdErrorCode.
 */
namespace AdNetwork;

/// <summary>Why a load or a show did not happen.</summary>
public class AdError
{
    public int Code { get; }
    public string Domain { get; }
    public string Message { get; }

    public AdError(int code, string message, string domain = AdErrorCode.Domain)
    {
        Code = code;
        Message = message ?? "";
        Domain = domain ?? AdErrorCode.Domain;
    }

    public int GetCode() => Code;
    public string GetDomain() => Domain;
    public string GetMessage() => Message;

    public override string ToString() => $"Code: {Code} ({AdErrorCode.Describe(Code)}), Domain: {Domain}, Message: {Message}";
}
