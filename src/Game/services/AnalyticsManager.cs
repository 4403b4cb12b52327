public class AnalyticsManager : Singleton<AnalyticsManager>
{
    public void LogEvent(AnalyticsEvents @event, string message, string value) { }
}
