using System.Globalization;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Services;

/// <summary>
/// The one way the game reports play: events of a category, an action, a label and a value, held back until the
/// service says it is ready (apart from the float ones, which never wait); sessions per profile; the install
/// referrer once per launch; the profile's identifier from the identifier service.
/// </summary>
[Needs(typeof(UsersController))]
public sealed class Analytics : Component
{
    public static Analytics Instance => Scene.CurrentInstance<Analytics>();

    /// <summary>Where events go; when the setup gives none, the local event store in the data folder (in memory without one).</summary>
    public IAnalyticsService? Service;
    /// <summary>The install referrer handed over by the launcher; when unset, the installer's file in the data folder is read.</summary>
    public string? InstallReferrerOption;
    /// <summary>The identifier service's base address; none asks nothing.</summary>
    public string? IdentifierServiceUrl;
    /// <summary>The launcher's collector for the local event store; none reads the data folder's setting.</summary>
    public string? CollectorUrl;

    public bool IsReady { get; private set; }

    private const int NoAnswer = -1;
    private const int AnswerTaken = -2;
    // written by the service's thread, read by the game thread's Update: the answer is acted on there only
    private volatile int _answer = NoAnswer;
    private string? _answerReason;
    private readonly List<AnalyticsEvent> _deferred = new();
    private SessionTracker _sessions = null!;
    private IdentifierRequest _identifier = null!;
    private bool _ownsService;

    /// <summary>Events held back until the service is ready, oldest first.</summary>
    public int DeferredCount => _deferred.Count;
    public SessionTracker Sessions => _sessions;

    private int CurrentProfile => UsersController.Instance.CurrentProfileId;

    protected override void Awake()
    {
        Scene.SetInstance(this);
        _sessions = new SessionTracker(Scene.Prefs, Scene.WallClock, Log, ReportTimeTracking);
        _identifier = new IdentifierRequest(this);
        Scene.Quitting += OnQuit;
    }

    /// <summary>The service, made on first use (the setup sets the fields after the component wakes).</summary>
    private IAnalyticsService Svc
    {
        get
        {
            if (Service != null) return Service;
            var folder = DataDirectory(Scene);
            if (folder == null) return Service = new MemoryAnalyticsService();
            _ownsService = true;
            return Service = SqliteEventStore.InDataDirectory(folder, Log, CollectorUrl);
        }
    }

    protected override void Start()
    {
        Svc.CheckDependencies((status, reason) =>
        {
            _answerReason = reason;
            _answer = (int)status;
        });
        InstallReferrer.Query(this, InstallReferrerOption, DataDirectory(Scene));
        // the window has the focus when the game starts
        OnFocusChanged(true);
    }

    protected override void Update()
    {
        var answer = _answer;
        if (answer < 0) return;
        _answer = AnswerTaken;
        OnDependencyAnswer((AnalyticsDependencyStatus)answer, _answerReason);
    }

    protected override void OnDestroy()
    {
        Scene.Quitting -= OnQuit;
        if (_ownsService && Service is IDisposable d) d.Dispose();
        Scene.ClearInstance(this);
    }

