using System.Globalization;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Storage;

namespace Zorbalex.Game.Services.Assessments;

/// <summary>
/// Decides per profile whether a literacy assessment or the survey is due (after the first level, from level 5,
/// from level 75, two weeks after the last completed one, or again after one was left unfinished), keeps the
/// bookkeeping in the preference store, reports the milestones and opens the page host.
/// </summary>
[Needs(typeof(UsersController), typeof(UserInfo), typeof(Analytics), typeof(AudioController))]
public sealed class AssessmentHandler : Component
{
    public static AssessmentHandler Instance => Scene.CurrentInstance<AssessmentHandler>();

    public const string TypeFirstLevel = "lvl1";
    public const string TypeSurvey = "SES";
    public const string TypeEnd = "end";
    public const string TypeTimer = "timer";

    public const string SurveyPath = "/en/survey/survey-wolof/";
    public const string AssessmentPath = "/en/assessment/letter-sound-wolof/";
    public const string Organization = "Quillmoor";
    public const string PageLanguage = "BANGLA";
    public const int PageVersion = 78;
    public const double TimerDays = 14;
    public const double PostponeDays = 2;

    /// <summary>Played when a page opens.</summary>
    public AudioClip? TitleSound;
    /// <summary>Where page hosts are put: the parent of the level-end popup.</summary>
    public GameObject? Canvas;
    /// <summary>The assessment site's base address; none serves the program's own pages from a loopback port.</summary>
    public string? SiteUrl;
    /// <summary>Makes the browser windows; none means there is no browser.</summary>
    public IWebViewFactory? WebViews;

    /// <summary>Called on each page host as it is made: the game puts its pause marker on it, so play waits behind the page.</summary>
    public Action<GameObject>? DecoratePage;

    /// <summary>When false no level check runs.</summary>
    public bool DoAssess = true;
    /// <summary>The survey page rather than the assessment page.</summary>
    public bool Ses;
    /// <summary>The kind of the pending or shown page: "lvl1", "SES", "end" or "timer".</summary>
    public string AssessType = "";

    private AssessmentSite? _localSite;

    /// <summary>The page now shown, while there is one.</summary>
    public AssessmentPage? OpenPage { get; internal set; }

    protected override void Awake() => Scene.SetInstance(this);

    protected override void OnDestroy()
    {
        _localSite?.Dispose();
        _localSite = null;
        Scene.ClearInstance(this);
    }

    private PreferenceStore Prefs => Scene.Prefs;
    private int Profile => UsersController.Instance.CurrentProfileId;
    private string Key(string entry) => AssessmentKeys.For(Profile, entry);
    private DateTime UtcNow => Scene.WallClock.Now.ToUniversalTime();

    /// <summary>The profile's identifier from the identifier service; empty when it has none.</summary>
    public string Uuid => Prefs.GetString(IdentifierRequest.UuidKey(Profile), "");

    // ---------- the checks ----------

    /// <summary>
    /// The game calls this when the level-end popup closes: with the index of the level just won, or -1 after a lost
    /// level (then only a page left unfinished and the two-week timer are looked at).
    /// </summary>
    public void AfterLevelEnd(int levelIndex, bool won, bool lastLevel)
    {
        if (won && lastLevel) MarkNeededAfterLast();
        TryAssAfterLevel(won ? levelIndex : -1);
    }

    /// <summary>The level check after level <paramref name="lnum"/> (an index: 0 is the first level).</summary>
    public void TryAssAfterLevel(int lnum)
    {
        if (!DoAssess || OpenPage != null) return;
        if (Prefs.HasKey(Key(AssessmentKeys.Urgent)) && Prefs.GetInt(Key(AssessmentKeys.Urgent)) == 1)
        {
            Log.Write("assessment is needed because it disconnected last time");
            AssessType = Prefs.GetString(Key(AssessmentKeys.LastTriedType), "");
            Ses = AssessType == TypeSurvey;
            ShowAssessment();
            return;
        }
        if (CheckIfNeeded())
        {
            Log.Write("assessment is needed from two week timer");
            Show(TypeTimer);
            return;
        }
        Log.Write("checking if assessment is needed after level " + lnum.ToString(CultureInfo.InvariantCulture));
        if (lnum < 0) return;
        if (!Prefs.HasKey(Key(AssessmentKeys.Lvl1Done)))
        {
            Log.Write("assessment is needed from first level");
            Show(TypeFirstLevel);
            return;
        }
        Log.Write("assessment is NOT needed from first level, already done");
        if (lnum < 5) return;
        if (!Prefs.HasKey(Key(AssessmentKeys.SesDone)))
        {
            Log.Write("SES is needed");
            Show(TypeSurvey);
            return;
        }
        Log.Write("SES has already been done");
        if (lnum < 75) return;
        if (Prefs.HasKey(Key(AssessmentKeys.EndDone)))
        {
            Log.Write("assessment is NOT needed after last level - already done");
            return;
        }
        Log.Write("assessment is needed after last level");
        Show(TypeEnd);
    }

