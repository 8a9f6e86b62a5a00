using System.Collections;
using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Particles;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.LevelFlow.LevelEnd;

/// <summary>
/// Builds the level-end popup under the canvas. Its stage follows the main camera, so that the camera's zoom
/// shows the level's dimmed ground, the monster and the window together: the window (win or loss ground, light
/// rays, star sockets, the three stars, the score plaque, the monster's gage with its icons and the count pouring
/// into it, the puzzles' markers after a loss, the map, retry and next buttons) is laid out as the zoomed-in camera
/// shows it, the monster stands on its right. Over the stage: the zoom's circle and celebration particles. Also
/// registers the flash template "Gameplay/FlashAnimation".
/// Returns the popup (inactive; it carries <see cref="UILevelEndController"/>).
/// Sets: <c>ui.LevelEndPopup</c>, and the gameplay controller's <c>ShowLevelEndPopup</c> when it has none yet
/// (it opens the popup with <c>ui.ShowPopup</c>).
/// Expects, read when used: <c>ui.GamePanel</c> (closed behind the popup), <c>ui.MonsterStatusPopup</c> carrying
/// <see cref="UIStatusController"/> (the mood question; nothing opens without it) and the frame's level-end
/// routing (<c>RetryLevelClick</c>, <c>NextClick</c>, <c>MapClick</c> with <c>ui.DiscoverNewFriendsPanel</c>).
/// Build it after the game panel so that it is drawn over it.
/// </summary>
public static class LevelEndPopupBuilder
{
    public const string PopupName = "Popup - Level End";
    public const string NextButtonName = "Button - Next";
    public const string RetryButtonName = "Button - Retry";
    public const string RetryFailButtonName = "Button - Retry Fail";
    public const string MapButtonName = "Button - Map";

    /// <summary>Where the window stands as the zoomed-in camera shows it; the monster stands on its right.</summary>
    public static readonly Vector2 WindowCentre = new(-170, 10);
    public static readonly Vector2 WindowSize = new(720, 520);
    private static readonly Vector2[] StarPlaces = { new(-95, 160), new(80, 185), new(255, 160) };
    private const float StarSize = 150f;
    private static readonly Color Ink = Color.FromHex("#2e2240");

