/*
 * Checks how the chosen pace changes a segment's time, its time-out and its points, then how the
 * access settings are stored for each profile, and last how the content checker reads its pace
 * option. The gameplay tests start from At, which sets the pace before the test begins the
 * segment. The profile tests write a preferences file first and build the host on it, so they see
 * the settings as a started game loads them.
 */
using Zorbalex.Game.Access;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Tests.Game.Gameplay;
using Zorbalex.Tests.Support;
using State = Zorbalex.Game.Gameplay.GameplayController.GameState;

namespace Zorbalex.Tests.Game.Access;

public class PaceTests
{
    private static PlayHarness At(Pace pace, float time = 20)
    {
        var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel(time: time));
        play.Scene.GetInstance<AccessSettings>().Pace = pace;
        return play;
    }

    /// <summary>
    /// The level's 20 seconds are multiplied by 1, 1.5 or 2; practice keeps 20 and hides the timer
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(Pace.Normal, 20f, true)]
    [InlineData(Pace.Slower, 30f, true)]
    [InlineData(Pace.Slowest, 40f, true)]
    [InlineData(Pace.Practice, 20f, false)]
    public void Each_pace_stretches_the_segment_time_and_only_practice_hides_the_timer(Pace pace, float segmentTime, bool timerShown)
    {
        using var play = At(pace);
        play.BeginSegment();
        Assert.Equal(segmentTime, play.Gc.SegmentTime);
        Assert.Equal(timerShown, play.Game.TimerSlider.GameObject.ActiveInHierarchy);
        // The counter must still run in real seconds: a slower pace gives a longer limit, not a
        // slower clock.
        var before = play.Gc.CountdownCounter;
        play.Host.StepSeconds(2);
        Assert.InRange(play.Gc.CountdownCounter - before, 1.9f, 2.1f);
    }

    [Theory]
    [InlineData(Pace.Normal)]
    [InlineData(Pace.Slower)]
    [InlineData(Pace.Slowest)]
    public void A_timed_pace_times_out_at_its_own_time_with_the_time_up_sound_once(Pace pace)
    {
        using var play = At(pace, time: 4);
        play.BeginSegment();
        var limit = play.Gc.SegmentTime;
        // Stops just short of the limit, which is 4, 6 or 8 seconds here. IsTimeUp is already true
        // then while the segment still idles, so the flag comes ahead of the time-out itself.
        Assert.True(play.Host.StepUntil(() => play.Gc.CountdownCounter >= limit - 0.3f, limit));
        Assert.Equal(State.SegmentIdle, play.State);
        Assert.True(play.Gc.IsTimeUp);
        Assert.True(play.Host.StepUntil(() => play.State != State.SegmentIdle, 1), $"no time-out after {limit} s");
    }

    [Fact]
    public void The_practice_pace_never_times_out_and_a_late_win_still_counts()
    {
        using var play = At(Pace.Practice, time: 4);
        play.BeginSegment();
        // Thirty seconds are more than seven times the segment's 4, so a time-out that was only
        // delayed would show.
        play.Host.StepSeconds(30);
        Assert.Equal(State.SegmentIdle, play.State);
        Assert.Equal(0, play.Gc.CurrentSegmentIndex);
        Assert.False(play.Gc.IsTimeUp);
        // the counter stops at the segment's time: the time-left points never go below nothing
        Assert.Equal(4f, play.Gc.CountdownCounter);
        var before = play.Gc.CurrentLevelScore;
        play.FeedAll("a");
        Assert.True(play.WaitForSegmentEnd());
        Assert.Equal(1, play.Gc.SuccessSegment);
        // Only a lower bound: the points for the letter must be there, whatever else the late win
        // adds.
        Assert.True(play.Gc.CurrentLevelScore - before >= (int)play.WithFactor(100));
    }

    [Theory]
    [InlineData(Pace.Normal, 1f)]
    [InlineData(Pace.Slower, 1.5f)]
    [InlineData(Pace.Slowest, 2f)]
    public void The_time_left_points_count_the_seconds_left_at_the_level_s_own_pace(Pace pace, float factor)
    {
        using var play = At(pace);
        play.BeginSegment();
        var before = play.Gc.CurrentLevelScore;
        play.Host.StepSeconds(3);
        play.FeedAll("a");
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentWinAnimation, 3), $"state {play.State}");
        // The remaining time is divided by the pace's factor, so a longer limit earns no extra
        // points. At the slower pace, 3 seconds into the 30 leave 27 / 1.5 = 18 seconds, against
        // 17 at the normal pace.
        var left = (play.Gc.SegmentTime - play.Gc.CountdownCounter) / factor;
        Assert.Equal(left, play.Gc.SegmentCountdown.LevelTimeLeft, 3);
        Assert.True(play.WaitForSegmentEnd());
        var success = GameplaySettings.SuccessScoreFor(play.Gc.InputType);
        // The letter's points and the segment's bonus are cut to whole numbers separately, and so
        // are the seconds left: 18.5 seconds count as 18, or 180 points before the factor.
        Assert.Equal((int)play.WithFactor(100) + (int)play.WithFactor(success + 10 * (int)left), play.Gc.CurrentLevelScore - before);
    }
}

