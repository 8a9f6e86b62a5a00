using System.Numerics;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Access;

/// <summary>
/// The grown-ups' page of the ways to play: one row per setting, one button per choice, the chosen one marked by
/// a tick as well as its colour. <see cref="Build"/> fills any parent, so that the page can live in a popup of its
/// own (today, opened from the settings popup) or inside another screen.
/// </summary>
public static class AccessSettingsPage
{
    public const string PopupName = "Popup - Ways to play";
    public const string OpenButtonName = "Button - Ways to play";

    /// <summary>The rows: the setting's title and its choices, each with the value it sets.</summary>
    private static readonly (string Title, (string Text, Action<AccessSettings> Set, Func<AccessSettings, bool> IsSet)[] Choices)[] Rows =
    {
        ("Time to play", new (string, Action<AccessSettings>, Func<AccessSettings, bool>)[]
        {
            ("Normal", a => a.Pace = Pace.Normal, a => a.Pace == Pace.Normal),
            ("Slower", a => a.Pace = Pace.Slower, a => a.Pace == Pace.Slower),
            ("Slowest", a => a.Pace = Pace.Slowest, a => a.Pace == Pace.Slowest),
            ("No clock", a => a.Pace = Pace.Practice, a => a.Pace == Pace.Practice),
        }),
        ("Tap to feed", new (string, Action<AccessSettings>, Func<AccessSettings, bool>)[]
        {
            ("Off", a => a.TapToFeed = false, a => !a.TapToFeed),
            ("On", a => a.TapToFeed = true, a => a.TapToFeed),
        }),
        ("Captions", new (string, Action<AccessSettings>, Func<AccessSettings, bool>)[]
        {
            ("When muted", a => a.Captions = CaptionMode.WhenMuted, a => a.Captions == CaptionMode.WhenMuted),
            ("On", a => a.Captions = CaptionMode.On, a => a.Captions == CaptionMode.On),
            ("Off", a => a.Captions = CaptionMode.Off, a => a.Captions == CaptionMode.Off),
        }),
        ("Shapes too", new (string, Action<AccessSettings>, Func<AccessSettings, bool>)[]
        {
            ("Off", a => a.ShapesToo = false, a => !a.ShapesToo),
            ("On", a => a.ShapesToo = true, a => a.ShapesToo),
        }),
        ("Big stones", new (string, Action<AccessSettings>, Func<AccessSettings, bool>)[]
        {
            ("Off", a => a.LargeStones = false, a => !a.LargeStones),
            ("On", a => a.LargeStones = true, a => a.LargeStones),
        }),
        ("Calm motion", new (string, Action<AccessSettings>, Func<AccessSettings, bool>)[]
        {
            ("Off", a => a.ReducedMotion = false, a => !a.ReducedMotion),
            ("On", a => a.ReducedMotion = true, a => a.ReducedMotion),
        }),
        ("Switch scan", new (string, Action<AccessSettings>, Func<AccessSettings, bool>)[]
        {
            ("Off", a => a.ScanSeconds = 0, a => a.ScanSeconds == 0),
            ("Every 2 s", a => a.ScanSeconds = 2, a => a.ScanSeconds == 2),
            ("Every 4 s", a => a.ScanSeconds = 4, a => a.ScanSeconds == 4),
        }),
    };

    public static readonly Color Chosen = UiKit.Green;
    public static readonly Color NotChosen = new(0.86f, 0.85f, 0.9f, 1f);

    /// <summary>The page's popup over the canvas, and the button on the settings popup that opens it.</summary>
    public static GameObject BuildPopup(GameObject canvas, UIController ui)
    {
        var popup = new GameObject(PopupName, canvas);
        popup.Stretch();
        popup.SetActive(false);
        UiKit.Backdrop(popup);
        UiKit.Window(popup, Vector2.Zero, new Vector2(1100, 690), Color.White);
        popup.AddComponent<UIPopupPanel>();
        Build(popup, new Vector2(0, -12));
        var back = ui.SettingsPopup;
        UiKit.RoundButton(popup, "Button - Close", "Close", new Vector2(500, 290), 90, UiKit.Red, () =>
        {
            ui.ClosePopup(popup);
            if (back != null) ui.ShowPopup(back);
        });
        popup.AddComponent<BackKeyCloses>().Back = back;
        if (back != null)
        {
            var open = MakeChoice(back, OpenButtonName, "Ways to play", new Vector2(-225, 120), new Vector2(260, 76), () => ui.ShowPopup(popup));
            open.NormalColor = UiKit.Orange;
        }
        return popup;
    }

