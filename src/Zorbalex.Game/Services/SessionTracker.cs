using System.Globalization;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Storage;

namespace Zorbalex.Game.Services;

/// <summary>
/// Play sessions per profile, from a focus gain to the next focus loss (or quit). The counters belong to the profile
/// whose session it is: a session is closed under that profile's keys before another profile's starts, so a profile
/// change never writes one profile's counters under another's keys. No session runs while no profile is chosen.
/// </summary>
public sealed class SessionTracker
{
    /// <summary>A closed session's report: profile, average session and total play in seconds, days since the one before.</summary>
    public delegate void Report(int profileId, float averageSession, float totalPlaytime, float daysSinceLast);

    private readonly PreferenceStore _prefs;
    private readonly IWallClock _clock;
    private readonly DebugLog _log;
    private readonly Report _report;

    public SessionTracker(PreferenceStore prefs, IWallClock clock, DebugLog log, Report report)
    {
        _prefs = prefs;
        _clock = clock;
        _log = log;
        _report = report;
    }

    /// <summary>The profile whose session runs; -1 when none does.</summary>
    public int TrackedProfile { get; private set; } = -1;
    public int NumSessions { get; private set; }
    public float TotalPlaytime { get; private set; }
    public float AverageSession { get; private set; }
    public DateTime StartTime { get; private set; }
    public DateTime LastPlayed { get; private set; }

    public static string NumSessionsKey(int profile) => Key(profile, "_numSessions");
    public static string TotalPlayTimeKey(int profile) => Key(profile, "_totalPlayTime");
    public static string LastPlayedKey(int profile) => Key(profile, "_LastPlayed");

    private static string Key(int profile, string suffix) => profile.ToString(CultureInfo.InvariantCulture) + suffix;

    /// <summary>Starts a session for <paramref name="profileId"/>; a session already running goes on.</summary>
    public void Start(int profileId)
    {
        if (TrackedProfile >= 0 || profileId < 0) return;
        TrackedProfile = profileId;
        if (_prefs.HasKey(NumSessionsKey(profileId)))
        {
            NumSessions = _prefs.GetInt(NumSessionsKey(profileId));
            TotalPlaytime = _prefs.GetFloat(TotalPlayTimeKey(profileId));
        }
        else
        {
            NumSessions = 0;
            TotalPlaytime = 0;
        }
        StartTime = _clock.Now;
        _log.Write("session start: " + StartTime.ToString("G", CultureInfo.InvariantCulture));
    }

    /// <summary>Another profile is chosen: the running session is closed as the old profile's, and one starts for the new.</summary>
    public void SwitchTo(int profileId)
    {
        if (TrackedProfile == profileId) return;
        Close();
        Start(profileId);
    }

    /// <summary>Closes the running session and reports it; nothing when none runs.</summary>
    public void Close()
    {
        var p = TrackedProfile;
        if (p < 0) return;
        TrackedProfile = -1;
        var now = _clock.Now;
        var seconds = (float)(now - StartTime).TotalSeconds;
        _log.Write("current session (" + NumSessions.ToString(CultureInfo.InvariantCulture) + ")" + seconds.ToString(CultureInfo.InvariantCulture));
        NumSessions++;
        TotalPlaytime += seconds;
        _log.Write("total playtime: " + TotalPlaytime.ToString(CultureInfo.InvariantCulture));
        AverageSession = TotalPlaytime / NumSessions;
        _log.Write("Average: " + AverageSession.ToString(CultureInfo.InvariantCulture));
        _prefs.SetInt(NumSessionsKey(p), NumSessions);
        _prefs.SetFloat(TotalPlayTimeKey(p), TotalPlaytime);

        var days = 0f;
        if (_prefs.HasKey(LastPlayedKey(p)))
        {
            var text = _prefs.GetString(LastPlayedKey(p));
            if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
            {
                LastPlayed = last;
                days = (float)(now - last).TotalDays;
                _log.Write("since last play:" + days.ToString(CultureInfo.InvariantCulture) + "days");
            }
            else
            {
                _log.Write("since last play: the stored time '" + text + "' does not read; 0 days");
            }
        }
        _prefs.SetString(LastPlayedKey(p), now.ToString("G", CultureInfo.InvariantCulture));
        _report(p, AverageSession, TotalPlaytime, days);
    }
}
