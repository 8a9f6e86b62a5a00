using System.Numerics;
using System.Text.Json;
using Zorbalex.Game.Content.Checker;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.LevelFlow.Map;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Tutorial;

/// <summary>
/// Builds the tutorial layer under the canvas (it starts hidden; the controller shows it) with the hand, and the
/// controller on the controllers' object, and connects the screens that point with the hand.
/// </summary>
public static class TutorialSetup
{
    public const string PanelName = "Panel - Tutorial";
    public const string HandName = "Tutorial Hand";
    public const string TapName = "Tap";
    public const string HandPicture = "UI/Tutorial/Hand";
    public const string TapPicture = "UI/Tutorial/Tap";

    public static TutorialController Build(GameObject canvas, GameObject controllers)
    {
        var scene = canvas.Scene ?? throw new InvalidOperationException("The canvas is not in a scene.");
        var content = scene.Content;
        var panel = new GameObject(PanelName, canvas);
        panel.Stretch();
        // the hand and the copies show; they never take a touch meant for what they point at
        var group = panel.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var (size, tip) = HandData(content);
        var hand = new GameObject(HandName, panel);
        // the pivot is the fingertip, so the hand's place is the spot it points at
        hand.Place(Vector2.Zero, size, pivot: new Vector2(0.5f + tip.X / size.X, 0.5f + tip.Y / size.Y));
        var image = hand.AddComponent<Image>();
        image.Sprite = content.LoadTexture(HandPicture, quiet: true);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        hand.AddComponent<UIPopInOut>();
        var tap = new GameObject(TapName, hand);
        // a ring round the fingertip: the pivot's place in the hand's rectangle
        tap.AnchorMin = tap.AnchorMax = hand.Pivot;
        tap.Pivot = new Vector2(0.5f, 0.5f);
        tap.SizeDelta = new Vector2(76, 76);
        var ring = tap.AddComponent<Image>();
        ring.Sprite = content.LoadTexture(TapPicture, quiet: true);
        ring.RaycastTarget = false;
        ring.Enabled = false;
        hand.SetActive(false);
        panel.SetActive(false);

        var owner = new GameObject("Tutorial", controllers);
        owner.SetActive(false);
        var tutorial = owner.AddComponent<TutorialController>();
        tutorial.TutorialHandImage = hand;
        tutorial.PanelTutorial = panel;
        tutorial.InstructionVoice = content.LoadClip(ContentChecker.TutorialVoice, quiet: true);
        tutorial.TapInstructionVoice = content.LoadClip(ContentChecker.TutorialTapVoice, quiet: true);
        owner.SetActive(true);
        return tutorial;
    }

    /// <summary>The frame, the map and the monster selection point with this hand and end its hints.</summary>
    public static void Connect(TutorialController tutorial, UIController ui, UIMapController? map, UIMonsterSelection? selection)
    {
        ui.EndTutorial = tutorial.EndTutorial;
        if (map != null)
        {
            map.PointAt = (pin, point) => tutorial.PointAt(point, pin.Parent, true);
            map.EndTutorialHint = tutorial.EndTutorial;
        }
        if (selection != null)
        {
            selection.PointAt = point => tutorial.PointAt(point, null, true);
            selection.EndTutorialHint = tutorial.EndTutorial;
        }
    }

    /// <summary>The level whose treasure chest the hand points at: the second, where every child meets the first one.</summary>
    public const int ChestHintLevel = 1;

    /// <summary>
    /// On the second level the hand taps the treasure chest until it is opened; the hint ends with the chest. The
    /// hand's place is its fingertip, so it points at the closed box itself.
    /// </summary>
    public static void ConnectChest(TutorialController tutorial, GameplayController gameplay)
    {
        gameplay.TreasureChestShown += chest =>
        {
            if (gameplay.GameplayPosition.LevelIndex != ChestHintLevel || chest.BoxClose == null) return;
            chest.AddTutorial(tutorial.EndTutorial);
            tutorial.PointAt(chest.BoxClose.LocalPosition, chest.GameObject, true);
        };
    }

    /// <summary>The hand picture's size and where its fingertip is from its centre, from Hand.json.</summary>
    public static (Vector2 Size, Vector2 Tip) HandData(ContentLoader content)
    {
        var size = new Vector2(140, 160);
        var tip = new Vector2(-34, 61);
        var text = content.LoadText(HandPicture, quiet: true);
        if (text == null) return (size, tip);
        try
        {
            using var doc = JsonDocument.Parse(text);
            var r = doc.RootElement;
            if (r.TryGetProperty("size", out var s) && s.GetArrayLength() == 2) size = new Vector2(s[0].GetSingle(), s[1].GetSingle());
            if (r.TryGetProperty("tip", out var t) && t.GetArrayLength() == 2) tip = new Vector2(t[0].GetSingle(), t[1].GetSingle());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
        }
        return (size.X > 0 && size.Y > 0 ? size : new Vector2(140, 160), tip);
    }
}
