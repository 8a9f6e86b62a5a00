/*
 * Lays out the parents' corner in code and wires its parts together; nothing here runs again after
 * the build except the click handlers. The path a parent takes is lock button, gate popup, two
 * right digits, corner panel, and the close button leads back to the splash. Panel, popup and
 * pages are switched off before their components are added, so that OnEnable work such as drawing
 * a number or opening page 0 waits until they are shown. Positions are offsets from the parent's
 * centre with y upwards, so a page's contents move with the page.
 */
using System.Numerics;
using Zorbalex.Game.Access;
using Zorbalex.Game.Content;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Parents;

/// <summary>
/// Builds the parents' corner: a button on the splash, the parent gate popup, and the corner panel with its pages
/// (report, letters, privacy). Another page is added with <see cref="AddPage"/>: it gets a tab and the page area.
/// Sets <c>ui.ParentsReportPanel</c> to the corner.
/// </summary>
public static class ParentsSetup
{
    public const string ButtonName = "Button - Parents";
    public const string GateName = "Popup - Parent Gate";
    public const string CornerName = "Panel - Parents";
    /// <summary>
    /// The page area spans x -320 to 580 and y -315 to 225 in the panel. That clears the tabs,
    /// whose right edge is at -355, and the row of buttons along the top.
    /// </summary>
    public static readonly Vector2 PageCentre = new(130, -45);
    public static readonly Vector2 PageSize = new(900, 540);
    private static readonly Color Ink = Color.FromHex("#2E2240");

    /// <summary>
    /// The corner comes first because the gate's success handler needs its object. The order of the
    /// page calls is the order of the tabs, and the corner opens at index 0, so Report must stay
    /// first to be the page a parent sees on entering.
    /// </summary>
    public static UIParentsCorner Build(GameObject canvas, UIController ui, Func<IReadOnlyList<Level?>> levels)
    {
        var corner = BuildCorner(canvas, ui);
        AddPage(corner, "Report", page => ReportPage(page, levels));
        AddPage(corner, "Letters", LettersPage);
        AddPage(corner, "Privacy", PrivacyPage);
        AccessSettingsPage.AddTo(corner);
        var gate = BuildGate(canvas, ui, corner.GameObject);
        // Without a splash panel the corner and gate are still built, but no button leads to them.
        // The check is made once, here, so a splash set later gets no button.
        if (ui.SplashPanel != null)
            MenuWidgets.RoundButton(ui.SplashPanel, ButtonName, "UI/Icons/Lock", new Vector2(540, -260), 110, Color.FromHex("#8FD3C7"), () => ui.ShowPopup(gate));
        return corner;
    }

    // ---------- pieces ----------