    /// <summary>The timer check alone.</summary>
    public void TryAssessment()
    {
        if (OpenPage != null) return;
        Log.Write("checking if assessment is needed from time");
        if (!CheckIfNeeded())
        {
            Log.Write("assessment isn't needed from timer - two weeks haven't passed");
            return;
        }
        Log.Write("assessment is needed from timer");
        Show(TypeTimer);
    }

    private void Show(string type)
    {
        AssessType = type;
        Ses = type == TypeSurvey;
        ShowAssessment();
    }

    /// <summary>The last level was won: an assessment is wanted.</summary>
    public void MarkNeededAfterLast() => Prefs.SetInt(Key(AssessmentKeys.Needed), 1);

    /// <summary>Days since the last completed assessment; none when no assessment was ever completed (or the date does not read).</summary>
    private double? DaysSinceTested()
    {
        var key = Key(AssessmentKeys.LastTestedDate);
        if (!Prefs.HasKey(key)) return null;
        if (!DateTime.TryParse(Prefs.GetString(key), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var tested))
        {
            Log.Write("assessment: the stored date of the last assessment does not read: " + Prefs.GetString(key));
            return null;
        }
        return (UtcNow - tested.ToUniversalTime()).TotalDays;
    }

    /// <summary>More than two weeks since the last completed assessment.</summary>
    public bool CheckIfNeeded()
    {
        if (DaysSinceTested() is not double days) return false;
        Log.Write(days.ToString(CultureInfo.InvariantCulture) + " days since last assessment");
        if (days <= TimerDays) return false;
        Prefs.SetInt(Key(AssessmentKeys.Needed), 1);
        return true;
    }

    /// <summary>Opens the page, unless a non-survey page is due within two days of a completed assessment.</summary>
    public void ShowAssessment()
    {
        if (OpenPage != null) return;
        if (AssessType != TypeSurvey && DaysSinceTested() is double days && days < PostponeDays)
        {
            Log.Write("postponing needed assessment because we just took one!!");
            Postpone();
            return;
        }
        AudioController.Instance.PlaySound(TitleSound, 1f, 1f, true);
        var host = new GameObject("Assessment Page", Canvas ?? GameObject);
        DecoratePage?.Invoke(host);
        OpenPage = host.AddComponent<AssessmentPage>();
        OpenPage.Handler = this;
    }

    /// <summary>Offered again, first, at the next check.</summary>
    internal void Postpone()
    {
        Prefs.SetString(Key(AssessmentKeys.LastTriedType), AssessType);
        Prefs.SetInt(Key(AssessmentKeys.Urgent), 1);
    }

    /// <summary>The survey page when <see cref="Ses"/> is set, else the assessment page.</summary>
    public string AssessmentBaseUrl() => SiteBase() + (Ses ? SurveyPath : AssessmentPath);

    /// <summary>The site's base address without a trailing slash; the local site is started on first use.</summary>
    public string SiteBase()
    {
        if (!string.IsNullOrEmpty(SiteUrl)) return SiteUrl.TrimEnd('/');
        _localSite ??= new AssessmentSite(Scene.Content, Log);
        return _localSite.Address;
    }

    /// <summary>The page's full address with the profile's identifier and progress.</summary>
    public string PageAddress()
    {
        var url = AssessmentBaseUrl() + "?uuid=" + Uri.EscapeDataString(Uuid) + "&Organization=" + Organization + "&Language=" + PageLanguage
                  + "&Version=" + PageVersion.ToString(CultureInfo.InvariantCulture)
                  + "&LastLevel=" + UserInfo.Instance.GetHighestOpenLevel().ToString(CultureInfo.InvariantCulture) + "&filter=false";
        // campaign keys an outside component may have stored; they are text of unknown make, so they are escaped
        foreach (var (key, name) in new[] { ("dl_utm_source", "&utm_source="), ("dl_utm_campaign", "&utm_campaign="), ("dl_ref", "&ref=") })
            if (Prefs.HasKey(key)) url += name + Uri.EscapeDataString(Prefs.GetString(key));
        return url;
    }

