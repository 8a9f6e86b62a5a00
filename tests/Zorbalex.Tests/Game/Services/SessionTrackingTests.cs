/*
 * Drives the analytics with a clock the test sets by hand and checks what a closed session leaves
 * behind. A session opens with a frame or a focus gain and closes on focus loss, profile change or
 * quit. Closing it updates the counters stored under the profile's number and logs three
 * TimeTracking events. The clock must be moved before the call that closes the session, since the
 * length is the difference between two clock readings.
 */
using System.Globalization;
using Zorbalex.Game.Services;

namespace Zorbalex.Tests.Game.Services;

public class SessionTrackingTests
{
    /// <summary>
    /// The figure is the third parameter; the two before it are the texts that the first test
    /// compares.
    /// </summary>
    private static double Value(AnalyticsEvent e) => e.Parameters[2].Float;

    /// <summary>
    /// Keeps the logged order, three events per closed session, so skipping three leaves the second
    /// session's.
    /// </summary>
    private static AnalyticsEvent[] TimeTracking(ScriptedService s) => s.Events.Where(e => e.Name == "TimeTracking").ToArray();

    [Fact]
    public void First_and_second_sessions_give_the_counters_and_the_reported_figures()
    {
        var service = new ScriptedService();
        using var f = new AnalyticsFixture(service, profile: 3);
        var start = f.Host.Clock.Now;
        // the window has the focus at launch: the first session starts with the first frame
        f.Step();
        f.Host.Clock.Now = start.AddSeconds(90);
        f.In(() => f.Analytics.OnFocusChanged(false));

        Assert.Equal(1, f.Prefs.GetInt("3_numSessions"));
        Assert.Equal(90f, f.Prefs.GetFloat("3_totalPlayTime"), 3);
        Assert.Equal(start.AddSeconds(90), DateTime.Parse(f.Prefs.GetString("3_LastPlayed"), CultureInfo.InvariantCulture));
        var first = TimeTracking(service);
        Assert.Equal(new[] { "AvgSession", "TotalPlaytime", "DaysSinceLast" }, first.Select(e => e.Parameters[0].Text));
        Assert.Equal(new[] { "average_session", "total_playtime", "days_since_last" }, first.Select(e => e.Parameters[1].Text));
        // One session of 90 s: average 90 / 1, total 90, and 0 days because nothing was played
        // before.
        Assert.Equal(new[] { 90.0, 90.0, 0.0 }, first.Select(Value));

        // two days later, a session of 30 s
        f.Host.Clock.Now = start.AddSeconds(90).AddDays(2);
        f.In(() => f.Analytics.OnFocusChanged(true));
        f.Host.Clock.Now = f.Host.Clock.Now.AddSeconds(30);
        f.In(() => f.Analytics.OnFocusChanged(false));
        var second = TimeTracking(service).Skip(3).ToArray();
        // Average (90 + 30) / 2 = 60 s over a total of 120 s. The gap runs from the stored last
        // play to two days later, hence 2.0 days.
        Assert.Equal(60.0, Value(second[0]), 3);
        Assert.Equal(120.0, Value(second[1]), 3);
        Assert.Equal(2.0, Value(second[2]), 2);
        Assert.Equal(2, f.Prefs.GetInt("3_numSessions"));

        // a focus loss with no session running reports nothing more
        f.In(() => f.Analytics.OnFocusChanged(false));
        Assert.Equal(6, TimeTracking(service).Length);
    }

    [Fact]
    public void A_profile_change_closes_the_running_session_under_its_own_profile_and_starts_the_new_ones()
    {
        var service = new ScriptedService();
        using var f = new AnalyticsFixture(service, profile: 0);
        // Stored before the first frame, so that profile 1 already has a history when it is
        // chosen.
        f.Prefs.SetInt("1_numSessions", 4);
        f.Prefs.SetFloat("1_totalPlayTime", 400f);
        var start = f.Host.Clock.Now;
        f.Step();
        f.Host.Clock.Now = start.AddSeconds(50);
        f.ChooseProfile(1);
        f.Host.Clock.Now = start.AddSeconds(80);
        f.In(() => f.Analytics.OnFocusChanged(false));

        // profile 0 has its own 50 s, profile 1 its 4 old sessions and the 30 s since the change
        Assert.Equal(1, f.Prefs.GetInt("0_numSessions"));
        Assert.Equal(50f, f.Prefs.GetFloat("0_totalPlayTime"), 3);
        Assert.Equal(5, f.Prefs.GetInt("1_numSessions"));
        Assert.Equal(430f, f.Prefs.GetFloat("1_totalPlayTime"), 3);
        var reports = TimeTracking(service);
        // The change reports the old session under profile 0 before profile 1 reports its own.
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1 }, reports.Select(e => e.Profile));
        // (400 + 30) / 5 = 86 s, so the old sessions count in the average.
        Assert.Equal(86.0, Value(reports[3]), 3);
    }

    [Fact]
    public void No_session_runs_before_a_profile_is_chosen_and_quitting_closes_the_running_one()
    {
        var service = new ScriptedService();
        using var f = new AnalyticsFixture(service);
        f.Step();
        f.In(() => f.Analytics.OnFocusChanged(false));
        Assert.Empty(TimeTracking(service));
        // With no profile chosen, nothing may be stored under the prefix -1 would give.
        Assert.DoesNotContain(f.Prefs.Keys, k => k.StartsWith("-1_", StringComparison.Ordinal));

        f.ChooseProfile(2);
        f.Host.Clock.Now = f.Host.Clock.Now.AddSeconds(12);
        // No focus loss comes first here: quitting alone has to store the 12 s.
        f.Host.Scene.Quit();
        Assert.Equal(1, f.Prefs.GetInt("2_numSessions"));
        Assert.Equal(12f, f.Prefs.GetFloat("2_totalPlayTime"), 3);
    }
}
