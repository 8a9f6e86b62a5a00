using System.Numerics;
using Zorbalex.Game.Text;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Progress.Screens;

/// <summary>
/// Builds the splash panel under the canvas.
/// Returns the panel (inactive; it carries <see cref="UIPanelSplash"/>).
/// Sets: <c>ui.SplashPanel</c> (the returned panel) and <c>ui.SplashScreenStartButton</c> (the play
/// button, inactive: whoever finishes loading the level documents activates it, e.g. the gameplay controller's
/// <c>OnAllLevelsLoaded</c>).
/// Expects, read when pressed: <c>ui.SelectProfilePopup</c> (see <see cref="ProfileSelectionPopupBuilder"/>),
/// <c>ui.MapPanel</c> and, for the settings button (hidden otherwise), <c>ui.SettingsPopup</c>.
/// </summary>
public static class SplashPanelBuilder
{
    public const string PanelName = "Panel - Splash";
    public const string PlayButtonName = "Button - Play";
    public const string ProfileButtonName = "Button - Profile";
    public const string SettingsButtonName = "Button - Settings";
    public const string Title = "Zorbalex";

    public static GameObject Build(GameObject canvas, UIController ui)
    {
        var panel = new GameObject(PanelName, canvas);
        panel.SetActive(false);
        panel.Stretch();
        MenuWidgets.SkyBackdrop(panel);

        var banner = MenuWidgets.Image(panel, "Logo", "UI/Splash/Logo_Shape", new Vector2(0, 170), new Vector2(700, 260));
        var bob = banner.GameObject.AddComponent<UIPopInOut>();
        bob.Delay = 0.1f;
        // The banner's calm area sits a little above its centre.
        MenuWidgets.Text(banner.GameObject, "Title", PackTexts.Get("splash.title", Title), new Vector2(0, 6), new Vector2(480, 140), 104, Color.White, outline: true);

        var splash = panel.AddComponent<UIPanelSplash>();

        var play = MenuWidgets.RoundButton(panel, PlayButtonName, "UI/Icons/Play", new Vector2(0, -120), 230,
            Color.FromHex("#7bd66a"), splash.OnPlayClick);
        play.GameObject.AddComponent<UIDisableButtonDoubleClick>().Button = play;
        play.GameObject.AddComponent<UIPopInOut>();
        play.GameObject.SetActive(false);

        var profile = MenuWidgets.Image(panel, ProfileButtonName, "UI/Common/Circle", new Vector2(-520, -250), new Vector2(150, 150),
            Color.FromHex("#ffe9a8"), takesTouches: true);
        var picture = MenuWidgets.Image(profile.GameObject, "Picture", "UI/Icons/Profile", Vector2.Zero, new Vector2(130, 130));
        var current = profile.GameObject.AddComponent<CurrentProfilePicture>();
        current.Target = picture;
        current.NoProfile = picture.Sprite;
        UiKit.MakeButton(profile.GameObject, splash.OnChangeProfileClick);

        var settings = MenuWidgets.RoundButton(panel, SettingsButtonName, "UI/Icons/Settings", new Vector2(540, 260), 120,
            Color.FromHex("#b9a6ff"), () => ui.ShowPopup(ui.SettingsPopup));
        splash.SettingsButton = settings.GameObject;

        ui.SplashPanel = panel;
        ui.SplashScreenStartButton = play.GameObject;
        return panel;
    }
}