    /// <summary>Fills <paramref name="parent"/> with the rows, centred on <paramref name="centre"/>.</summary>
    public static AccessSettingsView Build(GameObject parent, Vector2 centre)
    {
        var view = parent.AddComponent<AccessSettingsView>();
        const float rowGap = 76f;
        for (var r = 0; r < Rows.Length; r++)
        {
            var (title, choices) = Rows[r];
            var y = centre.Y + rowGap * (Rows.Length - 1) / 2f - r * rowGap;
            var heading = UiKit.Text(parent, "Title - " + title, title, new Vector2(centre.X - 385, y), new Vector2(260, 62), 32);
            heading.Alignment = TextAnchor.MiddleLeft;
            heading.RaycastTarget = false;
            const float width = 170f, gap = 14f;
            for (var c = 0; c < choices.Length; c++)
            {
                var (text, set, isSet) = choices[c];
                var x = centre.X - 210 + width / 2 + c * (width + gap);
                var button = MakeChoice(parent, $"Choice - {title} - {text}", text, new Vector2(x, y), new Vector2(width, 62), () => set(AccessSettings.Instance));
                var tick = UiKit.Icon(button.GameObject, "Yes", 34);
                tick.Name = "Tick";
                tick.LocalPosition = new Vector2(width / 2 - 20, 26);
                view.Choices.Add((button, tick, isSet));
            }
        }
        return view;
    }

    private static Button MakeChoice(GameObject parent, string name, string text, Vector2 at, Vector2 size, Action onClick)
    {
        var o = new GameObject(name, parent);
        o.Place(at, size);
        var image = o.AddComponent<Image>();
        image.Sprite = parent.Scene?.Content.LoadTexture("UI/Common/Button_Wide");
        image.Type = ImageType.Sliced;
        image.SliceBorder = new Vector4(36);
        var button = UiKit.MakeButton(o, onClick);
        button.TargetGraphic = image;
        var label = UiKit.Text(o, "Text", text, Vector2.Zero, size - new Vector2(24, 10), 30);
        label.RaycastTarget = false;
        label.BestFit = true;
        return button;
    }
}

/// <summary>Shows which choice of each row is set: ticked and green; the others plain.</summary>
[Needs(typeof(AccessSettings))]
public sealed class AccessSettingsView : Component
{
    public readonly List<(Button Button, GameObject Tick, Func<AccessSettings, bool> IsSet)> Choices = new();
    private Action? _refresh;

    protected override void OnEnable()
    {
        _refresh ??= Refresh;
        AccessSettings.Instance.Changed += _refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_refresh != null && Scene.TryGetInstance<AccessSettings>(out var a)) a.Changed -= _refresh;
    }

    public void Refresh()
    {
        var settings = AccessSettings.Instance;
        foreach (var (button, tick, isSet) in Choices)
        {
            var on = isSet(settings);
            button.NormalColor = on ? AccessSettingsPage.Chosen : AccessSettingsPage.NotChosen;
            tick.SetActive(on);
        }
    }
}

/// <summary>The Back key closes the page and goes back to the popup it was opened from.</summary>
[Needs(typeof(UIController))]
public sealed class BackKeyCloses : Component
{
    public GameObject? Back;

    protected override void Update()
    {
        if (!Scene.Input.GetBackKeyDown()) return;
        var ui = UIController.Instance;
        ui.ClosePopup(GameObject);
        if (Back != null) ui.ShowPopup(Back);
    }
}
