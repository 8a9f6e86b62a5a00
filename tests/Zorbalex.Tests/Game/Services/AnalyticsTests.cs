/*
 * Pins down when the analytics front end hands events to its service and what texts they carry.
 * Integer events and notifications are held until the service has answered Available, while float
 * events pass straight through. The tests drive this with a ScriptedService: they track events
 * through the fixture, answer at a chosen moment, step a frame and compare what the service
 * received. One test gives the answer from a second thread to stress the hand-over, and the last
 * compares the complete texts of the gameplay events.
 */
using Zorbalex.Game.Services;

namespace Zorbalex.Tests.Game.Services;

public class AnalyticsTests
{
    [Fact]
    public void Integer_events_wait_for_readiness_and_go_out_in_order_before_later_ones_while_float_events_and_screens_do_not_wait()
    {
        var service = new ScriptedService();
        using var f = new AnalyticsFixture(service);
        f.Step();
        Assert.True(service.Asked);
        f.In(() =>
        {
            f.Analytics.TrackEvent(AnalyticsCategory.GamePlay, "first", "a", 1L);
            f.Analytics.TrackEvent(AnalyticsCategory.GamePlay, AnalyticsAction.LevelStart, "b", 2L);
            f.Analytics.TrackEvent(AnalyticsCategory.SubSkills, AnalyticsAction.SubskillIncrease, "c", 0.5f);
            f.Analytics.LogNotification("m1", "data", opened: true);
            f.Analytics.TrackScreen("Map");
        });
        // only the float event went out; the screen name sent nothing
        Assert.Equal(new[] { "SubskillIncrease" }, service.Actions);
        Assert.Equal(AnalyticsValueKind.Float, service.Events[0].Parameters[2].Kind);
        // Held are "first", LevelStart and the notification. The float event has already gone and
        // the screen name is not queued, so five calls leave three.
        Assert.Equal(3, f.Analytics.DeferredCount);

        service.Answer(AnalyticsDependencyStatus.Available);
        // Tracked after the answer but before a frame has passed. It must still come out behind
        // the three held events, whichever way it travels.
        f.In(() => f.Analytics.TrackEvent(AnalyticsCategory.GamePlay, "before the frame", "d", 3L));
        f.Step();
        f.In(() => f.Analytics.TrackEvent(AnalyticsCategory.GamePlay, "after", "e", 4L));

        var events = service.Events;
        // Skip(1) drops the float event, which was sent first. In the full array "first" is
        // therefore at 1, LevelStart at 2 and the notification at 3, the indexes used below.
        Assert.Equal(new[] { "GamePlay", "GamePlay", "notification_received", "GamePlay", "GamePlay" }, events.Skip(1).Select(e => e.Name));
        Assert.Equal(new[] { "first", "LevelStart", "m1", "before the frame", "after" }, service.Actions.Skip(1));
        Assert.Equal(new[] { "action", "label", "value" }, events[1].Parameters.Select(p => p.Name));
        Assert.Equal(2L, events[2].Parameters[2].Integer);
        Assert.Equal(new[] { "message_id=m1", "message_type=data", "notif_opened=True" }, events[3].Parameters.Select(p => p.ToString()));
        Assert.Equal(0, f.Analytics.DeferredCount);
        Assert.True(f.Host.Log.Contains("Analytics: the service is ready"));
    }

    [Fact]
    public void A_service_that_is_not_available_keeps_integer_events_back_for_the_run()
    {
        var service = new ScriptedService();
        using var f = new AnalyticsFixture(service);
        f.Step();
        f.In(() => f.Analytics.TrackEvent(AnalyticsCategory.GamePlay, "held", "", 0L));
        service.Answer(AnalyticsDependencyStatus.Unavailable);
        // Several frames give the front end the chance to take up the refusal, so the next events
        // are tracked with the answer known.
        f.Step(3);
        f.In(() =>
        {
            f.Analytics.TrackEvent(AnalyticsCategory.GamePlay, "also held", "", 0L);
            f.Analytics.TrackEvent(AnalyticsCategory.TimeTracking, "float", "", 1f);
        });
        // Neither "held", tracked before the answer, nor "also held", tracked after it, gets
        // through; the float event does not depend on the answer.
        Assert.Equal(new[] { "float" }, service.Actions);
        Assert.False(f.Analytics.IsReady);
        Assert.True(f.Host.Log.Contains("Analytics: error: could not resolve all dependencies: Unavailable"));
    }

