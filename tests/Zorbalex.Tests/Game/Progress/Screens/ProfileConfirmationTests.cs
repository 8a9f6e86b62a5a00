/*
 * Plays the whole game by clicks: it takes profile 0 from the splash screen, then asks for other
 * profiles from the map and declines each time. The same confirmation popup also serves the quit
 * question, so its picture must be set for one use and hidden for the other.
 */
using Zorbalex.Game.LevelFlow.Map;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Progress.Screens;

/// <summary>The question before another profile is taken shows which profile it is, and only that question does.</summary>
public class ProfileConfirmationTests
{
    [Fact]
    public void Changing_profile_asks_with_the_picture_of_the_profile_it_switches_to()
    {
        using var dir = new TempDir();
        using var g = new GameFlowTests.Game(dir.Path);
        var play = g.Find(g.UI.SplashPanel!, SplashPanelBuilder.PlayButtonName);
        Assert.True(g.Host.StepUntil(() => play.ActiveInHierarchy && g.UI.OpenPopup == null, 10));
        g.Settle();
        // the first choice asks nothing
        g.Click(play);
        g.Settle();
        g.Click(g.Find(g.UI.SelectProfilePopup!, ProfileSelectionPopupBuilder.ButtonPrefix + 0));
        g.Settle();
        Assert.Same(g.UI.MapPanel, g.Panel);

        var confirm = g.UI.ConfirmationPopup!;
        var subject = g.Find(confirm, "Subject").GetComponent<Image>()!;
        // Two different profiles in turn show that the picture is renewed for each question.
        // Answering No keeps profile 0, so both rounds start from the same state.
        foreach (var other in new[] { 2, 1 })
        {
            g.Click(g.Find(g.UI.MapPanel!, MapPanelBuilder.ProfileButtonName));
            g.Settle();
            g.Click(g.Find(g.UI.SelectProfilePopup!, ProfileSelectionPopupBuilder.ButtonPrefix + other));
            g.Settle(0.8f);
            Assert.Same(confirm, g.UI.OpenPopup);
            Assert.True(subject.GameObject.ActiveInHierarchy, "the question does not show the profile");
            using (g.Host.Scene.Enter()) Assert.Same(UsersController.Instance.ProfileSprites[other], subject.Sprite);
            // Needed beside the check above, which would also pass if both sprites were null.
            Assert.NotNull(subject.Sprite);
            g.Click(g.Find(confirm, "Button - No"));
            g.Settle();
            Assert.Equal(0, g.Store.CurrentProfile);
        }

        // a question about something else shows no profile
        using (g.Host.Scene.Enter()) g.UI.QuitGameClick();
        // The popup last showed profile 1, so a picture left over from that question would be
        // caught here.
        g.Settle(0.8f);
        Assert.Same(confirm, g.UI.OpenPopup);
        Assert.False(subject.GameObject.ActiveInHierarchy);
        Assert.True(g.Find(confirm, "Question").ActiveInHierarchy);
    }
}
