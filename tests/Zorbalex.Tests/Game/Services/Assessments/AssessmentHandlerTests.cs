/*
 * Follows the assessment handler from the check after a level to the stored result of the page it
 * opens. Each test calls AfterLevel, which runs the check and steps two frames, then plays the
 * page's part through the events of the recording web view, and finally reads preferences,
 * analytics events and the log. The preferences carry state from one check to the next: done marks
 * close milestones, Urgent with LastTriedType brings an unfinished page back, and the date of the
 * last test feeds the timer. Time passes only when a test moves the host's clock.
 */
using Zorbalex.Game.Audio;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Services.Assessments;

namespace Zorbalex.Tests.Game.Services.Assessments;

public class AssessmentHandlerTests
{
    [Fact]
    public void The_milestones_come_in_order_and_the_survey_is_never_postponed()
    {
        using var f = new AssessmentFixture();
        f.AfterLevel(0);
        Assert.True(f.PageOpen);
        Assert.Equal(AssessmentHandler.TypeFirstLevel, f.Handler.AssessType);
        Assert.StartsWith(AssessmentFixture.Site + AssessmentHandler.AssessmentPath + "?", f.Views.Last.Loaded.Single());
        f.Complete();
        Assert.False(f.PageOpen);
        Assert.Equal(1, f.Prefs.GetInt(f.Key(AssessmentKeys.Lvl1Done)));
        Assert.True(f.Prefs.HasKey(f.Key(AssessmentKeys.LastTestedDate)));

        // With the first milestone done and the timer freshly started, these levels have nothing
        // to offer, so the count of views stays at one.
        foreach (var level in new[] { 1, 2, 3, 4 }) f.AfterLevel(level);
        Assert.Single(f.Views.Made);

        // the survey, the same day as the completed assessment
        f.AfterLevel(5);
        Assert.True(f.PageOpen);
        Assert.Equal(AssessmentHandler.TypeSurvey, f.Handler.AssessType);
        Assert.Contains(AssessmentHandler.SurveyPath, f.Views.Last.Loaded.Single());
        f.Complete();
        Assert.Equal(1, f.Prefs.GetInt(f.Key(AssessmentKeys.SesDone)));
        // Level 40 is past the survey, which is done, and short of the last-level assessment, so
        // again no page is made.
        f.AfterLevel(40);
        Assert.Equal(2, f.Views.Made.Count);

        // the last-level assessment, due a day after the survey: postponed, and postponed again at every check
        f.Host.Clock.AdvanceDays(1);
        f.AfterLevel(75);
        Assert.False(f.PageOpen);
        // Urgent says that something is owed and LastTriedType says what. Together they let a
        // later check, after level 3, offer the last-level assessment.
        Assert.Equal(1, f.Prefs.GetInt(f.Key(AssessmentKeys.Urgent)));
        Assert.Equal(AssessmentHandler.TypeEnd, f.Prefs.GetString(f.Key(AssessmentKeys.LastTriedType)));
        Assert.True(f.Host.Log.Contains("postponing needed assessment because we just took one!!"));
        // 1 + 0.9 makes 1.9 days since the survey, which is still too soon. The next 0.2 brings it
        // to 2.1 and the page opens.
        f.Host.Clock.AdvanceDays(0.9);
        f.AfterLevel(3);
        Assert.False(f.PageOpen);
        Assert.Equal(2, f.Views.Made.Count);

        // two days on it is offered first, at any level, with its own type
        f.Host.Clock.AdvanceDays(0.2);
        f.AfterLevel(3);
        Assert.True(f.PageOpen);
        Assert.Equal(AssessmentHandler.TypeEnd, f.Handler.AssessType);
        f.Complete();
        Assert.Equal(1, f.Prefs.GetInt(f.Key(AssessmentKeys.EndDone)));
        Assert.Equal(0, f.Prefs.GetInt(f.Key(AssessmentKeys.Urgent)));
        // Completion cleared Urgent and set EndDone, so another high level opens nothing more.
        f.AfterLevel(76);
        Assert.Equal(3, f.Views.Made.Count);
        // One each for the first level, the survey and the last level; the postponed attempts
        // count for nothing.
        Assert.Equal(3, f.EventNames.Count(n => n == "AssessmentCompleted"));
    }

