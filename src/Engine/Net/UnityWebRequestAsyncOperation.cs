namespace Engine.Networking;

/// <summary>A sent request as a wait: a timed sequence that yields it resumes once the request is done.</summary>
public sealed class UnityWebRequestAsyncOperation : CustomYieldInstruction
{
    internal UnityWebRequestAsyncOperation(UnityWebRequest request) { webRequest = request; }

    public UnityWebRequest webRequest { get; }
    public bool isDone => webRequest.isDone;
    public float progress => webRequest.isDone ? 1f : 0f;
    public override bool keepWaiting => !webRequest.isDone;
}
