/*
 * Checks what the parents' letter insights make of recorded play events. Two tests play segments
 * in a headless harness, read the logged events back by profile through EventHistory and look at
 * the fields of the stone events; the first then passes them to LetterInsights.From. The third
 * test does without play and gives From a hand-made list of events with a fixed "today", so that
 * mastery, minutes per day and check results have exact expected values.
 */
using Zorbalex.Game.Parents;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Services;
using Zorbalex.Tests.Game.Gameplay;
using State = Zorbalex.Game.Gameplay.GameplayController.GameState;

namespace Zorbalex.Tests.Game.Parents;

public class LetterInsightsTests
{
    /// <summary>A letter level whose five segments each want "a" among a, b and d.</summary>
    private static string Level() =>
        "<XMLLevel monsterInputType=\"Letter\" HideCallout=\"-1\" ShuffleSegment=\"false\" SegmentTime=\"20\" StoneType=\"1\"><Segments>"
        + string.Concat(Enumerable.Repeat(
            "<Segment spawnIds=\"8,10,14\"><Stones><string>a</string><string>b</string><string>d</string></Stones><MonsterRequiredLetters><string>a</string></MonsterRequiredLetters><MonsterAllLetters /></Segment>", 5))
        + "</Segments></XMLLevel>";

    /// <summary>
    /// The scene stays entered until Read has returned, because the analytics service is looked up
    /// through Analytics.Instance.
    /// </summary>
    private static List<AnalyticsEvent> Events(PlayHarness play, int profile)
    {
        using var _ = play.Scene.Enter();
        return EventHistory.Read(Analytics.Instance.Service, profile);
    }

    [Fact]
    public void A_run_that_feeds_known_wrong_letters_shows_them_as_the_confusions()
    {
        using var play = PlayHarness.ForDocument(Level());
        // The profile is set before the first segment, so the stones are logged under 2, the
        // profile whose events are read below.
        using (play.Scene.Enter()) UsersController.Instance.CurrentProfileId = 2;
        // One stone per segment, three wrong and then two right. The position in this list is also
        // the segment number expected in the events, 0 to 4.
        foreach (var fed in new[] { "b", "d", "b", "a", "a" })
        {
            play.BeginSegment();
            play.Feed(play.StonesOf(fed)[0]);
            Assert.True(play.WaitForSegmentEnd(), $"the segment fed {fed} did not end (state {play.State})");
        }
        // Only the two segments fed "a" count as successes; a wrong stone ends its segment too,
        // but without success.
        Assert.Equal(2, play.Gc.SuccessSegment);

        var events = Events(play, 2);
        var fedEvents = events.Where(e => e.Name == LetterInsights.StoneFedEvent).ToList();
        Assert.Equal(new[] { "b", "d", "b", "a", "a" }, fedEvents.Select(e => e.Text("fed")));
        Assert.Equal(new double?[] { 0, 1, 2, 3, 4 }, fedEvents.Select(e => e.Number("segment")));
        Assert.All(fedEvents, e => Assert.Equal(4, e.Number("level")));

        var insights = LetterInsights.From(events, play.Host.WallClock.Now);
        // A confusion holds the wanted letter, the fed one and the count. The order is part of the
        // check: b, fed twice, comes before d, fed once.
        Assert.Equal(new[] { new Confusion("a", "b", 2), new Confusion("a", "d", 1) }, insights.Confusions);
        // The record reads 2 right out of 5 asked, so "a" is one to practise and not a mastered
        // letter.
        Assert.Equal(new LetterRecord("a", 2, 5), Assert.Single(insights.Letters));
        Assert.Equal(new[] { "a" }, insights.ToPractise());
        Assert.Empty(insights.Mastered);
    }