    public static GameObject Build(GameObject canvas, UIController ui)
    {
        var scene = canvas.Scene ?? throw new InvalidOperationException("The canvas is not in a scene.");
        var content = scene.Content;
        RegisterFlashTemplate(content);

        var popup = new GameObject(PopupName, canvas);
        popup.Stretch();
        popup.SetActive(false);
        // The popup's own picture takes every touch behind it.
        var backing = popup.AddComponent<Image>();
        backing.Sprite = Texture.WhitePixel;
        backing.Color = new Color(0.05f, 0.04f, 0.15f, 1f);
        var end = popup.AddComponent<UILevelEndController>();

        // What the child looks at zooms with the camera: the level's ground as it was in play, dimmed, the monster
        // at its place of play (its places are stage points) and the window.
        var stageObject = new GameObject("Stage", popup);
        stageObject.Stretch();
        end.Stage = stageObject.AddComponent<CameraStage>();
        var ground = new GameObject("Ground", stageObject);
        ground.Stretch();
        end.Ground = ground.AddComponent<Image>();
        end.Ground.RaycastTarget = false;
        var holder = new GameObject("Monster Holder", stageObject);
        holder.Stretch();
        end.MonsterHolder = holder;
        // The window is laid out as the zoomed-in camera shows it, so that it reads at its size then.
        var closeUp = new GameObject("Close-Up", stageObject);
        closeUp.Stretch();
        closeUp.LocalScale = new Vector2(UILevelEndController.ZoomedCameraSize / UILevelEndController.NormalCameraSize);
        closeUp.LocalPosition = new Vector2(0, UIZoomBase.ZoomDrop);

        var window = new GameObject("Background", closeUp);
        window.Place(WindowCentre, WindowSize);
        var windowImage = window.AddComponent<Image>();
        end.WinScreen = content.LoadTexture("UI/LevelEnd/WinScreen");
        end.LoseScreen = content.LoadTexture("UI/LevelEnd/LoseScreen");
        windowImage.Sprite = end.WinScreen ?? Texture.WhitePixel;
        windowImage.RaycastTarget = false;
        end.Window = windowImage;

        var rays = UiKit.Picture(closeUp, "Rays", "UI/LevelEnd/Rays", WindowCentre + new Vector2(0, 170), new Vector2(520, 520));
        rays.Color = new Color(1f, 0.95f, 0.7f, 0.4f);
        rays.GameObject.AddComponent<SlowSpin>();
        end.WinDecorations.Add(rays.GameObject);
        // The empty sockets stay after a loss too: no star was earned.
        var sockets = new GameObject("Star Sockets", closeUp);
        sockets.Stretch();
        foreach (var p in StarPlaces)
            UiKit.Picture(sockets, "Socket", "UI/LevelEnd/Star_Big_Empty", WindowCentre + p, new Vector2(StarSize, StarSize));

        var stars = new GameObject("Stars", closeUp);
        stars.Stretch();
        var display = stars.AddComponent<UILevelWinStarsDisplay>();
        display.StarSound = content.LoadClip("Sounds/Effects/Star");
        var starImages = new Image[3];
        for (var i = 0; i < 3; i++)
            starImages[i] = UiKit.Picture(stars, "Star " + (i + 1), "UI/LevelEnd/Star_Big", WindowCentre + StarPlaces[i], new Vector2(StarSize, StarSize));
        display.StarImage1 = starImages[0];
        display.StarImage2 = starImages[1];
        display.StarImage3 = starImages[2];
        end.Stars = stars;

        var plaque = UiKit.Picture(closeUp, "Score Plaque", "UI/Gameplay/ScorePanel", WindowCentre + new Vector2(0, 20), new Vector2(300, 81));
        var score = new GameObject("Score", plaque.GameObject);
        score.Stretch();
        var scoreLabel = score.AddComponent<Label>();
        scoreLabel.Text = "0";
        scoreLabel.FontSize = 56;
        scoreLabel.Color = Color.White;
        scoreLabel.OutlineColor = Ink;
        scoreLabel.OutlineWidth = 3;
        scoreLabel.WordWrap = false;
        scoreLabel.RaycastTarget = false;
        end.ScoreText = scoreLabel;

        var gagePlace = WindowCentre + new Vector2(-20, -70);
        end.MonsterGageSliderA = UIGageSlider.Build(closeUp, "Gage", gagePlace, 400f);
        end.MonsterGageSliderA.GameObject.SetActive(false);
        var pour = new GameObject("Pour", end.MonsterGageSliderA.GameObject);
        pour.Stretch();
        end.PourText = pour.AddComponent<Label>();
        end.PourText.FontSize = 40;
        end.PourText.Color = Color.White;
        end.PourText.OutlineColor = Ink;
        end.PourText.OutlineWidth = 3;
        end.PourText.WordWrap = false;
        end.PourText.RaycastTarget = false;
        pour.SetActive(false);
        var icons = UIGageSlider.BuildIcons(closeUp, gagePlace + new Vector2(250, 0), 72f);
        end.IconGage1 = icons[0];
        end.IconGage2 = icons[1];
        end.IconGage3 = icons[2];
        end.IconGageOn1 = content.LoadTexture(UIGageSlider.GageIconPicture(1, true));
        end.IconGageOn2 = content.LoadTexture(UIGageSlider.GageIconPicture(2, true));
        end.IconGageOn3 = content.LoadTexture(UIGageSlider.GageIconPicture(3, true));
        end.IconGageOff1 = icons[0].Sprite;
        end.IconGageOff2 = icons[1].Sprite;
        end.IconGageOff3 = icons[2].Sprite;

        // After a loss the puzzles' markers stand where the gage would.
        var puzzles = new GameObject("Puzzles", closeUp);
        puzzles.Place(WindowCentre + new Vector2(0, -70), new Vector2(GameplayController.MaxSegments * end.PuzzleMarkerStep, 80));
        end.PuzzleWon = content.LoadTexture("UI/Gameplay/SegmentMarker_Won");
        end.PuzzleLost = content.LoadTexture("UI/Gameplay/SegmentMarker_Lost");
        for (var i = 0; i < GameplayController.MaxSegments; i++)
        {
            var marker = UiKit.Picture(puzzles, "Puzzle " + (i + 1), "UI/Gameplay/SegmentMarker_Empty", Vector2.Zero, new Vector2(72, 72));
            marker.GameObject.SetActive(false);
            end.PuzzleMarkers.Add(marker);
        }

        var row = WindowCentre.Y - 185;
        end.MapButton = UiKit.RoundButton(closeUp, MapButtonName, "Map", new Vector2(WindowCentre.X - 190, row), 130, UiKit.Purple, () =>
        {
            end.DisableAllButtons();
            end.MapLevel();
        });
        end.RetryButton = UiKit.RoundButton(closeUp, RetryButtonName, "Retry", new Vector2(WindowCentre.X, row), 130, UiKit.Orange, () =>
        {
            end.DisableAllButtons();
            end.RetryLevel();
        });
        end.RetryFailButton = UiKit.RoundButton(closeUp, RetryFailButtonName, "Retry", new Vector2(WindowCentre.X + 85, row + 5), 150, UiKit.Green, () =>
        {
            end.DisableAllButtons();
            end.RetryLevel();
        });
        end.NextButton = UiKit.RoundButton(closeUp, NextButtonName, "Next", new Vector2(WindowCentre.X + 190, row + 5), 150, UiKit.Green, () =>
        {
            end.DisableAllButtons();
            end.NextLevel();
        });
        // After a loss the map button moves beside the one retry button.
        end.MapPlaceWin = end.MapButton.GameObject.LocalPosition;
        end.MapPlaceLoss = new Vector2(WindowCentre.X - 85, row);

        // The zoom's circle closes round the window; it never takes a touch.
        var circle = new GameObject("Circle", popup);
        circle.Place(Vector2.Zero, new Vector2(1600, 1600));
        var iris = circle.AddComponent<Image>();
        iris.Sprite = content.LoadTexture("UI/LevelEnd/Iris", quiet: true);
        iris.RaycastTarget = false;
        if (iris.Sprite == null) iris.Enabled = false;
        end.Circle = circle;

        var confetti = new GameObject("Particles", popup);
        confetti.Place(new Vector2(0, 400), new Vector2(1280, 20));
        end.Particles = UiKit.Confetti(confetti, content, Color.FromHex("#ffd45e"));

        end.GameWonFanfare = content.LoadClip("Sounds/Effects/LevelWon");
        end.GameLostFanfare = content.LoadClip("Sounds/Effects/LevelLost");
        end.GameWinMusic = content.LoadClip(AudioSetup.MenuMusic);
        end.SoundEvolve = content.LoadClip("Sounds/Effects/Evolve");
        end.SoundScoreCount = content.LoadClip("Sounds/Effects/ScoreCount");
        end.SoundBarFull = content.LoadClip("Sounds/Effects/Gage");

        ui.LevelEndPopup = popup;
        GameplayController.Instance.ShowLevelEndPopup ??= () => UIController.Instance.ShowPopup(popup);
        return popup;
    }