    [Fact]
    public void A_survey_closed_early_is_offered_again_first_at_any_level()
    {
        using var f = new AssessmentFixture();
        f.AfterLevel(0);
        // The first milestone has to be out of the way, or the check after level 5 would not reach
        // the survey.
        f.Complete();
        f.AfterLevel(5);
        Assert.Equal(AssessmentHandler.TypeSurvey, f.Handler.AssessType);
        f.Views.Last.Events.OnStarted("x");
        f.Page("loaded");
        f.Views.Last.Events.OnClosed();
        f.Step(2);
        Assert.False(f.PageOpen);
        Assert.Equal(1, f.Prefs.GetInt(f.Key(AssessmentKeys.Urgent)));
        // Counts early closes, apart from Urgent, so that the next successful load can report how
        // many there were.
        Assert.Equal(1, f.Prefs.GetInt(f.Key(AssessmentKeys.Disconnected)));
        Assert.Contains("AssessmentClosedEarly", f.EventNames);

        // long past the timer too, and after a lost level: the unfinished survey still comes first
        f.Host.Clock.AdvanceDays(20);
        f.AfterLevel(-1);
        Assert.True(f.PageOpen);
        Assert.True(f.Handler.Ses);
        Assert.Equal(AssessmentHandler.TypeSurvey, f.Handler.AssessType);
        Assert.True(f.Host.Log.Contains("assessment is needed because it disconnected last time"));
        // "loaded" resets the count of early closes and reports it
        f.Views.Last.Events.OnStarted("x");
        f.Page("loaded");
        var started = f.Service.Events.Last(e => e.Name == "AssessmentStarted");
        // The event carries the count as it was before the reset, 1, while the preference already
        // reads 0. Resetting before reporting would lose the number.
        Assert.Equal(1, started.Parameters.Single(p => p.Name == "previouslyDisconnected").Integer);
        Assert.Equal(0, f.Prefs.GetInt(f.Key(AssessmentKeys.Disconnected)));
    }

    /// <summary>
    /// The limit is 14 days: 15 is over it and 13.5 under it. The row with -1 shows that a lost
    /// level does not hold the timer back.
    /// </summary>
    [Theory]
    [InlineData(15, 2, true)]
    [InlineData(15, -1, true)]
    [InlineData(13.5, 2, false)]
    public void The_timer_offers_an_assessment_after_two_weeks_whatever_the_level(double days, int level, bool offered)
    {
        using var f = new AssessmentFixture();
        f.AfterLevel(0);
        // Completing the first assessment stores the date the timer counts from, and closes the
        // milestone that would otherwise be offered in its place.
        f.Complete();
        f.Host.Clock.AdvanceDays(days);
        f.AfterLevel(level);
        Assert.Equal(offered, f.PageOpen);
        // Without a new page, Views.Last would still be the finished first one, so the rest
        // applies only to the offered rows.
        if (!offered) return;
        Assert.Equal(AssessmentHandler.TypeTimer, f.Handler.AssessType);
        Assert.Equal(1, f.Prefs.GetInt(f.Key(AssessmentKeys.Needed)));
        f.Complete();
        // a timer assessment marks no milestone
        Assert.False(f.Prefs.HasKey(f.Key(AssessmentKeys.SesDone)));
        Assert.Equal(0, f.Prefs.GetInt(f.Key(AssessmentKeys.Needed)));
    }

    [Fact]
    public void NoAssessment_closes_without_completing_and_the_milestone_stays_open()
    {
        using var f = new AssessmentFixture();
        f.AfterLevel(0);
        f.Views.Last.Events.OnStarted("x");
        f.Page("loaded", "NoAssessment");
        Assert.False(f.PageOpen);
        // Needed now has three values in these tests: 1 while a timer assessment is due, 0 once it
        // is completed, and -1 after the page has declined.
        Assert.Equal(-1, f.Prefs.GetInt(f.Key(AssessmentKeys.Needed)));
        Assert.False(f.Prefs.HasKey(f.Key(AssessmentKeys.Lvl1Done)));
        Assert.Contains("MarkedNoAssessment", f.EventNames);
        // The missing Lvl1Done mark is what keeps the first-level type on offer, even though the
        // level just played is number 1.
        f.AfterLevel(1);
        Assert.True(f.PageOpen);
        Assert.Equal(AssessmentHandler.TypeFirstLevel, f.Handler.AssessType);
    }

    /// <summary>
    /// Three ways to fail share one start and must leave the same state: page closed, view
    /// disposed, assessment urgent under its own type, milestone unmarked.
    /// </summary>
    [Theory]
    [InlineData("never loads")]
    [InlineData("FatalError")]
    [InlineData("window closed")]
    public void A_page_that_fails_becomes_urgent(string how)
    {
        using var f = new AssessmentFixture();
        f.AfterLevel(0);
        var view = f.Views.Last;
        view.Events.OnStarted("x");
        f.Step();
        switch (how)
        {
            case "never loads":
                // 14.9 s on it is still waiting; at 15 s it gives up
                f.Host.StepSeconds(14.9f);
                Assert.True(f.PageOpen);
                f.Host.StepSeconds(0.2f);
                Assert.True(f.Host.Log.Contains("assessment hasn't loaded, exiting"));
                break;
            case "FatalError": f.Page("FatalError"); break;
            default:
                // Closed before any "loaded" message, unlike the survey closed early, which had
                // loaded by then.
                view.Events.OnClosed();
                f.Step(2);
                break;
        }
        Assert.False(f.PageOpen);
        Assert.True(view.Disposed);
        Assert.Equal(1, f.Prefs.GetInt(f.Key(AssessmentKeys.Urgent)));
        Assert.Equal(AssessmentHandler.TypeFirstLevel, f.Prefs.GetString(f.Key(AssessmentKeys.LastTriedType)));
        Assert.False(f.Prefs.HasKey(f.Key(AssessmentKeys.Lvl1Done)));
    }

