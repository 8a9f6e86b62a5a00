/*
 * Plays the first level twice through the composed game, with recording web views in place of a
 * browser. The lost round closes its popup without opening a page; the won round opens the
 * first-level assessment as Retry closes the popup, and the game stays paused until the page says
 * "close".
 */
using Zorbalex.Game.LevelFlow.LevelEnd;
using Zorbalex.Game.Services.Assessments;
using Zorbalex.Tests.Game.LevelFlow.LevelEnd;

namespace Zorbalex.Tests.Game.Services.Assessments;

/// <summary>The whole game: the check runs when the level-end popup closes, and play waits behind an open page.</summary>
public class AssessmentAfterLevelTests
{
    [Fact]
    public void A_won_first_level_opens_the_check_as_its_popup_closes_and_the_retried_level_waits_behind_it()
    {
        using var h = new EndsHarness();
        var views = new FakeWebViews();
        // Replaced before any level ends, so the pages opened later are made by the recording
        // factory.
        h.Do(() => AssessmentHandler.Instance.WebViews = views);
        // a lost level looks only at unfinished pages and the timer
        h.Play(0);
        h.Finish(0, 0);
        h.Click(h.LevelEnd, LevelEndPopupBuilder.MapButtonName);
        Assert.True(h.WaitForPanel(h.Map));
        Assert.Empty(views.Made);
        // A lost level reaches the check as -1 and not as its own number, so it cannot meet the
        // first-level milestone.
        Assert.True(h.Host.Log.Contains("checking if assessment is needed after level -1"));

        h.Play(0);
        h.Finish(5, 400);
        Assert.True(h.WaitForSequenceEnd());
        h.Click(h.LevelEnd, LevelEndPopupBuilder.RetryButtonName);
        // Retry brings play back at once, so the panel is already active when the page opens; the
        // two extra frames let the page start.
        Assert.True(h.WaitFor(() => !h.LevelEnd.ActiveSelf && h.World.Gameplay.GamePanel.ActiveInHierarchy, 3));
        h.Host.Step(2);
        var page = h.Using(() => AssessmentHandler.Instance.OpenPage);
        Assert.NotNull(page);
        Assert.Equal(AssessmentHandler.TypeFirstLevel, h.Using(() => AssessmentHandler.Instance.AssessType));
        Assert.True(h.Gc.IsPausePopup);

        views.Last.Events.OnStarted("x");
        views.Last.Events.OnMessage("loaded");
        views.Last.Events.OnMessage("close");
        h.Host.Step(3);
        Assert.Null(h.Using(() => AssessmentHandler.Instance.OpenPage));
        Assert.False(h.Gc.IsPausePopup);
        // The milestone is stored under profile 0, and only once the page has been closed by its
        // own message.
        Assert.Equal(1, h.Host.Prefs.GetInt(AssessmentKeys.For(0, AssessmentKeys.Lvl1Done)));
    }
}
