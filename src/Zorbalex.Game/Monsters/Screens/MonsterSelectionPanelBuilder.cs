using System.Numerics;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Monsters.Screens;

/// <summary>
/// Builds the monster selection panel under the canvas: a transparent touch surface for swiping, the carousel
/// (<see cref="MonsterBar"/>, registered as the scene's bar) at the monsters' height, and the popping elements:
/// the centred monster's gage, the previous and next arrows, the big OK button and a back-to-map button; above
/// them the strip of the collected monsters' icons (<see cref="UIMonsterScrollPanel"/>).
/// Its ground shows the level background the child will play on.
/// Returns the panel (inactive; it carries <see cref="UIMonsterSelection"/>).
/// Sets: <c>ui.MonsterSelectionPanel</c>.
/// Expects, read when used: <c>ui.GamePanel</c> (the choice switches to it), <c>ui.MapPanel</c> (Back key and
/// the back button through <c>MapClick</c>). Optional hooks on the returned controller: <c>PointAt</c> and
/// <c>EndTutorialHint</c> (the tutorial hand on the first level).
/// </summary>
public static class MonsterSelectionPanelBuilder
{
    public const string PanelName = "Panel - Monster Selection";
    public const string PreviousButtonName = "Button - Previous";
    public const string NextButtonName = "Button - Next";
    public const string BackButtonName = "Button - Back";
    public const string IconStripName = "Monster Icons";
    /// <summary>Above the play button, between the home button and the sun.</summary>
    public static readonly Vector2 IconStripPlace = new(0, 300);
    public const float IconStripCell = 90f;

    public static GameObject Build(GameObject canvas, UIController ui)
    {
        var scene = canvas.Scene ?? throw new InvalidOperationException("The canvas is not in a scene.");
        var panel = new GameObject(PanelName, canvas);
        panel.Stretch();
        panel.SetActive(false);
        var selection = panel.AddComponent<UIMonsterSelection>();

        // The ground is the touch surface for swiping.
        var surface = new GameObject("Touch Surface", panel);
        surface.Stretch();
        selection.Ground = surface.AddComponent<Image>();
        selection.Ground.Sprite = scene.Content.LoadTexture(MonsterLooks.CollectionGround);
        selection.TouchController = surface.AddComponent<MonsterSelectionTouchController>();

        var barObject = new GameObject("Monster Bar", panel);
        barObject.Place(new Vector2(0, MonsterScreenPlaces.Game.Y), new Vector2(400, 400));
        var content = new GameObject("Content", barObject);
        content.Place(Vector2.Zero, new Vector2(400, 400));
        var bar = barObject.AddComponent<MonsterBar>();
        bar.Content = content;
        selection.MonsterBar = bar;

        var elements = new GameObject("Elements", panel);
        elements.Stretch();
        // The first child is never animated; the second pops in first.
        new GameObject("Spacer", elements).Stretch();
        var gage = new GameObject("Gage", elements);
        gage.Place(new Vector2(0, 20), new Vector2(520, 90));
        bar.MonsterGageSlider = UIGageSlider.Build(gage, "Slider", new Vector2(-30, 0), 380f);
        var icons = UIGageSlider.BuildIcons(gage, new Vector2(215, 0), 80f);
        bar.IconGage1 = icons[0];
        bar.IconGage2 = icons[1];
        bar.IconGage3 = icons[2];

        var previous = UiKit.RoundButton(elements, PreviousButtonName, "Back", new Vector2(-430, MonsterScreenPlaces.Game.Y + 20), 140,
            UiKit.Blue, selection.PreviousMonsterClick);
        var next = UiKit.RoundButton(elements, NextButtonName, "Next", new Vector2(430, MonsterScreenPlaces.Game.Y + 20), 140,
            UiKit.Blue, selection.NextMonsterClick);
        UiKit.RoundButton(elements, UIMonsterSelection.OkButtonName, "Play", new Vector2(0, 160), 170, UiKit.Green, selection.Done);
        UiKit.RoundButton(elements, BackButtonName, "Home", new Vector2(-550, 280), 110, UiKit.Purple, () => UIController.Instance.MapClick());
        selection.ButtonPrevious = previous.GameObject;
        selection.ButtonNext = next.GameObject;
        selection.Elements = elements.AddComponent<UIPopupPanel>();
        // Outside the popping elements: its chosen icon grows on its own when the choice is made.
        selection.IconStrip = UIMonsterScrollPanel.Build(panel, IconStripName, IconStripPlace, IconStripCell);

        selection.InstructionSound = scene.Content.LoadClip("Sounds/Effects/Select", quiet: true);
        ui.MonsterSelectionPanel = panel;
        return panel;
    }
}
