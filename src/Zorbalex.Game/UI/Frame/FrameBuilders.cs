using System.Numerics;
using Zorbalex.Game.Text;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.UI.Frame;

/// <summary>
/// Builds the frame's own screens under the canvas and wires them into the frame: the screen transition,
/// the pause, settings and confirmation popups. The game panel (with its "Button - Pause") must exist first.
/// </summary>
public static class FrameBuilders
{
    public const string AreYouSureVoice = "Sounds/Voice/Instructions/areyousure";

    public static void BuildAll(GameObject canvas, UIController ui)
    {
        BuildPausePopup(canvas, ui);
        BuildSettingsPopup(canvas, ui);
        BuildConfirmationPopup(canvas, ui);
        BuildLoadingPopup(canvas, ui);
        BuildScreenTransition(canvas, ui);
        var scene = canvas.Scene!;
        ui.ClickSound ??= scene.Content.LoadClip("Sounds/Effects/Click", quiet: true);
        ui.FindPauseButton();
        if (ui.PauseButton != null)
        {
            ui.PauseButton.OnClick += ui.TryPause;
            if (ui.PauseButton.GetComponent<InteractiveButton>() == null) ui.PauseButton.GameObject.AddComponent<InteractiveButton>();
        }
    }

    private static GameObject Popup(GameObject canvas, string name, Vector2 windowSize, Color tint)
    {
        var popup = new GameObject(name, canvas);
        popup.Stretch();
        popup.SetActive(false);
        UiKit.Backdrop(popup);
        UiKit.Window(popup, Vector2.Zero, windowSize, tint);
        popup.AddComponent<UIPopupPanel>();
        return popup;
    }

    /// <summary>The in-level pause: play on, music, sound, play again, back to the map.</summary>
    public static GameObject BuildPausePopup(GameObject canvas, UIController ui)
    {
        var popup = Popup(canvas, "Popup - Pause", new Vector2(860, 420), Color.White);
        popup.AddComponent<PauseMaker>();
        var pause = popup.AddComponent<UIPauseController>();
        UiKit.RoundButton(popup, "Button - Resume", "Play", new Vector2(0, 60), 200, UiKit.Green, () => ui.ClosePopup(popup));
        Toggles(popup, ui, pause, new Vector2(-300, 60), new Vector2(300, 60));
        UiKit.RoundButton(popup, "Button - Retry", "Retry", new Vector2(-130, -120), 130, UiKit.Orange, ui.RetryLevelClickConfirm);
        UiKit.RoundButton(popup, "Button - Map", "Home", new Vector2(130, -120), 130, UiKit.Purple, ui.QuitLevelClick);
        ui.PausePopup = popup;
        return popup;
    }

    /// <summary>The music and sound toggles, recoloured by their setting after every tap.</summary>
    private static void Toggles(GameObject popup, UIController ui, UIPauseController owner, Vector2 musicAt, Vector2 soundAt)
    {
        var music = UiKit.RoundButton(popup, "Button - Music", "Music", musicAt, 130, UiKit.Blue, () =>
        {
            ui.MusicButtonClick();
            owner.ChangeMusicButtonColor();
        });
        var sound = UiKit.RoundButton(popup, "Button - Sound", "Sound", soundAt, 130, UiKit.Blue, () =>
        {
            ui.SoundButtonClick();
            owner.ChangeSoundButtonColor();
        });
        owner.MusicButtonImage = music.TargetGraphic;
        owner.SoundButtonImage = sound.TargetGraphic;
        var content = popup.Scene!.Content;
        owner.MusicIcon = music.GameObject.Find("Icon")?.GetComponent<Image>();
        owner.MusicOnPicture = content.LoadTexture("UI/Icons/Music");
        owner.MusicOffPicture = content.LoadTexture("UI/Icons/MusicOff");
        owner.SoundIcon = sound.GameObject.Find("Icon")?.GetComponent<Image>();
        owner.SoundOnPicture = content.LoadTexture("UI/Icons/Sound");
        owner.SoundOffPicture = content.LoadTexture("UI/Icons/SoundOff");
        owner.MusicOnColor = owner.SoundOnColor = UiKit.Blue;
        owner.MusicOffColor = owner.SoundOffColor = new Color(0.7f, 0.7f, 0.75f, 1f);
    }

