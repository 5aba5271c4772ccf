namespace Flip.Game.Platform;

/// <summary>The analytics service: events with text parameters, user properties, sessions and the collection switch.</summary>
public interface IAnalytics
{
    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserProperty(string name, string value);

    /// <summary>After this long in the background a return starts a new session.</summary>
    void SetSessionTimeoutDuration(TimeSpan timeout);

    void LogEvent(string name, params AnalyticsParameter[] parameters);

    /// <summary>The app lost or gained focus (sessions follow it).</summary>
    void OnFocusChanged(bool hasFocus);
}
