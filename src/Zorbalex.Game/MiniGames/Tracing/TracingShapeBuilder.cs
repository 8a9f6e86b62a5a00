using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>
/// Makes the object of a letter shape from its data: under "Paths" one path per stroke, each with its outline and
/// track, its fill, its start (with the start mark), its collider along the centre line and its number and arrow.
/// The shape's origin is the middle of the letter box between the descender and ascender lines, so that letters
/// stand on one baseline.
/// </summary>
public static class TracingShapeBuilder
{
    public const string Suffix = "-letter";
    public const float StartRadius = 30f;
    /// <summary>How far beside the drawn stroke the finger may stray, in shape units.</summary>
    public const float Tolerance = 12f;
    public const float OutlineWidth = 8f;
    public const float NumberSize = 36f;

    public static readonly Color TrackColor = Color.FromHex("#e4dcf5");
    public static readonly Color OutlineColor = Color.FromHex("#2e2240");
    public static readonly Color NumberColor = Color.FromHex("#3d8fe0");

    public sealed class Looks
    {
        public Texture? Start, Arrow, Disc;
        public Metrics Frame = new(0, 100, 175, -75);

        public static Looks Load(ContentLoader content) => new()
        {
            Start = content.LoadTexture("UI/MiniGames/Trace_Start", quiet: true),
            Arrow = content.LoadTexture("UI/MiniGames/Trace_Arrow", quiet: true),
            Disc = content.LoadTexture("UI/Common/Circle", quiet: true),
        };
    }

    public readonly record struct Metrics(float Baseline, float XHeight, float Ascender, float Descender);

    /// <summary>The spoken name of a shape: the letter's voice.</summary>
    public static string VoicePath(string name) => "Sounds/Voice/Letters/" + name;

    public static TRShape Build(GameObject parent, TracingShapeData data, Looks looks, ContentLoader content)
    {
        var root = new GameObject(data.Name + Suffix, parent);
        var frame = looks.Frame;
        var height = frame.Ascender - frame.Descender;
        root.Place(Vector2.Zero, new Vector2(data.Box.Width, height));
        var shape = root.AddComponent<TRShape>();
        shape.ClipPath = VoicePath(data.Name);

        // outlines first, under every stroke, so that a crossing stroke does not cut the one beneath it
        var origin = -new Vector2(data.Box.Center.X, (frame.Ascender + frame.Descender) / 2);
        var outline = new GameObject("Outline", root);
        outline.Place(origin, Vector2.Zero);
        var paths = new GameObject(TRShape.PathsName, root);
        paths.Place(origin, Vector2.Zero);
        for (var i = 0; i < data.Paths.Count; i++)
        {
            var p = data.Paths[i];
            var progress = StrokeGraphic.ProgressByLength(p.Points);
            Stroke(outline, "Outline " + TRShape.NumberText(i), p.Points, progress, p.Width + OutlineWidth, OutlineColor, 1f);
            shape.Paths.Add(BuildPath(paths, p, progress, i, looks));
        }
        return shape;
    }

    private static TRPath BuildPath(GameObject paths, TracingPathData p, float[] progress, int index, Looks looks)
    {
        var o = new GameObject("Path" + TRShape.NumberText(index), paths);
        o.Place(Vector2.Zero, Vector2.Zero);
        var path = o.AddComponent<TRPath>();
        path.Method = p.Fill;
        path.Points = p.Points;
        path.Centre = p.Centre;
        path.Sweep = p.Sweep == 0 ? 360f : p.Sweep;
        Stroke(o, "Track", p.Points, progress, p.Width, TrackColor, 1f);
        var fill = Stroke(o, "Fill", p.Points, progress, p.Width - 4, Color.White, 0f);
        fill.GameObject.Tag = TRPath.FillTag;

        var start = new GameObject(TRPath.StartName, o);
        start.Tag = TRPath.StartTag;
        start.Place(p.Points[0], new Vector2(36, 36));
        start.AddComponent<CircleCollider2D>().Radius = StartRadius;
        var mark = start.AddComponent<Image>();
        // shown for the next stroke once the shape is on the slate
        mark.Enabled = false;
        mark.Sprite = looks.Start;
        mark.RaycastTarget = false;
        mark.PreserveAspect = true;

        var body = new GameObject("Collider", o);
        body.Tag = TRPath.ColliderTag;
        body.Place(Vector2.Zero, Vector2.Zero);
        var collider = body.AddComponent<StrokeCollider>();
        collider.Points = p.Points;
        collider.Radius = p.Width / 2 + Tolerance;

        var numbers = new GameObject(TRPath.NumbersName, o);
        numbers.Place(Vector2.Zero, Vector2.Zero);
        var number = new GameObject("Number", numbers);
        number.Tag = TRPath.NumberTag;
        number.Place(p.Number, new Vector2(NumberSize, NumberSize));
        number.AddComponent<CanvasGroup>();
        var disc = number.AddComponent<Image>();
        disc.Sprite = looks.Disc;
        disc.Color = NumberColor;
        disc.RaycastTarget = false;
        var text = new GameObject("Text", number);
        text.Stretch();
        var label = text.AddComponent<Label>();
        label.Text = TRShape.NumberText(index);
        label.FontSize = NumberSize * 0.72f;
        label.Color = Color.White;
        label.WordWrap = false;
        if (p.Points.Length > 1) Arrow(numbers, p.Points, looks);
        // a letter at rest in its stone shows no numbers
        for (var i = 0; i < numbers.ChildCount; i++) numbers.GetChild(i).SetActive(false);
        return path;
    }

    private static StrokeGraphic Stroke(GameObject parent, string name, Vector2[] points, float[] progress, float width, Color color, float amount)
    {
        var o = new GameObject(name, parent);
        o.Place(Vector2.Zero, Vector2.Zero);
        var s = o.AddComponent<StrokeGraphic>();
        s.Points = points;
        s.Progress = progress;
        s.Width = width;
        s.Color = color;
        s.Amount = amount;
        return s;
    }

    /// <summary>The direction arrow on the stroke, a third of the way along, turned the way the stroke runs.</summary>
    private static void Arrow(GameObject numbers, Vector2[] points, Looks looks)
    {
        var total = 0f;
        for (var i = 1; i < points.Length; i++) total += Vector2.Distance(points[i - 1], points[i]);
        var want = total * 0.4f;
        var at = points[0];
        var dir = points[1] - points[0];
        for (var i = 1; i < points.Length; i++)
        {
            var d = Vector2.Distance(points[i - 1], points[i]);
            if (want <= d || i == points.Length - 1)
            {
                at = Vector2.Lerp(points[i - 1], points[i], d > 0 ? Math.Min(want / d, 1f) : 0f);
                dir = points[i] - points[i - 1];
                break;
            }
            want -= d;
        }
        var o = new GameObject("Arrow", numbers);
        o.Tag = TRPath.ArrowTag;
        o.Place(at, new Vector2(30, 30));
        o.LocalRotation = MathF.Atan2(dir.Y, dir.X) * Mathf.Rad2Deg;
        var image = o.AddComponent<Image>();
        image.Sprite = looks.Arrow;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
    }
}
