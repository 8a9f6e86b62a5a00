/*
 * Drives the whole game from the splash screen through the number gate into the parents' corner
 * and out again. The tests click real buttons by their object names and let the game settle
 * between steps, since panels and popups need frames to change. Both flows set a playing profile
 * first, move to another one inside the corner, and check after the Back key that the playing
 * profile is current again. The second also checks under which profile's keys the chosen settings
 * were stored.
 */
using System.Globalization;
using Zorbalex.Game.Access;
using Zorbalex.Game.Parents;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Tests.Support;
using Zorbalex.Platform.Core;
using FullGame = Zorbalex.Tests.Game.GameFlowTests.Game;

namespace Zorbalex.Tests.Game.Parents;

public class ParentGateTests
{
    [Theory]
    [InlineData(21, "twenty-one")]
    [InlineData(47, "forty-seven")]
    [InlineData(99, "ninety-nine")]
    public void Numbers_are_written_in_words(int n, string words) => Assert.Equal(words, ParentGate.InWords(n));

    /// <summary>
    /// Presses one key of the gate per digit. There is no confirming key: the last digit completes
    /// the entry.
    /// </summary>
    private static void Type(FullGame g, GameObject gate, string digits)
    {
        foreach (var d in digits) g.Click(g.Find(gate, "Key " + d));
    }

    /// <summary>Types the number the gate asks for, and lets the corner open.</summary>
    private static void PassGate(FullGame g, GameObject popup)
    {
        // The number is read at the moment of typing, because a wrong entry makes the gate draw
        // another one; a number kept from before would no longer open it.
        Type(g, popup, popup.GetComponent<ParentGate>()!.Number.ToString(CultureInfo.InvariantCulture));
        g.Settle();
    }

    [Fact]
    public void The_splash_button_leads_through_the_gate_to_the_corner_and_back_with_the_profile_restored()
    {
        using var dir = new TempDir();
        using var g = new FullGame(dir.Path);
        g.Settle(3);
        using (g.Host.Scene.Enter()) UsersController.Instance.CurrentProfileId = 2;
        g.Click(g.Find(g.UI.SplashPanel!, ParentsSetup.ButtonName));
        g.Settle();
        var popup = g.UI.OpenPopup!;
        Assert.Equal(ParentsSetup.GateName, popup.Name);
        var gate = popup.GetComponent<ParentGate>()!;
        Assert.Contains(ParentGate.InWords(gate.Number), gate.Question!.Text);

        // a wrong number draws a new one and opens nothing
        var wrong = (gate.Number == 98 ? 97 : gate.Number + 1).ToString(CultureInfo.InvariantCulture);
        // The entry is a neighbour of the asked number, 48 for 47 and 97 for 98. Afterwards the
        // typed digits are cleared and the splash panel is still the current one.
        Type(g, popup, wrong);
        Assert.Equal("", gate.Entered);
        Assert.Same(g.UI.SplashPanel, g.Panel);

        PassGate(g, popup);
        Assert.Same(g.UI.ParentsReportPanel, g.Panel);
        var corner = g.Panel.GetComponent<UIParentsCorner>()!;
        Assert.Equal(new[] { "Report", "Letters", "Privacy", "Ways to play" }, corner.Pages.Select(p => p.Name));
        g.Click(g.Find(g.Panel, "Button - Next"));
        // Paging in the corner changes the stored current profile itself, from 2 to 3, so leaving
        // has to put 2 back.
        Assert.Equal(3, g.Store.CurrentProfile);
        g.Click(g.Find(g.Panel, "Tab - Privacy"));
        // Pages are indexed in the order checked above: 2 is Privacy and 0 is Report, the page
        // that was open before.
        Assert.True(corner.Pages[2].Page.ActiveSelf);
        Assert.False(corner.Pages[0].Page.ActiveSelf);

        // the Back key leaves, and the profile of the child comes back
        g.Host.Scene.Input.BackPressed = true;
        // One step lets the game see the key, and settling lets the change of panel finish.
        g.Host.Step();
        g.Settle();
        Assert.Same(g.UI.SplashPanel, g.Panel);
        Assert.Equal(2, g.Store.CurrentProfile);
    }

    [Fact]
    public void The_ways_to_play_page_changes_the_profile_it_shows_and_leaves_the_playing_one_as_it_was()
    {
        using var dir = new TempDir();
        using var g = new FullGame(dir.Path);
        g.Settle(3);
        using (g.Host.Scene.Enter()) UsersController.Instance.CurrentProfileId = 0;
        g.Click(g.Find(g.UI.SplashPanel!, ParentsSetup.ButtonName));
        g.Settle();
        PassGate(g, g.UI.OpenPopup!);
        // Moves the corner from profile 0 to 1, so the choices below belong to profile 1.
        g.Click(g.Find(g.Panel, "Button - Next"));
        g.Click(g.Find(g.Panel, "Tab - " + AccessSettingsPage.PageName));
        g.Click(g.Find(g.Panel, "Choice - Time to play - No clock"));
        g.Click(g.Find(g.Panel, "Choice - Tap to feed - On"));
        var prefs = g.Host.Scene.Prefs;
        // The default of -1 is no stored choice, so a missing key fails the comparison.
        Assert.Equal((int)Pace.Practice, prefs.GetInt(AccessSettings.Key(AccessSettings.PaceKey, 1), -1));
        Assert.Equal(1, prefs.GetInt(AccessSettings.Key(AccessSettings.TapToFeedKey, 1), -1));
        // Nothing may be written for profile 0, not even a default value.
        Assert.False(prefs.HasKey(AccessSettings.Key(AccessSettings.PaceKey, 0)));

        g.Host.Scene.Input.BackPressed = true;
        g.Host.Step();
        g.Settle();
        using (g.Host.Scene.Enter())
        {
            var settings = AccessSettings.Instance;
            // With no profile shown any more, the settings answer for the playing profile 0, which
            // still has the normal pace and no tap to feed.
            Assert.Null(settings.ShownProfile);
            Assert.Equal(0, UsersController.Instance.CurrentProfileId);
            Assert.Equal(Pace.Normal, settings.Pace);
            Assert.False(settings.TapToFeed);
        }
    }
}
