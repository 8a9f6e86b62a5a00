using System.Collections.Generic;
using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.Progress;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames;

/// <summary>
/// The mini-game panel: the profile's collected monsters side by side, each showing its mood, and their icon strip;
/// the monster in front on the strip stands out in the row. It opens on the monster the mood popup asked for. The
/// Back key and the home button return to the map.
/// </summary>
[Needs(typeof(UserInfo), typeof(UIController), typeof(MonsterBar))]
public sealed class UIMiniGamePanel : Component
{
    /// <summary>The collected monsters' icons.</summary>
    public UIMonsterScrollPanel? IconStrip;
    /// <summary>How much bigger the monster in front stands.</summary>
    public float FrontScale = 1.15f;
    private float _lookScale = 1f;

    /// <summary>The row's width; fewer monsters are shown bigger, up to their own size.</summary>
    public const float RowWidth = 1200f;
    public const float LookSize = 400f;
    public GameObject? Row;
    public readonly List<GameObject> Shown = new();

    protected override void OnEnable()
    {
        Clear();
        var user = UserInfo.Instance;
        if (Row == null) return;
        var monsters = user.CollectedFriends;
        var count = monsters.Count;
        var slotWidth = count == 0 ? LookSize : System.MathF.Min(LookSize, RowWidth / count);
        var scale = 0.85f * slotWidth / LookSize;
        _lookScale = scale;
        for (var i = 0; i < count; i++)
        {
            var monster = monsters[i];
            var slot = new GameObject("Slot - " + monster.MonsterType, Row);
            slot.Place(new Vector2((i - (count - 1) / 2f) * slotWidth, 0), new Vector2(slotWidth, 320));
            Shown.Add(slot);
            var template = monster.CurrentPlayGo;
            if (template != null)
            {
                var look = Scene.Instantiate(template, slot);
                look.Name = "Monster - " + monster.MonsterType;
                look.LocalPosition = new Vector2(0, -40);
                ScaleKeys.Set(look, scale);
                look.SetActive(true);
                var mood = user.GetEmotionType(monster);
                look.GetComponentInChildren<Animator>(true)?.SetInteger("EmotionState", MonsterAnimStates.ForMood(mood));
            }
            var icon = MoodIcon(user.GetEmotionType(monster));
            if (icon != null)
            {
                var bubble = UiKit.Icon(slot, "UI/Monsters/" + icon, 84);
                bubble.Name = "Mood";
                bubble.LocalPosition = new Vector2(0.3f * slotWidth, 120 + 80 * scale);
            }
            var pop = slot.AddComponent<UIPopInOut>();
            pop.Delay = 0.1f * i;
        }
        if (IconStrip != null)
        {
            IconStrip.GameObject.SetActive(count >= 2);
            IconStrip.Fill(monsters);
            IconStrip.OnForegroundChanged = ShowInFront;
        }
        // The mood popup's OK asks for its monster: this panel takes the request, so it is used up here.
        var bar = MonsterBar.Instance;
        var requested = bar.DefaultMonster;
        bar.DefaultMonster = MonsterType.NONE;
        var front = 0;
        for (var i = 0; i < count; i++)
            if (monsters[i].MonsterType == requested) front = i;
        IconStrip?.SetChosenIndex(front);
        ShowInFront(front);
    }

    /// <summary>The monster in front on the strip stands a little bigger than the others.</summary>
    public void ShowInFront(int index)
    {
        for (var i = 0; i < Shown.Count; i++)
        {
            var look = Shown[i].Find("Monster - " + Shown[i].Name["Slot - ".Length..]);
            if (look != null) ScaleKeys.Set(look, _lookScale * (i == index ? FrontScale : 1f));
        }
        FrontIndex = index;
    }

    /// <summary>The row position of the monster in front.</summary>
    public int FrontIndex { get; private set; } = -1;

    private static string? MoodIcon(MonsterEmotionTypes mood) => mood switch
    {
        MonsterEmotionTypes.Angry => "Icon_Angry",
        MonsterEmotionTypes.Bored => "Icon_Bored",
        MonsterEmotionTypes.Sad => "Icon_Sad",
        _ => null,
    };

    protected override void OnDisable() => Clear();

    private void Clear()
    {
        foreach (var o in Shown) Destroy(o);
        Shown.Clear();
    }

    protected override void Update()
    {
        if (Scene.Input.GetBackKeyDown()) UIController.Instance.MapClick();
    }
}

/// <summary>Builds the mini-game panel under the canvas and wires it into the frame as its mini-game screen.</summary>
public static class MiniGamePanelBuilder
{
    public const string PanelName = "Panel - Mini Games";
    public const string HomeButtonName = "Button - Home";
    public const string IconStripName = "Monster Icons";

    public static GameObject Build(GameObject canvas, UIController ui)
    {
        var scene = canvas.Scene!;
        var panel = new GameObject(PanelName, canvas);
        panel.Stretch();
        panel.SetActive(false);
        var ground = new GameObject("Background", panel);
        ground.Stretch();
        var image = ground.AddComponent<Image>();
        image.Sprite = scene.Content.LoadTexture("Gameplay/Backgrounds/BG_Collection");
        var row = new GameObject("Monsters", panel);
        row.Place(new Vector2(0, -60), new Vector2(1200, 320));
        var controller = panel.AddComponent<UIMiniGamePanel>();
        controller.Row = row;
        controller.IconStrip = UIMonsterScrollPanel.Build(panel, IconStripName, MonsterSelectionPanelBuilder.IconStripPlace,
            MonsterSelectionPanelBuilder.IconStripCell);
        UiKit.RoundButton(panel, HomeButtonName, "Home", new Vector2(-550, 280), 110, UiKit.Purple, () => UIController.Instance.MapClick());
        ui.MiniGamePopup = panel;
        return panel;
    }
}
