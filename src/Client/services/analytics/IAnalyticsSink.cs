namespace Pitwall.Client.Services.Analytics;

/// <summary>Where one analytics service's events go.</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsEvent analyticsEvent);

    /// <summary>The user id events are attributed to from now on.</summary>
    void SetUserId(string? userId);
}
