/*
 * Opens a popup in a running game, clicks one of its toggles twice, and compares the stored
 * setting with the path of the button's icon sprite after each click. Between the clicks the popup
 * is closed and shown again, to prove that the picture is taken from the setting on opening. The
 * four data rows run the same path for music and sound in both popups.
 */
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.UI.Frame;

/// <summary>The music and sound buttons of the settings and pause popups show by their picture whether each is on.</summary>
public class SettingToggleTests
{
    /// <summary>
    /// A missing sprite gives "(none)", so the comparison fails with readable text; a missing Icon
    /// child or Image throws instead.
    /// </summary>
    private static string Icon(GameObject button) => button.Find("Icon")!.GetComponent<Image>()!.Sprite?.Path ?? "(none)";

    [Theory]
    [InlineData("Popup - Settings", "Button - Music", "UI/Icons/Music", "UI/Icons/MusicOff")]
    [InlineData("Popup - Settings", "Button - Sound", "UI/Icons/Sound", "UI/Icons/SoundOff")]
    [InlineData("Popup - Pause", "Button - Music", "UI/Icons/Music", "UI/Icons/MusicOff")]
    [InlineData("Popup - Pause", "Button - Sound", "UI/Icons/Sound", "UI/Icons/SoundOff")]
    public void A_toggle_shows_the_crossed_out_picture_while_its_setting_is_off(string popupName, string buttonName, string on, string off)
    {
        using var dir = new TempDir();
        using var g = new GameFlowTests.Game(dir.Path);
        var popup = g.Find(g.World.Canvas, popupName);
        var button = g.Find(popup, buttonName);
        // Reads the store anew on each call, so a click's effect is seen, and picks the setting by
        // the end of the button's name: "Button - Music" asks for music, any other name for sound.
        bool Enabled()
        {
            var store = g.Store;
            return buttonName.EndsWith("Music", StringComparison.Ordinal) ? store.IsMusicEnable() : store.IsSoundEnable();
        }

        // once the game has loaded
        Assert.True(g.Host.StepUntil(() => g.UI.OpenPopup == null && g.UI.SplashScreenStartButton!.ActiveSelf, 10));
        using (g.Host.Scene.Enter()) g.UI.ShowPopup(popup);
        g.Settle(1f);
        // The test relies on both settings being on in a new game, since the first click must turn
        // the setting off.
        Assert.True(Enabled());
        Assert.Equal(on, Icon(button));

        g.Click(button);
        Assert.False(Enabled());
        Assert.Equal(off, Icon(button));

        // opened again later, it still shows the setting as it is
        using (g.Host.Scene.Enter()) g.UI.ClosePopup(popup);
        using (g.Host.Scene.Enter()) g.UI.ShowPopup(popup);
        g.Settle(1f);
        Assert.Equal(off, Icon(button));

        g.Click(button);
        Assert.True(Enabled());
        Assert.Equal(on, Icon(button));
    }
}
