/*
 * Builds the settings page from the Rows table and keeps its buttons in step with AccessSettings.
 * Build turns each choice into a button and a tick, and records both in the view's Choices with
 * the test that says whether the choice is set. A click only writes the setting; AccessSettings
 * then raises Changed, and the view repaints by asking every test again. Show points the settings
 * at the profile being looked at, and disabling the view lets go of that profile.
 */
using System.Numerics;
using Zorbalex.Game.Parents;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Access;

/// <summary>
/// The grown-ups' page of the ways to play: one row per setting, one button per choice, the chosen one marked by
/// a tick as well as its colour. It is a page of the parents' corner, behind the parent gate (<see cref="AddTo"/>).
/// </summary>
public static class AccessSettingsPage
{
    public const string PageName = "Ways to play";

    /// <summary>The rows are drawn at this scale on the parents' corner's page.</summary>
    public const float CornerScale = 0.85f;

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

    /// <summary>The page in the parents' corner, for the profile the corner shows.</summary>
    public static void AddTo(UIParentsCorner corner) => ParentsSetup.AddPage(corner, PageName, page =>
    {
        // The rows get an object of their own, so the scale shrinks them without touching the page
        // itself: the 76 between rows becomes 64.6.
        var rows = new GameObject("Rows", page);
        rows.Place(Vector2.Zero, page.Size);
        rows.LocalScale = new Vector2(CornerScale);
        return Build(rows, Vector2.Zero);
    });

    /// <summary>Fills <paramref name="parent"/> with the rows, centred on <paramref name="centre"/>.</summary>
    public static AccessSettingsView Build(GameObject parent, Vector2 centre)
    {
        // The view is added before there are any choices, and Build does not paint them. The marks
        // are right only after a later Refresh, from Show, OnEnable or a changed setting.
        var view = parent.AddComponent<AccessSettingsView>();
        const float rowGap = 76f;
        for (var r = 0; r < Rows.Length; r++)
        {
            var (title, choices) = Rows[r];
            // Centres the block whatever the number of rows: seven rows run from 228 above the
            // centre down to 228 below it, so a new table row moves them all.
            var y = centre.Y + rowGap * (Rows.Length - 1) / 2f - r * rowGap;
            var heading = UiKit.Text(parent, "Title - " + title, title, new Vector2(centre.X - 385, y), new Vector2(260, 62), 32);
            heading.Alignment = TextAnchor.MiddleLeft;
            heading.RaycastTarget = false;
            const float width = 170f, gap = 14f;
            for (var c = 0; c < choices.Length; c++)
            {
                var (text, set, isSet) = choices[c];
                // Button centres start at -125 from the page centre and step by 184. A fourth
                // choice sits at 427 and ends at 512, about as far out as the headings reach on
                // the left (-515).
                var x = centre.X - 210 + width / 2 + c * (width + gap);
                // The choice's variables are declared inside the loop, so each button keeps its
                // own setter. The settings are looked up at the click, not when the page is built.
                var button = MakeChoice(parent, $"Choice - {title} - {text}", text, new Vector2(x, y), new Vector2(width, 62), () => set(AccessSettings.Instance));
                var tick = UiKit.Icon(button.GameObject, "Yes", 34);
                tick.Name = "Tick";
                tick.LocalPosition = new Vector2(width / 2 - 20, 26);
                // Without this entry the button would still set its value, but its colour and tick
                // would never be updated.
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
        // The label lies over the button's image, so it is kept out of raycasts and the press
        // reaches the button.
        label.RaycastTarget = false;
        label.BestFit = true;
        return button;
    }
}

/// <summary>Shows which choice of each row is set: ticked and green; the others plain.</summary>
[Needs(typeof(AccessSettings))]
public sealed class AccessSettingsView : Component, IParentsPage
{
    /// <summary>In the parents' corner: the choices are those of <paramref name="profile"/>, whoever plays.</summary>
    public void Show(int profile, bool fromZero)
    {
        // The profile must be set first: that makes the settings load again at the next read. It
        // does not raise Changed, so the repaint has to be asked for here.
        AccessSettings.Instance.ShownProfile = profile;
        Refresh();
    }

    /// <summary>
    /// One flat list for all rows; the rows need no grouping because each test looks at its own
    /// setting.
    /// </summary>
    public readonly List<(Button Button, GameObject Tick, Func<AccessSettings, bool> IsSet)> Choices = new();
    private Action? _refresh;

    protected override void OnEnable()
    {
        // The same delegate is kept for the view's life, so OnDisable removes exactly what was
        // added here.
        _refresh ??= Refresh;
        AccessSettings.Instance.Changed += _refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        // The settings may already have been destroyed when a scene is torn down, and then there
        // is nothing to undo.
        if (!Scene.TryGetInstance<AccessSettings>(out var a)) return;
        if (_refresh != null) a.Changed -= _refresh;
        // If this stayed set, the game would go on reading the shown profile's settings instead of
        // the player's. After the view is enabled again, Show has to name the profile anew.
        a.ShownProfile = null;
    }

    public void Refresh()
    {
        var settings = AccessSettings.Instance;
        foreach (var (button, tick, isSet) in Choices)
        {
            // The mark comes from the stored value and not from the last click. With the pace at
            // Slower, "Slower" turns green and ticked and the other three in its row are cleared.
            var on = isSet(settings);
            button.NormalColor = on ? AccessSettingsPage.Chosen : AccessSettingsPage.NotChosen;
            tick.SetActive(on);
        }
    }
}