    [Fact]
    public void A_page_that_loads_in_time_stays_open_past_fifteen_seconds_and_the_music_waits_for_it()
    {
        using var f = new AssessmentFixture();
        f.AfterLevel(0);
        f.Host.StepSeconds(0.25f);
        // The music is held from the opening of the page, before the web view has reported that
        // anything started.
        Assert.True(AudioController.Instance.WebPaused);
        f.Views.Last.Events.OnStarted("x");
        f.Page("loaded");
        // Twenty seconds is well past the 15 second limit, so the page survives only because
        // "loaded" called the exit off.
        f.Host.StepSeconds(20);
        Assert.True(f.PageOpen);
        Assert.True(f.Host.Log.Contains("assessment loaded, don't need to quit"));
        // the page's user agent is asked for once it has loaded
        f.Views.Last.Events.OnLoaded("x");
        f.Step(2);
        Assert.Contains("window.post('ua=' + navigator.userAgent)", f.Views.Last.Scripts);
        f.Page("close");
        Assert.False(AudioController.Instance.WebPaused);
    }

    [Fact]
    public void The_address_carries_the_identifier_and_progress_in_order()
    {
        using var f = new AssessmentFixture();
        f.Prefs.SetString("uuid0", "abc");
        // LastLevel in the address comes from this stored progress, 12, and not from level 0,
        // which the check is called with.
        f.In(() => UserInfo.Instance.SetHighestOpenLevel(12));
        f.AfterLevel(0);
        // The whole address is compared as one string, so a change in the order of the parameters
        // fails here too.
        Assert.Equal(AssessmentFixture.Site + AssessmentHandler.AssessmentPath
                     + "?uuid=abc&Organization=Quillmoor&Language=BANGLA&Version=78&LastLevel=12&filter=false", f.Views.Last.Loaded.Single());
        // The allowed origin is the bare site, without the path or the query.
        Assert.Equal(AssessmentFixture.Site, f.Views.Last.Options.AllowedOrigin);
    }

    [Fact]
    public void Without_a_browser_the_page_is_postponed_in_one_line_and_the_game_goes_on()
    {
        using var f = new AssessmentFixture();
        f.Views.NoBrowser = true;
        f.AfterLevel(0);
        // Thirty more frames would show a handler that keeps trying: the log may hold only one
        // such line.
        f.Step(30);
        Assert.False(f.PageOpen);
        // The page object has to be gone from the canvas as well, or it would stay behind over the
        // game.
        Assert.Null(f.Host.Scene.Find("Canvas/Assessment Page"));
        Assert.Single(f.Host.Log.Lines, l => l.StartsWith("assessment: no browser", StringComparison.Ordinal));
        // A missing browser leaves the same marks as a page that failed, which is why the check
        // after level 1 offers the first-level type again.
        Assert.Equal(1, f.Prefs.GetInt(f.Key(AssessmentKeys.Urgent)));
        Assert.Equal(AssessmentHandler.TypeFirstLevel, f.Prefs.GetString(f.Key(AssessmentKeys.LastTriedType)));
        Assert.False(AudioController.Instance.WebPaused);
        // offered again, first, once there is a browser
        f.Views.NoBrowser = false;
        f.AfterLevel(1);
        Assert.True(f.PageOpen);
    }

    [Fact]
    public void The_checks_answers_are_kept_with_the_events_and_unknown_messages_only_logged()
    {
        using var f = new AssessmentFixture();
        f.AfterLevel(0);
        f.Views.Last.Events.OnStarted("x");
        f.Page("loaded",
            "answer {\"item\":0,\"wanted\":\"b\",\"chosen\":\"d\",\"right\":false,\"ms\":2300}",
            // a page that calls a wrong pick right is not believed
            "answer {\"item\":1,\"wanted\":\"b\",\"chosen\":\"d\",\"right\":true,\"ms\":10}",
            "answer {\"item\":2,\"wanted\":\"\",\"chosen\":\"a\",\"right\":false,\"ms\":10}",
            "answer not json",
            "survey {\"question\":\"books\",\"answer\":2}",
            "hello");
        var answers = f.Service.Events.Where(e => e.Name == AssessmentAnswer.EventName).ToArray();
        // Of the four "answer" messages only item 0 is kept. Item 1 claims to be right although
        // "d" is not "b", item 2 has an empty wanted text, and the last is not JSON.
        var only = Assert.Single(answers);
        Assert.Equal("b", only.Parameters.Single(p => p.Name == "wanted").Text);
        Assert.Equal(0, only.Parameters.Single(p => p.Name == "right").Integer);
        Assert.Single(f.Service.Events, e => e.Name == SurveyAnswer.EventName);
        Assert.True(f.Host.Log.Contains("CallFromJS[hello]"));
        // Neither the rejected answers nor the unknown "hello" ends the page; it waits for a
        // message that closes it.
        Assert.True(f.PageOpen);
    }
}