    [Fact]
    public void Readiness_arriving_on_another_thread_while_events_are_appended_sends_each_once_and_in_order()
    {
        // One run meets only one interleaving of the two threads, so many are made. The run number
        // seeds the delay, which makes the delays repeatable though not the thread timing.
        for (var run = 0; run < 200; run++)
        {
            var service = new ScriptedService();
            using var f = new AnalyticsFixture(service);
            f.Step();
            var rng = new Random(run);
            var answerAfter = rng.Next(0, 2000);
            // Holds the answering thread until it has been started, so that its delay runs
            // alongside the appends and not alongside thread creation.
            using var go = new ManualResetEventSlim();
            var answering = new Thread(() =>
            {
                go.Wait();
                for (var i = 0; i < answerAfter; i++) Thread.SpinWait(20);
                service.Answer(AnalyticsDependencyStatus.Available);
            });
            answering.Start();
            go.Set();
            const int count = 300;
            f.In(() =>
            {
                for (var i = 0; i < count; i++)
                {
                    // The index is also the event's value, which lets the final check recognise
                    // each event by its number.
                    f.Analytics.TrackEvent(AnalyticsCategory.GamePlay, i.ToString(System.Globalization.CultureInfo.InvariantCulture), "", i);
                    // frames pass meanwhile, so the answer is taken up between appends in some runs
                    if (i % 7 == 0) f.Host.Step();
                }
            });
            // The answer may come later than the last append. Joining first guarantees it has been
            // given, so the one step that follows is enough to send whatever is still held.
            answering.Join();
            f.Step();
            var sent = service.Events.Select(e => e.Parameters[2].Integer).ToArray();
            // Comparing the whole sequence 0 to 299 catches a lost, a doubled and a swapped event
            // in one assert.
            Assert.Equal(Enumerable.Range(0, count).Select(i => (long)i), sent);
        }
    }

    [Fact]
    public void The_callers_events_carry_the_catalogue_texts()
    {
        var service = new ScriptedService();
        using var f = new AnalyticsFixture(service, profile: 2);
        f.Step();
        service.Answer(AnalyticsDependencyStatus.Available);
        f.Step();
        f.In(() =>
        {
            // Levels are passed counting from 0 and printed counting from 1, so 4 becomes Level_5.
            // For LevelEnded the stars decide the outcome: 2 gives LevelSuccess and 0 gives
            // LevelFail, while the label counts the won segments.
            f.Analytics.SegmentStarted(4, "Word: cat");
            f.Analytics.SegmentEnded(4, "Word: cat", won: true);
            f.Analytics.SegmentEnded(4, "Word: cat", won: false);
            f.Analytics.LevelEnded(4, stars: 2, wonSegments: 4);
            f.Analytics.LevelEnded(4, stars: 0, wonSegments: 1);
            f.Analytics.MonsterChosen("Fire", 1, 2, 4);
            f.Analytics.MiniGamesOpened("Map");
            f.Analytics.MiniGamesOpened("Status Popup");
        });
        // Events under other names are left out of the text comparison, but the profile check at
        // the end covers them as well.
        var texts = service.Events.Where(e => e.Name is "GamePlay" or "Sel")
            .Select(e => e.Name + "|" + string.Join("|", e.Parameters.Select(p => p.ToString())));
        Assert.Equal(new[]
        {
            "GamePlay|action=SegmentStart_Level_5|label=Puzzle Word: cat|value=0",
            "GamePlay|action=SegmentSuccess_Level_5|label=Puzzle Word: cat|value=0",
            "GamePlay|action=SegmentFail_Level_5|label=Puzzle Word: cat|value=0",
            "GamePlay|action=LevelSuccess_5|label=4 puzzles|value=0",
            "GamePlay|action=LevelFail_5|label=1 puzzles|value=0",
            "GamePlay|action=SelectMonster Fire Evolve_2|label=Level_5|value=2",
            "Sel|action=Open|label=Map|value=0",
            "Sel|action=Open|label=Status Popup|value=0",
        }, texts);
        Assert.All(service.Events, e => Assert.Equal(2, e.Profile));
    }
}