    [Fact]
    public void In_a_word_the_wanted_letter_is_the_next_one_of_the_word()
    {
        using var play = PlayHarness.ForDocument(
            "<XMLLevel monsterInputType=\"Word\" HideCallout=\"-1\" SegmentTime=\"30\" StoneType=\"2\"><Segments><Segment><Stones>"
            + "<string spawnId=\"8\">c</string><string spawnId=\"10\">a</string><string spawnId=\"14\">t</string><string spawnId=\"20\">d</string></Stones>"
            + "<MonsterRequiredLetters><string>c</string><string>a</string><string>t</string></MonsterRequiredLetters></Segment></Segments></XMLLevel>");
        play.BeginSegment();
        play.FeedAll("c");
        // The first letter does not finish the word, so the segment has to be idle again before
        // "d" is fed; only then is "d" judged against the second letter.
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentIdle, 3));
        play.FeedAll("d");
        Assert.True(play.WaitForSegmentEnd());
        // No profile is chosen in this test, and its events are read under profile -1.
        var fed = Events(play, -1).Where(e => e.Name == LetterInsights.StoneFedEvent).ToList();
        // "d" is logged against "a", the next letter of "cat", although "d" is not in the word at
        // all. The fallbacks "" and -1 turn a missing field into a failed comparison.
        Assert.Equal(new[] { ("c", "c", "cat", 1.0), ("a", "d", "cat", 0.0) },
            fed.Select(e => (e.Text("wanted") ?? "", e.Text("fed") ?? "", e.Text("word") ?? "", e.Number("right") ?? -1)));
    }

    [Fact]
    public void Mastery_play_time_per_day_and_the_checks_results_come_from_the_events()
    {
        // At 18:00 the session three hours earlier, at 15:00, still falls on the same day.
        var today = new DateTime(2026, 3, 10, 18, 0, 0);
        var events = new List<AnalyticsEvent>();
        void Add(DateTime t, string name, params AnalyticsParameter[] p) => events.Add(new AnalyticsEvent(t, 0, name, p));
        // The event carries its own right flag, 1 or 0, as the logged stones do; here it follows
        // from comparing the two letters.
        void Fed(string wanted, string fed) => Add(today, LetterInsights.StoneFedEvent, AnalyticsParameter.Of("wanted", wanted), AnalyticsParameter.Of("fed", fed),
            AnalyticsParameter.Of("right", wanted == fed ? 1L : 0L));
        // s: 10 asked, 9 right (mastered); m: 4 asked, all right (too few); t: 5 asked, 4 right (not yet)
        for (var i = 0; i < 10; i++) Fed("s", i == 3 ? "z" : "s");
        for (var i = 0; i < 4; i++) Fed("m", "m");
        for (var i = 0; i < 5; i++) Fed("t", i == 0 ? "f" : "t");
        // sessions: the running total of seconds, 10 min two days ago, then 5 and 15 min today; one 20 days ago is off the chart
        void Total(DateTime t, double seconds) => Add(t, "TimeTracking", AnalyticsParameter.Of("action", "TotalPlaytime"),
            AnalyticsParameter.Of("label", "total_playtime"), AnalyticsParameter.Of("value", seconds));
        // Each value is a running total, so a session is the difference from the total before it:
        // 660 - 60 = 600 s or 10 min, 960 - 660 = 300 s or 5 min, 1860 - 960 = 900 s or 15 min.
        Total(today.AddDays(-20), 60);
        Total(today.AddDays(-2), 660);
        Total(today.AddHours(-3), 960);
        Total(today, 1860);
        Add(today, "AssessmentStarted", AnalyticsParameter.Of("type", "lvl1"));
        // Only "a" is answered with itself, which gives 1 right of 3.
        foreach (var (w, c) in new[] { ("b", "d"), ("a", "a"), ("p", "q") })
            Add(today, "AssessmentAnswer", AnalyticsParameter.Of("wanted", w), AnalyticsParameter.Of("chosen", c), AnalyticsParameter.Of("right", w == c ? 1L : 0L));
        Add(today, "AssessmentCompleted", AnalyticsParameter.Of("type", "lvl1"));
        // a check left unfinished does not count
        Add(today, "AssessmentStarted", AnalyticsParameter.Of("type", "timer"));
        Add(today, "AssessmentAnswer", AnalyticsParameter.Of("wanted", "x"), AnalyticsParameter.Of("chosen", "x"), AnalyticsParameter.Of("right", 1L));

        var r = LetterInsights.From(events, today);
        Assert.Equal(new[] { "s" }, r.Mastered);
        // The last entry is today, so ^3 is two days ago. The sum of 30 shows that no other day in
        // the chart has minutes.
        Assert.Equal(10, r.MinutesPerDay[^3], 6);
        Assert.Equal(20, r.MinutesPerDay[^1], 6);
        Assert.Equal(30, r.MinutesPerDay.Sum(), 6);
        var check = Assert.Single(r.Assessments);
        Assert.Equal((1, 3, "lvl1"), (check.Right, check.Items, check.Type));
        // The missed list names the letters that were wanted, not the "d" and "q" chosen instead.
        Assert.Equal(new[] { "b", "p" }, check.Missed);
    }
}