    /// <summary>Settings from the menus: the current profile's picture, music and sound, close.</summary>
    public static GameObject BuildSettingsPopup(GameObject canvas, UIController ui)
    {
        var popup = Popup(canvas, "Popup - Settings", new Vector2(760, 420), Color.White);
        var settings = popup.AddComponent<UISettingsController>();
        var profile = new GameObject("Profile Icon", popup);
        profile.Place(new Vector2(0, 60), new Vector2(170, 170));
        var profileImage = profile.AddComponent<Image>();
        profileImage.PreserveAspect = true;
        profileImage.RaycastTarget = false;
        // the plain person until a profile is chosen; a blank picture would show as a white square
        profileImage.Sprite = canvas.Scene!.Content.LoadTexture("UI/Icons/Profile", quiet: true);
        Toggles(popup, ui, settings, new Vector2(-220, -80), new Vector2(220, -80));
        UiKit.RoundButton(popup, "Button - Close", "Close", new Vector2(350, 180), 100, UiKit.Red, () => ui.ClosePopup(popup));
        settings.ProfileIcon = profileImage;
        ui.SettingsPopup = popup;
        return popup;
    }

    /// <summary>"Are you sure?": a spoken question, a big question mark, yes and no.</summary>
    public static GameObject BuildConfirmationPopup(GameObject canvas, UIController ui)
    {
        var popup = Popup(canvas, "Popup - Confirmation", new Vector2(640, 420), Color.White);
        var confirm = popup.AddComponent<UIConfirmationPopup>();
        confirm.SndAreYouSure = canvas.Scene!.Content.LoadClip(AreYouSureVoice, quiet: true);
        // a question about a profile shows its picture, with the question mark beside it
        var subjectObject = new GameObject("Subject", popup);
        subjectObject.Place(new Vector2(-60, 80), new Vector2(210, 210));
        var subject = subjectObject.AddComponent<Image>();
        subject.PreserveAspect = true;
        subject.RaycastTarget = false;
        subjectObject.SetActive(false);
        var mark = UiKit.Text(popup, "Question", PackTexts.Get("confirm.mark", "?"), new Vector2(0, 80), new Vector2(200, 200), 150, Color.FromHex("#7A5CC0"));
        mark.RaycastTarget = false;
        confirm.Subject = subject;
        confirm.QuestionMark = mark.GameObject;
        confirm.QuestionMarkAlone = new Vector2(0, 80);
        confirm.QuestionMarkBeside = new Vector2(100, 80);
        UiKit.RoundButton(popup, "Button - Yes", "Yes", new Vector2(-140, -100), 150, UiKit.Green, confirm.Confirm);
        UiKit.RoundButton(popup, "Button - No", "No", new Vector2(140, -100), 150, UiKit.Red, confirm.Cancel);
        ui.ConfirmationPopup = popup;
        ui.ConfirmationPopupController = confirm;
        return popup;
    }

    /// <summary>
    /// The loading popup that the frame opens over the splash at start: a turning ring of dots and "Loading..." in a
    /// window, shown at once (no pop-in: it is the first frame's picture). It reads the first assets itself.
    /// </summary>
    public static GameObject BuildLoadingPopup(GameObject canvas, UIController ui)
    {
        var popup = new GameObject("Popup - Loading", canvas);
        popup.Stretch();
        popup.SetActive(false);
        UiKit.Backdrop(popup);
        UiKit.Window(popup, new Vector2(0, -120), new Vector2(460, 300), Color.White);
        var content = canvas.Scene!.Content;
        var spinner = new GameObject("Spinner", popup);
        spinner.Place(new Vector2(0, -85), new Vector2(120, 120));
        var ring = spinner.AddComponent<Image>();
        ring.Sprite = content.LoadTexture("UI/Common/Spinner", quiet: true);
        ring.PreserveAspect = true;
        ring.RaycastTarget = false;
        var label = UiKit.Text(popup, "Loading Text", PackTexts.Get("loading", SceneLoader.LoadingMessage), new Vector2(0, -200), new Vector2(420, 80), 50);
        label.WordWrap = false;
        label.RaycastTarget = false;
        var loader = popup.AddComponent<SceneLoader>();
        loader.LoadingText = label;
        loader.Spinner = spinner;
        loader.FirstAssets = ui.GameObject.GetComponent<LoadFirstAssets>() ?? ui.GameObject.AddComponent<LoadFirstAssets>();
        ui.LoadingPopup = popup;
        return popup;
    }

    /// <summary>The curtain that covers panel switches; it takes every touch while it plays.</summary>
    public static GameObject BuildScreenTransition(GameObject canvas, UIController ui)
    {
        var o = new GameObject("Screen Transition", canvas);
        o.Stretch();
        o.SetActive(false);
        var image = o.AddComponent<Image>();
        image.Sprite = Texture.WhitePixel;
        image.Color = Color.FromHex("#8E6CD8");
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var effect = o.AddComponent<UIScreenTransitionEffect>();
        effect.Curtain = group;
        effect.Sound = canvas.Scene!.Content.LoadClip("Sounds/Effects/Swish", quiet: true);
        ui.ScreenTransitionEffect = o;
        return o;
    }
}
