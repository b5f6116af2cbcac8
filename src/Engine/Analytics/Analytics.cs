namespace Engine.Analytics;

/// <summary>The platform's analytics facade: custom events go to the running runtime's <see cref="AnalyticsService"/>.</summary>
public static class Analytics
{
    /// <summary>Records one event. Callable from any thread; never throws; never waits on the disk or the network.</summary>
    public static AnalyticsResult CustomEvent(string eventName, IDictionary<string, object> eventData = null)
    {
        var service = EngineRuntime.Current?.Analytics;
        return service == null ? AnalyticsResult.NotInitialized : service.CustomEvent(eventName, eventData);
    }
}
