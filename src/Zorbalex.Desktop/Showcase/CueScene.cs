using System.Globalization;
using System.Numerics;
using Zorbalex.Game.Access;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;

namespace Zorbalex.Desktop.Showcase;

/// <summary>
/// The cues the game tells by colour, on the real game panel, for the colour-vision check of the window test: a
/// missing-letter level with its word in the bubble (the wanted letter marked, shapes as well as colours on), and
/// the segment row with one won, one lost and three open markers. The report gives each marker's box in screenshot
/// pixels (origin top left) for the check to cut out.
/// </summary>
public sealed class CueScene : ISceneSetup
{
    private const string Segment =
        "<Segment spawnIds=\"8,10,14\"><Stones><string>a</string><string>o</string><string>i</string></Stones>" +
        "<MonsterRequiredLetters><string>a</string></MonsterRequiredLetters>" +
        "<MonsterAllLetters><string>c</string><string>X</string><string>t</string></MonsterAllLetters></Segment>";

    private static readonly string Level =
        "<XMLLevel monsterInputType=\"LetterInWord\" HideCallout=\"-1\" ShuffleSegment=\"false\" SegmentTime=\"60\" StoneType=\"1\"><Segments>" +
        string.Concat(Enumerable.Repeat(Segment, 5)) + "</Segments></XMLLevel>";

    private GameplayScene? _game;

    public void Build(GameHost host)
    {
        _game = GameplaySetup.Build(host.Scene, new GameplaySetupOptions { LoadContentAtStart = false, NumOfLevels = 1 });
        host.Scene.GetInstance<AccessSettings>().ShapesToo = true;
        _game.Controller.SetLevel(0, XmlLevel.SerializeLevelFromXml(1, "cues", new StringReader(Level), null, GameplaySetup.DefaultColours()));
        _game.StartLevel(0);
        _game.GamePanel.AddComponent<MarkSegments>().Display = _game.SegmentsDisplay;
    }

    public IEnumerable<string> Report(GameHost host)
    {
        if (_game == null) yield break;
        using var _ = host.Scene.Enter();
        var markers = _game.SegmentsDisplay.Markers;
        var names = new[] { "won", "lost", "open" };
        var corners = new Vector2[4];
        for (var i = 0; i < names.Length && i < markers.Count; i++)
        {
            markers[i].GameObject.GetWorldCorners(corners);
            var min = Vector2.Min(corners[0], corners[2]);
            var max = Vector2.Max(corners[0], corners[2]);
            var inv = CultureInfo.InvariantCulture;
            // screenshot pixels of the 1280×720 window: x from the left, y from the top
            yield return string.Format(inv, "marker_{0} {1:0} {2:0} {3:0} {4:0}", names[i],
                min.X + 640, 360 - max.Y, max.X - min.X, max.Y - min.Y);
        }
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