    /// <summary>The folder of the preferences, where events.db and the installer's referrer file live; none without a file.</summary>
    public static string? DataDirectory(Scene scene) =>
        scene.Prefs.FilePath == null ? null : System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(scene.Prefs.FilePath));

    private void OnDependencyAnswer(AnalyticsDependencyStatus status, string? reason)
    {
        if (status != AnalyticsDependencyStatus.Available)
        {
            Log.Write("Analytics: error: could not resolve all dependencies: " + status + (reason == null ? "" : " (" + reason + ")"));
            return;
        }
        IsReady = true;
        // in the order they were held back, each once
        foreach (var e in _deferred) Svc.LogEvent(e);
        _deferred.Clear();
        Log.Write("Analytics: the service is ready");
    }

    // ---------- events ----------

    public void TrackEvent(AnalyticsCategory category, AnalyticsAction action, string label, long value) =>
        TrackEvent(category, action.ToString(), label, value);

    /// <summary>Sends now, or holds back while the service is not ready.</summary>
    public void TrackEvent(AnalyticsCategory category, string action, string label, long value) =>
        SendOrHold(Event(category.ToString(), AnalyticsParameter.Of("action", action), AnalyticsParameter.Of("label", label), AnalyticsParameter.Of("value", value)));

    public void TrackEvent(AnalyticsCategory category, AnalyticsAction action, string label, float value) =>
        TrackEvent(category, action.ToString(), label, value);

    /// <summary>Sends at once, ready or not.</summary>
    public void TrackEvent(AnalyticsCategory category, string action, string label, float value) =>
        TrackEvent(CurrentProfile, category, action, label, value);

    private void TrackEvent(int profile, AnalyticsCategory category, string action, string label, float value) =>
        LogEvent(new AnalyticsEvent(Scene.WallClock.Now, profile, category.ToString(), new[]
        {
            AnalyticsParameter.Of("action", action), AnalyticsParameter.Of("label", label), AnalyticsParameter.Of("value", (double)value),
        }));

    /// <summary>Screens name themselves; nothing is sent.</summary>
    public void TrackScreen(string screenName)
    {
    }

    /// <summary>A received push message that carries a notification; held back while not ready.</summary>
    public void LogNotification(string messageId, string messageType, bool opened) =>
        SendOrHold(Event("notification_received", AnalyticsParameter.Of("message_id", messageId),
            AnalyticsParameter.Of("message_type", messageType), AnalyticsParameter.Of("notif_opened", opened ? "True" : "False")));

    public void SetUserProperty(string property, string value) => Svc.SetUserProperty(Scene.WallClock.Now, CurrentProfile, property, value);

    /// <summary>An event of named parameters, sent at once.</summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters) => LogEvent(Event(name, parameters));

    private void LogEvent(AnalyticsEvent e) => Svc.LogEvent(e);

    private void SendOrHold(AnalyticsEvent e)
    {
        if (IsReady) Svc.LogEvent(e);
        else _deferred.Add(e);
    }

    private AnalyticsEvent Event(string name, params AnalyticsParameter[] parameters) => new(Scene.WallClock.Now, CurrentProfile, name, parameters);

    // ---------- the callers' events (n is the level index plus 1) ----------

    public void SegmentStarted(int levelIndex, string? segmentLabel) =>
        TrackEvent(AnalyticsCategory.GamePlay, nameof(AnalyticsAction.SegmentStart) + "_Level_" + Number(levelIndex), "Puzzle " + segmentLabel, 0L);

    /// <summary>Won is what the child saw: the segment ended in its win animation.</summary>
    public void SegmentEnded(int levelIndex, string? segmentLabel, bool won) =>
        TrackEvent(AnalyticsCategory.GamePlay, (won ? nameof(AnalyticsAction.SegmentSuccess) : nameof(AnalyticsAction.SegmentFail)) + "_Level_" + Number(levelIndex),
            "Puzzle " + segmentLabel, 0L);

    /// <summary>The level-end popup shows: a success when the level earned stars.</summary>
    public void LevelEnded(int levelIndex, int stars, int wonSegments) =>
        TrackEvent(AnalyticsCategory.GamePlay, (stars > 0 ? nameof(AnalyticsAction.LevelSuccess) : nameof(AnalyticsAction.LevelFail)) + "_" + Number(levelIndex),
            wonSegments.ToString(CultureInfo.InvariantCulture) + " puzzles", 0L);

    public void MonsterChosen(string monsterName, int gage, int monsterType, int levelIndex) =>
        TrackEvent(AnalyticsCategory.GamePlay, "SelectMonster " + monsterName + " Evolve_" + (gage + 1).ToString(CultureInfo.InvariantCulture),
            "Level_" + Number(levelIndex), monsterType);

    /// <summary>The mini-games were opened from <paramref name="where"/> ("Map", "Status Popup").</summary>
    public void MiniGamesOpened(string where) => TrackEvent(AnalyticsCategory.Sel, AnalyticsAction.Open, where, 0L);

    /// <summary>
    /// A stone fed to the monster, kept as a local event (sent only where upload is configured): the letter wanted
    /// (and in word kinds the word), the stone's letter, whether it was right, the level index and the segment.
    /// </summary>
    public void StoneFed(string wanted, string word, string fed, bool right, int levelIndex, int segmentIndex) =>
        LogEvent("StoneFed", AnalyticsParameter.Of("wanted", wanted), AnalyticsParameter.Of("word", word), AnalyticsParameter.Of("fed", fed),
            AnalyticsParameter.Of("right", right ? 1L : 0L), AnalyticsParameter.Of("level", (long)levelIndex), AnalyticsParameter.Of("segment", (long)segmentIndex));

    private static string Number(int levelIndex) => (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The chosen profile: its event, its session and its identifier.</summary>
    public void ProfileChosen(int profileId)
    {
        var id = profileId.ToString(CultureInfo.InvariantCulture);
        TrackEvent(AnalyticsCategory.Profiles, "Select Profile_" + id, id, 0L);
        _sessions.SwitchTo(profileId);
        RequestUuid();
    }

    // ---------- sessions ----------

    /// <summary>The window gained or lost the focus: a session starts or is closed and reported.</summary>
    public void OnFocusChanged(bool focused)
    {
        // the window's events come between frames, outside the scene's step
        using var _ = Scene.Enter();
        if (focused) _sessions.Start(CurrentProfile);
        else _sessions.Close();
    }

    private void OnQuit()
    {
        _sessions.Close();
        // the worker is a background thread: what is still queued at exit would be lost
        if (Service is SqliteEventStore store && !store.Flush(TimeSpan.FromSeconds(2)))
            Log.Write("Analytics: error: not every event reached " + SqliteEventStore.FileName + " before quitting");
    }

    /// <summary>A closed session's figures, under the profile that played it (the current one may have changed since).</summary>
    public void ReportTimeTracking(int profileId, float averageSession, float totalPlaytime, float daysSinceLast)
    {
        TrackEvent(profileId, AnalyticsCategory.TimeTracking, nameof(AnalyticsAction.AvgSession), "average_session", averageSession);
        TrackEvent(profileId, AnalyticsCategory.TimeTracking, nameof(AnalyticsAction.TotalPlaytime), "total_playtime", totalPlaytime);
        TrackEvent(profileId, AnalyticsCategory.TimeTracking, nameof(AnalyticsAction.DaysSinceLast), "days_since_last", daysSinceLast);
    }

    // ---------- identifier ----------

    /// <summary>Makes sure the current profile has an identifier from the identifier service.</summary>
    public void RequestUuid() => _identifier.Request(CurrentProfile);
}