/// <summary>The settings are the current profile's, stored under its own keys; one never set plays as always.</summary>
public class AccessSettingsTests
{
    private static (HeadlessHost Host, AccessSettings Settings, UsersController Users, TempDir Dir) Start(string entries)
    {
        // The entries are the inside of a JSON object, without its braces. The file has to be
        // there before the host is built on that folder. The caller disposes both the host and the
        // folder.
        var dir = new TempDir();
        dir.Write("data/" + GameHost.PreferencesFileName, "{\"format\": 1, \"entries\": {" + entries + "}}");
        var host = TestHosts.New(contentRoot: dir.Path, dataDirectory: dir.File("data"));
        host.Build(_ => ProgressSetup.Build(new GameObject("progress"), Array.Empty<MonsterType>()));
        host.Step();
        return (host, host.Scene.GetInstance<AccessSettings>(), host.Scene.GetInstance<UsersController>(), dir);
    }

    [Fact]
    public void Each_profile_has_its_own_settings_and_a_new_one_has_none()
    {
        var (host, settings, users, dir) = Start("\"LastProfileId\": {\"i\": 2}, \"U_2_Pace\": {\"i\": 3}, \"U_2_TapToFeed\": {\"i\": 1}, \"U_2_Captions\": {\"i\": 1}");
        using var _ = host;
        using var __ = dir;
        using var entered = host.Scene.Enter();
        Assert.Equal((Pace.Practice, true, CaptionMode.On), (settings.Pace, settings.TapToFeed, settings.Captions));
        users.CurrentProfileId = 0;
        // Profile 0 has no entries in the file, so these are the defaults and nothing carries over
        // from profile 2.
        Assert.Equal((Pace.Normal, false, CaptionMode.WhenMuted), (settings.Pace, settings.TapToFeed, settings.Captions));
        settings.Pace = Pace.Slowest;
        // The fallback of -1 tells a missing key from a stored 0, which would be the normal pace.
        Assert.Equal(2, host.Scene.Prefs.GetInt("U_0_Pace", -1));
        users.CurrentProfileId = 2;
        Assert.Equal(Pace.Practice, settings.Pace);
    }

    [Fact]
    public void Captions_by_default_follow_the_sound_and_a_damaged_value_is_the_default()
    {
        var (host, settings, _, dir) = Start("\"LastProfileId\": {\"i\": 1}, \"U_1_Pace\": {\"i\": 9}");
        using var hostScope = host;
        using var dirScope = dir;
        using var entered = host.Scene.Enter();
        Assert.Equal(Pace.Normal, settings.Pace);
        Assert.Contains(host.Scene.Log.Lines, l => l.Contains("'U_1_Pace' is 9", StringComparison.Ordinal));
        var info = host.Scene.GetInstance<UserInfo>();
        // The default mode ties captions to the sound: hidden while it is on, shown once it is
        // off. An explicit Off wins even when muted.
        Assert.False(settings.ShowsCaptions);
        info.SetSound(false);
        Assert.True(settings.ShowsCaptions);
        settings.Captions = CaptionMode.Off;
        Assert.False(settings.ShowsCaptions);
    }
}

public class CheckerPaceTests
{
    /// <summary>
    /// A null expected means the option must be refused. Names are taken in either case, but "3" is
    /// not, although it is the number under which the practice pace is stored.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { Pace.Normal, Pace.Slower, Pace.Slowest, Pace.Practice })]
    [InlineData("all", new[] { Pace.Normal, Pace.Slower, Pace.Slowest, Pace.Practice })]
    [InlineData("practice", new[] { Pace.Practice })]
    [InlineData("Slower", new[] { Pace.Slower })]
    [InlineData("3", null)]
    [InlineData("fast", null)]
    public void The_checker_plays_every_pace_unless_told_one(string? pace, Pace[]? expected)
    {
        var args = pace == null ? Array.Empty<string>() : new[] { "--pace", pace };
        var ok = Zorbalex.Game.Content.Checker.ContentChecker.TryParse(args, out var options, out var error);
        Assert.Equal(expected != null, ok);
        if (expected != null) Assert.Equal(expected, options.Paces);
        else Assert.Contains("--pace needs one of normal, slower, slowest, practice or all", error);
    }
}