    private static Label Text(GameObject parent, string name, string text, Vector2 at, Vector2 size, float fontSize, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        // A Color cannot be a compile-time default for a parameter, so null stands for Ink.
        var label = UiKit.Text(parent, name, text, at, size, fontSize, color ?? Ink);
        label.Alignment = align;
        // Labels lie over button faces; one that caught the pointer would take the tap from the
        // button under it.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A wide button with a word on it.</summary>
    private static Label WordButton(GameObject parent, string name, string text, Vector2 at, Vector2 size, Color tint, Action onClick, out Image face)
    {
        var o = new GameObject(name, parent);
        o.Place(at, size);
        face = o.AddComponent<Image>();
        // When the picture is missing the button falls back to a plain tinted rectangle and still
        // works. The parent must already be in a scene, or this line throws.
        face.Sprite = parent.Scene!.Content.LoadTexture("UI/Common/Button_Wide", quiet: true) ?? Texture.WhitePixel;
        face.Type = ImageType.Sliced;
        face.SliceBorder = new Vector4(40);
        face.Color = tint;
        UiKit.MakeButton(o, onClick);
        // The word scales with the button: a tab 76 high gets a font size of 34.2. The label is
        // returned so that a caller can change the word later.
        return Text(o, "Label", text, Vector2.Zero, size, size.Y * 0.45f, color: Color.White);
    }

    /// <summary>
    /// A plain coloured rectangle that lets taps through, used for the tracks, fills and marks of
    /// the charts.
    /// </summary>
    private static Image Box(GameObject parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var o = new GameObject(name, parent);
        o.Place(at, size);
        var image = o.AddComponent<Image>();
        image.Sprite = Texture.WhitePixel;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    // ---------- the gate ----------

    private static GameObject BuildGate(GameObject canvas, UIController ui, GameObject corner)
    {
        var popup = new GameObject(GateName, canvas);
        popup.Stretch();
        popup.SetActive(false);
        UiKit.Backdrop(popup);
        UiKit.Window(popup, Vector2.Zero, new Vector2(820, 600), Color.White);
        popup.AddComponent<UIPopupPanel>();
        var gate = popup.AddComponent<ParentGate>();
        gate.Question = Text(popup, "Question", "", new Vector2(0, 220), new Vector2(720, 70), 34);
        gate.Typed = Text(popup, "Typed", "", new Vector2(0, 140), new Vector2(300, 80), 60);
        // Integer division picks the row and the remainder the column: 5 gives column 4 % 3 - 1 =
        // 0 and row 4 / 3 = 1, so (0, -50), and 9 lands at (130, -140). The 0 is one more step of
        // 90 down, at -230.
        for (var d = 0; d <= 9; d++)
        {
            // A for loop has one variable for all its rounds, so a handler that captured d itself
            // would enter 10 whichever key was tapped. The copy gives each key its own digit.
            var digit = d;
            // 1 to 9 in three rows, 0 below the middle
            var at = d == 0 ? new Vector2(0, -230) : new Vector2(((d - 1) % 3 - 1) * 130, 40 - (d - 1) / 3 * 90);
            WordButton(popup, "Key " + d, d.ToString(System.Globalization.CultureInfo.InvariantCulture), at, new Vector2(110, 78), UiKit.Blue, () => gate.Digit(digit), out _);
        }
        // The "!" counts on RoundButton having put an InteractiveButton on the object; without
        // one, building the gate would throw.
        UiKit.RoundButton(popup, "Button - Close", "Close", new Vector2(370, 260), 90, UiKit.Red, () => ui.ClosePopup(popup))
            .GameObject.GetComponent<InteractiveButton>()!.IsBackTriggered = true;
        gate.OnPassed = () => ui.ShowPanel(corner);
        return popup;
    }

    // ---------- the corner ----------

    private static UIParentsCorner BuildCorner(GameObject canvas, UIController ui)
    {
        var panel = new GameObject(CornerName, canvas);
        panel.SetActive(false);
        panel.Stretch();
        MenuWidgets.SkyBackdrop(panel);
        UiKit.Window(panel, new Vector2(0, -10), new Vector2(1240, 690), Color.White);
        // Added before the buttons because their handlers are bound to this instance.
        var corner = panel.AddComponent<UIParentsCorner>();

        var top = 285f;
        UiKit.RoundButton(panel, "Button - Previous", "Back", new Vector2(-560, top), 70, UiKit.Purple, corner.OnPreviousClick);
        var icon = MenuWidgets.Image(panel, "Profile Icon", "UI/Icons/Profile", new Vector2(-475, top), new Vector2(86, 86));
        corner.ProfileIcon = icon;
        corner.ProfileName = Text(panel, "Profile Name", "", new Vector2(-340, top), new Vector2(170, 60), 32);
        UiKit.RoundButton(panel, "Button - Next", "Next", new Vector2(-225, top), 70, UiKit.Purple, corner.OnNextClick);
        Text(panel, "Title", "For grown-ups", new Vector2(170, top), new Vector2(500, 70), 44, color: Color.FromHex("#7A5CC0"));
        UiKit.RoundButton(panel, "Button - Close", "Close", new Vector2(555, top), 80, UiKit.Red, corner.Close)
            .GameObject.GetComponent<InteractiveButton>()!.IsBackTriggered = true;
        // Can be set after the close button is made, since Close looks up OnClose at the click.
        // The profile is not restored here but in the corner's OnDisable, so hiding the panel some
        // other way restores it too.
        corner.OnClose = () => ui.ShowPanel(ui.SplashPanel);
        ui.ParentsReportPanel = panel;
        return corner;
    }

    /// <summary>Adds a page with its tab; <paramref name="build"/> fills the page's object and gives its component.</summary>
    public static void AddPage(UIParentsCorner corner, string name, Func<GameObject, IParentsPage> build)
    {
        // Taken before the page is added, so it is the new page's own place in the list. The tab's
        // handler keeps it, so pages must not be removed or reordered afterwards.
        var index = corner.Pages.Count;
        var page = new GameObject("Page - " + name, corner.GameObject);
        page.Place(PageCentre, PageSize);
        page.SetActive(false);
        var shows = build(page);
        // Pages and Tabs must grow together, one entry each per call, because OpenPage colours the
        // tab at the same index as the page.
        corner.Pages.Add((name, page, shows));
        // Tabs go down in steps of 95: 160, 65, -30 and so on. A sixth ends at -353, just inside
        // the window's lower edge at -355; a seventh would fall outside.
        WordButton(corner.GameObject, "Tab - " + name, name, new Vector2(-470, 160 - index * 95), new Vector2(230, 76), corner.TabColor,
            () => corner.OpenPage(index), out var face);
        corner.Tabs.Add(face);
    }

    // ---------- the pages ----------

    private static UIParentsReportPanel ReportPage(GameObject page, Func<IReadOnlyList<Level?>> levels)
    {
        var report = page.AddComponent<UIParentsReportPanel>();
        // The function is handed over without being called, so the list need not be ready while
        // the corner is built.
        report.Levels = levels;
        Text(page, "Heading", "How the child does, from the stars of each kind of level", new Vector2(0, 230), new Vector2(860, 50), 30);
        report.SliderLetter = ReportBar(page, "Letters", 130);
        report.SliderSyllable = ReportBar(page, "Syllables", 30);
        report.SliderWord = ReportBar(page, "Words", -70);
        var badge = MenuWidgets.Image(page, "Level Badge", "UI/Common/Circle", new Vector2(-60, -190), new Vector2(100, 100), UiKit.Orange);
        // Number and caption are children of the badge, so they are placed from its centre and are
        // hidden along with it.
        report.TextLevel = Text(badge.GameObject, "Level", "", Vector2.Zero, new Vector2(100, 100), 44, color: Color.White);
        Text(badge.GameObject, "Caption", "highest open level", new Vector2(200, 0), new Vector2(300, 50), 28, TextAnchor.MiddleLeft);
        report.ImageLevel = badge.GameObject;
        return report;
    }

    /// <summary>A bar of the report on <paramref name="page"/>: its name, the track and fill, the band's mark and the number.</summary>
    public static UIParentsReportSlider ReportBar(GameObject page, string title, float y)
    {
        Text(page, title + " Name", title, new Vector2(-330, y), new Vector2(200, 60), 36, TextAnchor.MiddleRight);
        Box(page, title + " Track", new Vector2(30, y), new Vector2(480, 54), Color.FromHex("#EEE8F8"));
        // Lies exactly over the track, so the part the fill leaves uncovered shows as the empty
        // rest of the bar.
        var fill = Box(page, title + " Fill", new Vector2(30, y), new Vector2(480, 54), Color.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        var slider = fill.GameObject.AddComponent<UIParentsReportSlider>();
        slider.FillImage = fill;
        var mark = Box(page, title + " Band", new Vector2(307, y), new Vector2(54, 54), Color.White);
        mark.PreserveAspect = true;
        slider.BandImage = mark;
        // BandMarkPaths needs at least as many entries as BandMarks. A picture that is not found,
        // or a page outside a scene, leaves that mark null.
        for (var b = 0; b < slider.BandMarks.Length; b++)
            slider.BandMarks[b] = page.Scene?.Content.LoadTexture(UIParentsReportSlider.BandMarkPaths[b], quiet: true);
        slider.ScoreText = Text(page, title + " Score", "", new Vector2(395, y), new Vector2(110, 60), 40, TextAnchor.MiddleLeft);
        // Comes last, once the fill, mark and score text are assigned.
        slider.Value = 0;
        return slider;
    }

    /// <summary>
    /// The lists fill the left half, x -435 to -5, and the chart starts at 10. The list boxes stand
    /// only 5 to 10 units apart, so making one taller means moving the others.
    /// </summary>
    private static UIParentsLettersPage LettersPage(GameObject page)
    {
        var letters = page.AddComponent<UIParentsLettersPage>();
        letters.Practise = Text(page, "Practise", "", new Vector2(0, 235), new Vector2(860, 50), 34, color: Color.FromHex("#C0392B"));
        letters.ConfusionList = Text(page, "Confusions", "", new Vector2(-220, 80), new Vector2(430, 230), 26, TextAnchor.UpperLeft);
        letters.MasteredList = Text(page, "Mastered", "", new Vector2(-220, -75), new Vector2(430, 60), 26, TextAnchor.UpperLeft);
        letters.AssessmentList = Text(page, "Assessments", "", new Vector2(-220, -185), new Vector2(430, 150), 26, TextAnchor.UpperLeft);
        letters.ChartTitle = Text(page, "Chart Title", "", new Vector2(225, 180), new Vector2(430, 60), 22);
        var bars = new Image[LetterInsights.ChartDays];
        for (var i = 0; i < bars.Length; i++)
        {
            // Bars are 20 wide in steps of 28, which leaves gaps of 8. Bar 0 is the oldest day, as
            // the captions below tell.
            var x = 40 + i * 28f;
            Box(page, "Day Track " + i, new Vector2(x, 20), new Vector2(20, 240), Color.FromHex("#EEE8F8"));
            var bar = Box(page, "Day " + i, new Vector2(x, 20), new Vector2(20, 240), UiKit.Blue);
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Vertical;
            bar.FillOrigin = FillOrigin.Bottom;
            bar.FillAmount = 0;
            bars[i] = bar;
        }
        // The captions are fixed and fit 14 bars: their outer edges, 30 and 414, are the left edge
        // of bar 0 and the right edge of bar 13 (40 + 13 * 28 + 10). If ChartDays changes, the
        // words and positions here must change with it.
        Text(page, "Chart Start", "two weeks ago", new Vector2(130, -120), new Vector2(200, 40), 20, TextAnchor.MiddleLeft);
        Text(page, "Chart End", "today", new Vector2(314, -120), new Vector2(200, 40), 20, TextAnchor.MiddleRight);
        letters.DayBars = bars;
        return letters;
    }

    /// <summary>
    /// The page keeps the labels of Import and Erase, so it can reword those two buttons; the label
    /// of Export is dropped.
    /// </summary>
    private static UIParentsPrivacyPage PrivacyPage(GameObject page)
    {
        var privacy = page.AddComponent<UIParentsPrivacyPage>();
        privacy.Explanation = Text(page, "Explanation", "", new Vector2(0, 90), new Vector2(860, 330), 25, TextAnchor.UpperLeft);
        privacy.Explanation.WordWrap = true;
        privacy.Status = Text(page, "Status", "", new Vector2(0, -140), new Vector2(860, 80), 24, color: Color.FromHex("#7A5CC0"));
        privacy.Status.WordWrap = true;
        WordButton(page, "Button - Export", "Export", new Vector2(-280, -225), new Vector2(230, 76), UiKit.Green, () => privacy.Export(), out _);
        privacy.ImportLabel = WordButton(page, "Button - Import", "Import", new Vector2(0, -225), new Vector2(230, 76), UiKit.Blue, privacy.Import, out _);
        privacy.EraseLabel = WordButton(page, "Button - Erase", "Erase", new Vector2(280, -225), new Vector2(230, 76), UiKit.Red, privacy.Erase, out _);
        return privacy;
    }
}
