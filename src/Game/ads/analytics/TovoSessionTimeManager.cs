/*
 * Compares the whole minutes since the application started with the next entry of an ascending
 * list, and reports each entry reached through TovoAnalysisManager. Awake builds the list and then
 * starts the clock; after that either a coroutine once a second or Update once a frame calls
 * CalculateSession. currentThresholdIndex is the cursor into the list, and running past its end
 * clears startSession, which stops either driver.
 */
using System.Collections;

namespace Game;

/// <summary>Marks how long the player has been in the game: 2, 5, 10 … 50 minutes of real time, each once.</summary>
public class TovoSessionTimeManager : MonoBehaviour
{
    public enum SessionTimeMethods { Coroutine = 0, Update = 1 }

    /// <summary>
    /// The values must stay consecutive and in ascending order of time, because setUpThresholds
    /// finds the next name by adding 1.
    /// </summary>
    public enum SessionThreshold
    {
        Session_2_Minutes = 0, Session_5_Minutes = 1, Session_10_Minutes = 2, Session_15_Minutes = 3, Session_20_Minutes = 4,
        Session_25_Minutes = 5, Session_30_Minutes = 6, Session_35_Minutes = 7, Session_40_Minutes = 8, Session_45_Minutes = 9,
        Session_50_Plus = 10,
    }

    [Serializable]
    public class SessionThresholdProperity
    {
        public int SessionThreshold;
        public SessionThreshold thresholdsState;
        public bool isDone;
    }

    public SessionTimeMethods sessionTimeMethod = SessionTimeMethods.Coroutine;
    /// <summary>
    /// Run switch for both drivers. Clearing it ends the coroutine at its next tick, and only
    /// BeginSession starts another; in Update mode, setting it again is enough to resume.
    /// </summary>
    public bool startSession;
    public float sessionTime;
    public float sessionMinutes;
    public float sessionSeconds;
    /// <summary>
    /// Last minute that may become a threshold: 50 gives eleven entries, 12 gives 2, 5 and 10.
    /// </summary>
    public int maxSessionThreshold = 50;
    public List<SessionThresholdProperity> sessionThresholds = new();
    public int currentThresholdIndex;

    readonly WaitForSecondsRealtime _second = new(1f);

    public override void Awake()
    {
        // Must come before BeginSession, since an empty list would end the session at the first
        // check.
        setUpThresholds();
        BeginSession();
    }

    public override void Update()
    {
        if (startSession && sessionTimeMethod == SessionTimeMethods.Update) CalculateSession();
    }

    public void setUpThresholds()
    {
        sessionThresholds.Clear();
        sessionThresholds.Add(new SessionThresholdProperity { SessionThreshold = 2, thresholdsState = SessionThreshold.Session_2_Minutes });
        for (int m = 2; m <= maxSessionThreshold; m++)
        {
            if (m % 5 != 0) continue;
            // The 5-minute entry follows Session_2_Minutes (0) and gets 1, Session_5_Minutes; a
            // 55-minute entry would get 11 and is held at 10.
            var next = sessionThresholds[^1].thresholdsState + 1;
            // The named thresholds end at 50 minutes and more; a longer list keeps that last name.
            if (next > SessionThreshold.Session_50_Plus) next = SessionThreshold.Session_50_Plus;
            sessionThresholds.Add(new SessionThresholdProperity { SessionThreshold = m, thresholdsState = next });
        }
    }

    public void BeginSession()
    {
        switch (sessionTimeMethod)
        {
            case SessionTimeMethods.Coroutine:
                startSession = true;
                StartCoroutine(AnalyzeSession());
                break;
            case SessionTimeMethods.Update:
                startSession = true;
                break;
        }
    }

    public IEnumerator AnalyzeSession()
    {
        while (true)
        {
            yield return _second;
            // Tested after the wait, so a session stopped during that second is not counted once
            // more.
            if (!startSession) yield break;
            CalculateSession();
        }
    }

    public void CalculateSession()
    {
        // 125.7 seconds become 125, which gives 2 minutes and 5 seconds. The time runs from
        // application start, not from BeginSession, and ignores timeScale.
        sessionTime = MathF.Floor(Time.realtimeSinceStartup);
        sessionMinutes = MathF.Floor(sessionTime / 60f);
        sessionSeconds = MathF.Floor(sessionTime % 60f);
        if (currentThresholdIndex >= sessionThresholds.Count)
        {
            startSession = false;
            return;
        }
        var entry = sessionThresholds[currentThresholdIndex];
        // One entry at most is handled per call, so a first check at 11 minutes reports 2, 5 and
        // 10 on three successive calls.
        if (sessionMinutes < entry.SessionThreshold) return;
        entry.isDone = true;
        SendAnalytics(entry.thresholdsState.ToString());
        currentThresholdIndex++;
    }

    // A threshold passed is worth knowing: it goes out as an event of its own name.
    public void SendAnalytics(string eventName)
    {
        // AddVeltraEvent does not pass Gate, so these events go out whatever analyticsType is.
        // With no Instance the event is dropped, and the cursor still moves on.
        var analytics = TovoAnalysisManager.Instance;
        if (analytics != null) analytics.AddVeltraEvent(eventName, new Dictionary<string, object> { ["minutes"] = (int)sessionMinutes });
    }
}
