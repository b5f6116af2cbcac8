using Game;
using System.Collections;
using Engine.Networking;

namespace TovoInternetAvailability;

/// <summary>
/// Probes every endpoint of the stored list at once and reports the first that answers, or a failure once all
/// have failed. It survives scene loads, so a check begun in one scene is decided in the next.
/// </summary>
[RunsWhileHeld]
public class ConnectionManager : MonoBehaviour
{
    public const float RequestTimeout = 7f;
    public const float SettleSeconds = 2f;

    static ConnectionManager instance;

    /// <summary>The last endpoint a check heard from (or gave up on), for QA tools: endpoint, "working" or the error, real time.</summary>
    public static (string endpoint, string result, double time) LastProbe;

    public int availableServers;
    public bool isInternetAvailable;

    // Each check gets a number, so a probe of an earlier check can never decide a later one.
    int _check;
    Action<ConnectionResult> _pending;

    public static ConnectionManager Instance
    {
        get
        {
            if (instance == null)
            {
                var go = new GameObject("ConnectionManager");
                instance = go.AddComponent<ConnectionManager>();
                DontDestroyOnLoad(go);
            }
            return instance;
        }
    }

    internal static void ResetStatics()
    {
        instance = null;
        LastProbe = default;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
        // An undecided check that dies with its object must not leave every later check refused.
        if (!isInternetAvailable && _pending != null) AdConstants.isInternetBeingChecked = false;
        _pending = null;
    }

    public void CheckConnection(Action<ConnectionResult> completion)
    {
        isInternetAvailable = false;
        _check++;
        var settings = Resources.Load<WebsiteSettings>(WebsiteSettings.AssetName);
        Game.AdSetup.EnsureDispatcher();
        var endpoints = settings?.websitesToPing ?? new List<string>();
        availableServers = endpoints.Count;
        if (availableServers == 0)
        {
            // Nothing to ask means nothing can answer: say so now instead of never.
            isInternetAvailable = true;
            AdConstants.isInternetAvaialble = false;
            AdConstants.isInternetBeingChecked = false;
            completion?.Invoke(ConnectionResult.CannotReachWebsite);
            return;
        }
        _pending = completion;
        AdConstants.isInternetBeingChecked = true;
        foreach (var endpoint in endpoints) StartCoroutine(TestURL(endpoint, completion));
    }

    public IEnumerator TestURL(string endpoint, Action<ConnectionResult> completion)
    {
        int check = _check;
        AdConstants.isInternetBeingChecked = true;
        Debug.Log("=============== Checking Internet at " + endpoint + " ===============");
        UnityWebRequest.ClearCookieCache();
        using var request = UnityWebRequest.Get(endpoint);
        request.timeout = (int)RequestTimeout;
        yield return request.SendWebRequest();
        yield return new WaitForSecondsRealtime(SettleSeconds);
        if (isInternetAvailable || check != _check) yield break;
        LastProbe = (endpoint, request.result == UnityWebRequest.Result.Success && string.IsNullOrEmpty(request.error) ? "working" : request.error ?? request.result.ToString(), Time.realtimeSinceStartup);
        if (request.result == UnityWebRequest.Result.Success && string.IsNullOrEmpty(request.error))
        {
            isInternetAvailable = true;
            AdConstants.isInternetBeingChecked = false;
            AdConstants.isInternetAvaialble = true;
            Debug.Log("=============== Working Internet at " + endpoint + " ===============");
            Debug.Log(WebsiteSettings.AnsweredBy(endpoint));
            _pending = null;
            completion?.Invoke(ConnectionResult.Working);
        }
        else
        {
            Debug.Log("=============== Failed Internet at " + endpoint + " ===============");
            ConnectionFailed(completion);
        }
    }

    public void ConnectionFailed(Action<ConnectionResult> completion)
    {
        availableServers--;
        if (availableServers != 0) return;
        isInternetAvailable = true;
        AdConstants.isInternetAvaialble = false;
        AdConstants.isInternetBeingChecked = false;
        _pending = null;
        completion?.Invoke(ConnectionResult.CannotReachWebsite);
    }
}
