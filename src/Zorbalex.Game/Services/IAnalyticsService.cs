namespace Zorbalex.Game.Services;

/// <summary>The answer of a service's dependency check.</summary>
public enum AnalyticsDependencyStatus
{
    Available,
    Unavailable,
    Failed,
}

/// <summary>
/// Where the game's events go. <see cref="CheckDependencies"/> may answer on any thread; the other calls come from
/// the game thread and must return at once.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Prepares the service; <paramref name="answer"/> is called once, on whatever thread finished, with the status and a reason when not available.</summary>
    void CheckDependencies(Action<AnalyticsDependencyStatus, string?> answer);

    void LogEvent(AnalyticsEvent e);

    /// <summary>Sets a property of the player, as of <paramref name="time"/> and while <paramref name="profile"/> plays.</summary>
    void SetUserProperty(DateTime time, int profile, string name, string value);
}
