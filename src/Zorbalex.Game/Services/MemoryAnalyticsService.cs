namespace Zorbalex.Game.Services;

/// <summary>
/// The service of a run without a data folder (headless runs, tests): ready at once, and keeps the latest events
/// in memory only.
/// </summary>
public sealed class MemoryAnalyticsService : IAnalyticsService
{
    public const int MaxKept = 10000;

    private readonly object _gate = new();
    private readonly Queue<AnalyticsEvent> _events = new();
    private readonly Dictionary<string, string> _properties = new();

    public void CheckDependencies(Action<AnalyticsDependencyStatus, string?> answer) => answer(AnalyticsDependencyStatus.Available, null);

    public void LogEvent(AnalyticsEvent e)
    {
        lock (_gate)
        {
            _events.Enqueue(e);
            if (_events.Count > MaxKept) _events.Dequeue();
        }
    }

    public void SetUserProperty(DateTime time, int profile, string name, string value)
    {
        lock (_gate) _properties[name] = value;
    }

    /// <summary>Forgets every event of a profile.</summary>
    public void RemoveProfile(int profile)
    {
        lock (_gate)
        {
            var kept = _events.Where(e => e.Profile != profile).ToList();
            _events.Clear();
            foreach (var e in kept) _events.Enqueue(e);
        }
    }

    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (_gate) return _events.ToArray();
        }
    }

    public IReadOnlyDictionary<string, string> Properties
    {
        get
        {
            lock (_gate) return new Dictionary<string, string>(_properties);
        }
    }
}
