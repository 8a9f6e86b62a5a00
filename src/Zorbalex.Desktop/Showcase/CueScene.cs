using System.Globalization;
using System.Numerics;
using Zorbalex.Game.Access;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Parents;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Desktop.Showcase;

/// <summary>
/// The cues the game tells by colour, on the real game panel, for the colour-vision check of the window test: a
/// missing-letter level with its word in the bubble (the wanted letter marked, shapes as well as colours on), the
/// segment row with one won, one lost and three open markers, and a card of the parents' report with a good, a
/// middling and a low bar. The report gives each marker's and each bar's band mark box in screenshot pixels (origin
/// top left) for the check to cut out. Left alone, the start button starts the first segment after 6 s and its
/// 10 s run out about 17 s in: from about frame 940 the countdown's time-up warning shows (shapes as well as
/// colours are on), to be seen with `--fixed-step --screenshot-at`.
/// </summary>
public sealed class CueScene : ISceneSetup
{
    private const string Segment =
        "<Segment spawnIds=\"8,10,14\"><Stones><string>a</string><string>o</string><string>i</string></Stones>" +
        "<MonsterRequiredLetters><string>a</string></MonsterRequiredLetters>" +
        "<MonsterAllLetters><string>c</string><string>X</string><string>t</string></MonsterAllLetters></Segment>";

    private static readonly string Level =
        "<XMLLevel monsterInputType=\"LetterInWord\" HideCallout=\"-1\" ShuffleSegment=\"false\" SegmentTime=\"10\" StoneType=\"1\"><Segments>" +
        string.Concat(Enumerable.Repeat(Segment, 5)) + "</Segments></XMLLevel>";

    private GameplayScene? _game;

    public void Build(GameHost host)
    {
        _game = GameplaySetup.Build(host.Scene, new GameplaySetupOptions { LoadContentAtStart = false, NumOfLevels = 1 });
        host.Scene.GetInstance<AccessSettings>().ShapesToo = true;
        _game.Controller.SetLevel(0, XmlLevel.SerializeLevelFromXml(1, "cues", new StringReader(Level), null, GameplaySetup.DefaultColours()));
        _game.StartLevel(0);
        _game.GamePanel.AddComponent<MarkSegments>().Display = _game.SegmentsDisplay;
        BuildReportCard(_game.GamePanel);
    }

    private readonly List<(string Name, UIParentsReportSlider Bar)> _bars = new();

    /// <summary>The report's bars as the parents' corner draws them, at 80, 50 and 10, on a white card.</summary>
    private void BuildReportCard(GameObject panel)
    {
        var card = new GameObject("Report Card", panel);
        card.Place(new Vector2(-330, -215), new Vector2(920, 330));
        card.LocalScale = new Vector2(0.62f);
        var back = card.AddComponent<Image>();
        back.Sprite = Texture.WhitePixel;
        back.RaycastTarget = false;
        foreach (var (name, title, value, y) in new[] { ("high", "Letters", 80, 100f), ("mid", "Syllables", 50, 0f), ("low", "Words", 10, -100f) })
        {
            var bar = ParentsSetup.ReportBar(card, title, y);
            bar.Value = value;
            bar.CountTo(value);
            _bars.Add((name, bar));
        }
    }

    public IEnumerable<string> Report(GameHost host)
    {
        if (_game == null) yield break;
        using var _ = host.Scene.Enter();
        var markers = _game.SegmentsDisplay.Markers;
        var names = new[] { "won", "lost", "open" };
        for (var i = 0; i < names.Length && i < markers.Count; i++)
            yield return BoxLine("marker_" + names[i], markers[i].GameObject);
        foreach (var (name, bar) in _bars)
            if (bar.BandImage != null) yield return BoxLine("band_" + name, bar.BandImage.GameObject);
    }

    /// <summary>An object's box in screenshot pixels of the 1280×720 window: x from the left, y from the top.</summary>
    private static string BoxLine(string name, GameObject o)
    {
        var corners = new Vector2[4];
        o.GetWorldCorners(corners);
        var min = Vector2.Min(corners[0], corners[2]);
        var max = Vector2.Max(corners[0], corners[2]);
        return string.Format(CultureInfo.InvariantCulture, "{0} {1:0} {2:0} {3:0} {4:0}", name,
            min.X + 640, 360 - max.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Once the row is made, the first segment shows won and the second lost.</summary>
    private sealed class MarkSegments : Component
    {
        public UISegmentsDisplay? Display;

        protected override void Update()
        {
            if (Display == null || Display.Markers.Count < 2) return;
            Display.Fill(0, true);
            Display.Fill(1, false);
            Enabled = false;
        }
    }
}