    // ---------- the outcome reports ----------

    private AnalyticsParameter UuidParameter => AnalyticsParameter.Of("uuid", Uuid);
    private AnalyticsParameter HighestLevel => AnalyticsParameter.Of("highestUnlockedLevel", (long)UserInfo.Instance.GetHighestOpenLevel());

    /// <summary>The page said it has loaded.</summary>
    public void MarkTestStarted()
    {
        var before = Prefs.GetInt(Key(AssessmentKeys.Disconnected), 0);
        Prefs.SetInt(Key(AssessmentKeys.Disconnected), 0);
        Analytics.Instance.LogEvent("AssessmentStarted", UuidParameter, HighestLevel, AnalyticsParameter.Of("previouslyDisconnected", (long)before),
            AnalyticsParameter.Of("type", AssessType));
    }

    /// <summary>The page was finished.</summary>
    public void MarkTested()
    {
        Prefs.SetString(Key(AssessmentKeys.LastTestedDate), UtcNow.ToString("o", CultureInfo.InvariantCulture));
        Prefs.SetInt(Key(AssessmentKeys.Needed), 0);
        Prefs.SetInt(Key(AssessmentKeys.Only), 1);
        Prefs.SetInt(Key(AssessmentKeys.Urgent), 0);
        Analytics.Instance.LogEvent("AssessmentCompleted", UuidParameter, HighestLevel, AnalyticsParameter.Of("type", AssessType));
        var done = AssessType switch
        {
            TypeFirstLevel => AssessmentKeys.Lvl1Done,
            TypeEnd => AssessmentKeys.EndDone,
            TypeSurvey => AssessmentKeys.SesDone,
            _ => null,
        };
        if (done != null) Prefs.SetInt(Key(done), 1);
    }

    /// <summary>The page was closed before it was finished, failed, or never loaded.</summary>
    public void MarkClosedEarly()
    {
        Log.Write("assessment disconnected / closed early");
        Prefs.SetInt(Key(AssessmentKeys.Disconnected), Prefs.GetInt(Key(AssessmentKeys.Disconnected), 0) + 1);
        Prefs.SetString(Key(AssessmentKeys.LastTriedType), AssessType);
        Prefs.SetInt(Key(AssessmentKeys.Urgent), 1);
        Analytics.Instance.LogEvent("AssessmentClosedEarly", UuidParameter, HighestLevel, AnalyticsParameter.Of("type", AssessType));
    }

    /// <summary>The site has no assessment for this profile now.</summary>
    public void MarkNoMore()
    {
        Prefs.SetInt(Key(AssessmentKeys.Needed), -1);
        Analytics.Instance.LogEvent("MarkedNoAssessment", UuidParameter);
    }

    /// <summary>No browser could be had: said in one line, and the page counts as postponed (offered again first).</summary>
    internal void NoBrowser(string reason)
    {
        Log.Write("assessment: no browser to show the " + AssessType + " page in (" + reason + "); it is offered again at the next check");
        Postpone();
    }

    /// <summary>One answer of the page's letter-sound check, kept with the events.</summary>
    internal void RecordAnswer(AssessmentAnswer answer) =>
        Analytics.Instance.LogEvent(AssessmentAnswer.EventName, AnalyticsParameter.Of("type", AssessType), AnalyticsParameter.Of("item", (long)answer.Item),
            AnalyticsParameter.Of("wanted", answer.Wanted), AnalyticsParameter.Of("chosen", answer.Chosen),
            AnalyticsParameter.Of("right", answer.Right ? 1L : 0L), AnalyticsParameter.Of("ms", (long)answer.Milliseconds));

    internal void RecordSurvey(SurveyAnswer answer) =>
        Analytics.Instance.LogEvent(SurveyAnswer.EventName, AnalyticsParameter.Of("question", answer.Question), AnalyticsParameter.Of("answer", (long)answer.Answer));
}