    // ---------- the flash ----------

    /// <summary>Registers "Gameplay/FlashAnimation": a white flash over the screen that peaks at once and fades.</summary>
    public static void RegisterFlashTemplate(ContentLoader content)
    {
        if (content.LoadTemplate(UILevelEndController.FlashTemplatePath, quiet: true) != null) return;
        content.RegisterTemplate(UILevelEndController.FlashTemplatePath, () =>
        {
            var root = GameObject.CreateDetached("FlashAnimation");
            root.Stretch();
            var image = root.AddComponent<Image>();
            image.Sprite = Texture.WhitePixel;
            image.Color = Color.White;
            var group = root.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            var glow = new GameObject("Glow", root);
            glow.Place(Vector2.Zero, new Vector2(900, 900));
            var glowImage = glow.AddComponent<Image>();
            glowImage.Sprite = content.LoadTexture("UI/Common/Glow", quiet: true) ?? Texture.WhitePixel;
            glowImage.Color = Color.FromHex("#fff1a8");
            glowImage.RaycastTarget = false;
            root.AddComponent<UIFlashAnimation>();
            root.AddComponent<FlashFade>().Group = group;
            return root;
        });
    }
}

/// <summary>The look of the flash: up to full white in a tenth of a second, a short hold, then a slow fade.</summary>
public sealed class FlashFade : Component
{
    public CanvasGroup? Group;
    public float RiseSeconds = 0.1f;
    public float HoldSeconds = 0.4f;
    public float FadeSeconds = 1.6f;

    protected override void OnEnable() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        if (Group == null) yield break;
        // calm motion: the moment passes with its timing, without the white flash
        if (Access.AccessSettings.IsCalm(Scene))
        {
            Group.Alpha = 0f;
            yield break;
        }
        var t = 0f;
        while (t < RiseSeconds)
        {
            Group.Alpha = t / RiseSeconds;
            yield return null;
            t += Time.DeltaTime;
        }
        Group.Alpha = 1f;
        yield return new WaitForSeconds(HoldSeconds);
        t = 0f;
        while (t < FadeSeconds)
        {
            Group.Alpha = 1f - t / FadeSeconds;
            yield return null;
            t += Time.DeltaTime;
        }
        Group.Alpha = 0f;
    }
}
