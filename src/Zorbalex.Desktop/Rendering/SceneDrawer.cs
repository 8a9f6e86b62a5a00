using System.Runtime.CompilerServices;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

using Texture = Zorbalex.Platform.Rendering.Texture;
using Matrix3x2 = System.Numerics.Matrix3x2;
using Vector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Zorbalex.Desktop.Rendering;

/// <summary>
/// Draws a scene's draw list into the window: pictures with tint, nine-slicing, aspect keeping and every fill,
/// text through FontStashSharp (outline, size and colour tags, right-to-left lines), and clip rectangles, all
/// through the letterbox that fits the reference canvas into the window.
/// </summary>
internal sealed class SceneDrawer : IFontStashRenderer2, IDisposable
{
    private sealed class LayoutCache
    {
        public string Text = "";
        public string Font = "";
        public float Size, Spacing, Width, Height;
        public bool Rich, Wrap, Fit, Rtl;
        public TextAnchor Alignment;
        public Color Color;
        public TextLayoutResult? Result;
        /// <summary>Pixels per unit when last drawn, to tell a label whose size is changing.</summary>
        public float LastPixelsPerUnit;
        /// <summary>The layout and pixels per unit whose glyphs were last made ahead of drawing.</summary>
        public TextLayoutResult? MadeLayout;
        public float MadePixelsPerUnit;
    }

    private readonly GraphicsDevice _device;
    private readonly GpuBatch _batch;
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly ConditionalWeakTable<Label, LayoutCache> _layouts = new();
    private readonly List<Vector2> _fill = new();
    private readonly List<Vector2> _strokePoints = new();
    private readonly Stack<XRect> _clips = new();
    private Matrix3x2 _canvasToWindow;
    private Matrix3x2 _textMatrix;
    private XRect _viewport;
    private readonly HashSet<Label> _failedLabels = new();
    /// <summary>While glyphs are made ahead of drawing: the quads the font hands back are dropped.</summary>
    private bool _makingGlyphs;

    public DebugLog? Log { get; set; }

    public SceneDrawer(GraphicsDevice device, TextureCache textures, FontLibrary fonts)
    {
        _device = device;
        _batch = new GpuBatch(device);
        _textures = textures;
        _fonts = fonts;
    }

    public GraphicsDevice GraphicsDevice => _device;
    public int DrawCalls => _batch.DrawCalls;

    public void Draw(DrawList list, Letterbox box)
    {
        _viewport = new XRect(box.X, box.Y, box.Width, box.Height);
        var sx = box.Width / Canvas.ReferenceWidth;
        var sy = box.Height / Canvas.ReferenceHeight;
        _canvasToWindow = Matrix3x2.CreateScale(sx, -sy) *
                          Matrix3x2.CreateTranslation(box.X + Canvas.ReferenceWidth / 2 * sx, box.Y + Canvas.ReferenceHeight / 2 * sy);
        _clips.Clear();
        MakeFirstUses(list);
        _batch.Begin(box.WindowWidth, box.WindowHeight, _viewport);
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var cmd = ref items[i];
            switch (cmd.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(in cmd);
                    break;
                case DrawKind.Text:
                    var textStart = FrameLoads.Now();
                    try
                    {
                        DrawText(in cmd);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // one label that cannot be drawn must not end the game
                        if (cmd.Label != null && _failedLabels.Add(cmd.Label)) Log?.Write($"Text could not be drawn on '{cmd.Label.GameObject.Path}': {e.Message}");
                    }
                    FrameLoads.TextMs += FrameLoads.Since(textStart);
                    break;
                case DrawKind.Stroke:
                    DrawStroke(in cmd);
                    break;
                case DrawKind.PushClip:
                    var r = WindowRect(cmd.ClipRect);
                    var top = _clips.Count > 0 ? _clips.Peek() : _viewport;
                    var clip = XRect.Intersect(top, r);
                    _clips.Push(clip);
                    _batch.Scissor = clip;
                    break;
                case DrawKind.PopClip:
                    if (_clips.Count > 0) _clips.Pop();
                    _batch.Scissor = _clips.Count > 0 ? _clips.Peek() : _viewport;
                    break;
            }
        }
        _batch.Flush();
    }

    /// <summary>
    /// Puts what the list draws for the first time (pictures, glyphs at new sizes) on the atlas pages before anything
    /// is drawn: a software driver finishes the frame's drawing so far before it changes a texture that drawing reads,
    /// so each picture or glyph made in the middle of a frame would cost such a wait.
    /// </summary>
    private void MakeFirstUses(DrawList list)
    {
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var cmd = ref items[i];
            if (cmd.Kind == DrawKind.Sprite)
            {
                _textures.Get(cmd.Texture);
            }
            else if (cmd.Kind == DrawKind.Text && cmd.Label != null && !_failedLabels.Contains(cmd.Label))
            {
                var textStart = FrameLoads.Now();
                try
                {
                    MakeGlyphs(in cmd);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // said, and the label left out, when it is drawn
                }
                finally
                {
                    _makingGlyphs = false;
                }
                FrameLoads.TextMs += FrameLoads.Since(textStart);
            }
        }
    }

    private XRect WindowRect(Rect canvas)
    {
        var a = Vector2.Transform(new Vector2(canvas.X, canvas.Y), _canvasToWindow);
        var b = Vector2.Transform(new Vector2(canvas.XMax, canvas.YMax), _canvasToWindow);
        var x0 = (int)MathF.Floor(MathF.Min(a.X, b.X));
        var y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
        var x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X));
        var y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        return new XRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    internal static XColor Premultiplied(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    // ---------- pictures ----------

    private void DrawSprite(in DrawCommand cmd)
    {
        var tex = _textures.Get(cmd.Texture);
        var color = Premultiplied(cmd.Color);
        if (color.A == 0) return;
        var m = cmd.Transform * _canvasToWindow;
        var rect = cmd.Rect;
        var img = cmd.Image;
        var src = cmd.Texture;
        // the part of the picture drawn (all of it but for a tile of a larger picture, say)
        var uv = img?.UvRect ?? Rect.Unit;
        if (img != null && src != null && img.PreserveAspect && img.Type != ImageType.Sliced && src.Width > 0 && src.Height > 0 &&
            uv.Width > 0 && uv.Height > 0)
            rect = FitAspect(rect, src.Width * uv.Width / (src.Height * uv.Height), img.GameObject.Pivot);

        if (img != null && img.Type == ImageType.Sliced && img.SliceBorder != System.Numerics.Vector4.Zero && src != null && src.Width > 0)
        {
            Sliced(tex, src, rect, img.SliceBorder, m, color);
            return;
        }
        if (img != null && img.Type == ImageType.Filled && img.FillAmount < 1f)
        {
            _fill.Clear();
            FillGeometry.Triangles(img.FillMethod, img.FillOrigin, img.FillAmount, img.FillClockwise, _fill);
            for (var i = 0; i + 2 < _fill.Count; i += 3)
                _batch.Triangle(tex.Texture, UnitVertex(_fill[i], rect, uv, m, color, tex), UnitVertex(_fill[i + 1], rect, uv, m, color, tex),
                    UnitVertex(_fill[i + 2], rect, uv, m, color, tex));
            return;
        }
        // texture rows run down the picture, the rectangle's y up it
        float u0 = tex.U0, u1 = tex.U1, vBottom = tex.V1, vTop = tex.V0;
        if (uv.X != 0 || uv.Y != 0 || uv.Width != 1 || uv.Height != 1) (u0, u1, vBottom, vTop) = (tex.U(uv.X), tex.U(uv.XMax), tex.V(1 - uv.Y), tex.V(1 - uv.YMax));
        _batch.Quad(tex.Texture,
            GpuBatch.Vertex(Vector2.Transform(new Vector2(rect.X, rect.Y), m), color, u0, vBottom),
            GpuBatch.Vertex(Vector2.Transform(new Vector2(rect.X, rect.YMax), m), color, u0, vTop),
            GpuBatch.Vertex(Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m), color, u1, vTop),
            GpuBatch.Vertex(Vector2.Transform(new Vector2(rect.XMax, rect.Y), m), color, u1, vBottom));
    }

    /// <summary>A point of a fill, given in fractions of the rectangle, with the same point of the part of the picture drawn.</summary>
    private static VertexPositionColorTexture UnitVertex(Vector2 unit, Rect rect, Rect uv, Matrix3x2 m, XColor color, in TexRegion tex)
    {
        var local = new Vector2(rect.X + unit.X * rect.Width, rect.Y + unit.Y * rect.Height);
        return GpuBatch.Vertex(Vector2.Transform(local, m), color, tex.U(uv.X + unit.X * uv.Width), tex.V(1 - (uv.Y + unit.Y * uv.Height)));
    }

    /// <summary>The largest rectangle of the picture's aspect inside <paramref name="r"/>, placed by the pivot.</summary>
    internal static Rect FitAspect(Rect r, float aspect, Vector2 pivot)
    {
        if (r.Width <= 0 || r.Height <= 0) return r;
        var w = r.Width;
        var h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y + (r.Height - h) * pivot.Y, w, h);
    }

    private void Sliced(in TexRegion tex, Texture src, Rect rect, System.Numerics.Vector4 border, Matrix3x2 m, XColor color)
    {
        // borders: left, bottom, right, top, in picture pixels
        var ppu = src.PixelsPerUnit <= 0 ? 1 : src.PixelsPerUnit;
        float l = border.X / ppu, b = border.Y / ppu, r = border.Z / ppu, t = border.W / ppu;
        if (l + r > rect.Width && l + r > 0)
        {
            var k = rect.Width / (l + r);
            l *= k;
            r *= k;
        }
        if (b + t > rect.Height && b + t > 0)
        {
            var k = rect.Height / (b + t);
            b *= k;
            t *= k;
        }
        Span<float> xs = stackalloc float[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + b, rect.YMax - t, rect.YMax };
        Span<float> us = stackalloc float[] { 0, border.X / src.Width, 1 - border.Z / src.Width, 1 };
        Span<float> vs = stackalloc float[] { 1, 1 - border.Y / src.Height, border.W / src.Height, 0 };
        for (var yi = 0; yi < 3; yi++)
        for (var xi = 0; xi < 3; xi++)
        {
            if (xs[xi + 1] - xs[xi] <= 0 || ys[yi + 1] - ys[yi] <= 0) continue;
            _batch.Quad(tex.Texture,
                GpuBatch.Vertex(Vector2.Transform(new Vector2(xs[xi], ys[yi]), m), color, tex.U(us[xi]), tex.V(vs[yi])),
                GpuBatch.Vertex(Vector2.Transform(new Vector2(xs[xi], ys[yi + 1]), m), color, tex.U(us[xi]), tex.V(vs[yi + 1])),
                GpuBatch.Vertex(Vector2.Transform(new Vector2(xs[xi + 1], ys[yi + 1]), m), color, tex.U(us[xi + 1]), tex.V(vs[yi + 1])),
                GpuBatch.Vertex(Vector2.Transform(new Vector2(xs[xi + 1], ys[yi]), m), color, tex.U(us[xi + 1]), tex.V(vs[yi])));
        }
    }

    // ---------- strokes ----------

    /// <summary>
    /// A stroke in window pixels: a strip along the centre line, turned with it at every point, with a solid core and
    /// an edge that fades out over one pixel, so that it is smooth at any size, and round ends; the edges first and the
    /// cores over them.
    /// </summary>
    private void DrawStroke(in DrawCommand cmd)
    {
        var s = cmd.Stroke;
        if (s == null) return;
        var color = Premultiplied(cmd.Color);
        if (color.A == 0) return;
        var m = cmd.Transform * _canvasToWindow;
        var pixelsPerUnit = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        var half = s.Width / 2 * pixelsPerUnit;
        if (half <= 0.05f) return;
        var n = s.VisiblePoints(out var end);
        _strokePoints.Clear();
        for (var i = 0; i < n; i++) _strokePoints.Add(Vector2.Transform(s.Points[i], m));
        if (n < s.Points.Length) _strokePoints.Add(Vector2.Transform(end, m));
        var count = _strokePoints.Count;
        if (count == 0) return;
        var tex = _textures.Get(Texture.WhitePixel);
        var clear = new XColor(0, 0, 0, 0);
        var core = MathF.Max(0f, half - 0.5f);
        var edge = half + 0.5f;
        var sides = Math.Clamp((int)MathF.Ceiling(half * 0.7f), 8, 48);
        for (var pass = 0; pass < 2; pass++)
        {
            var solid = pass == 1;
            var prev = _strokePoints[0];
            var prevNormal = Normal(0);
            for (var i = 1; i < count; i++)
            {
                var p = _strokePoints[i];
                var normal = Normal(i);
                if (solid) StrokeQuad(tex, prev + prevNormal * core, p + normal * core, p - normal * core, prev - prevNormal * core, color, color);
                else
                {
                    StrokeQuad(tex, prev + prevNormal * core, p + normal * core, p + normal * edge, prev + prevNormal * edge, color, clear);
                    StrokeQuad(tex, prev - prevNormal * core, p - normal * core, p - normal * edge, prev - prevNormal * edge, color, clear);
                }
                prev = p;
                prevNormal = normal;
            }
            Disc(tex, _strokePoints[0], core, edge, sides, color, clear, solid);
            if (count > 1) Disc(tex, _strokePoints[count - 1], core, edge, sides, color, clear, solid);
        }
    }

    /// <summary>The unit normal of the centre line at point <paramref name="i"/>, from its neighbours.</summary>
    private Vector2 Normal(int i)
    {
        var a = _strokePoints[Math.Max(0, i - 1)];
        var b = _strokePoints[Math.Min(_strokePoints.Count - 1, i + 1)];
        var d = b - a;
        var len = d.Length();
        return len < 1e-4f ? new Vector2(0, 1) : new Vector2(-d.Y, d.X) / len;
    }

    /// <summary>A quad whose first two corners take <paramref name="inner"/> and the other two <paramref name="outer"/>.</summary>
    private void StrokeQuad(in TexRegion tex, Vector2 a, Vector2 b, Vector2 c, Vector2 d, XColor inner, XColor outer)
    {
        var u = tex.U(0.5f);
        var v = tex.V(0.5f);
        _batch.Quad(tex.Texture, GpuBatch.Vertex(a, inner, u, v), GpuBatch.Vertex(b, inner, u, v), GpuBatch.Vertex(c, outer, u, v),
            GpuBatch.Vertex(d, outer, u, v));
    }

    private void Disc(in TexRegion tex, Vector2 centre, float core, float edge, int sides, XColor color, XColor clear, bool solid)
    {
        var u = tex.U(0.5f);
        var v = tex.V(0.5f);
        var prev = new Vector2(1, 0);
        for (var k = 1; k <= sides; k++)
        {
            var ang = k * MathF.Tau / sides;
            var next = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            if (solid)
                _batch.Triangle(tex.Texture, GpuBatch.Vertex(centre, color, u, v), GpuBatch.Vertex(centre + prev * core, color, u, v),
                    GpuBatch.Vertex(centre + next * core, color, u, v));
            else StrokeQuad(tex, centre + prev * core, centre + next * core, centre + next * edge, centre + prev * edge, color, clear);
            prev = next;
        }
    }

    // ---------- text ----------

    private TextLayoutResult LayoutOf(Label label, Rect rect, out LayoutCache c)
    {
        c = _layouts.GetOrCreateValue(label);
        if (c.Result == null || c.Text != label.Text || c.Font != label.Font || c.Size != label.FontSize || c.Spacing != label.LineSpacing ||
            c.Width != rect.Width || c.Height != rect.Height || c.Rich != label.RichText || c.Wrap != label.WordWrap || c.Fit != label.BestFit ||
            c.Rtl != label.RightToLeft || c.Alignment != label.Alignment || c.Color != label.Color)
        {
            c.Text = label.Text;
            c.Font = label.Font;
            c.Size = label.FontSize;
            c.Spacing = label.LineSpacing;
            c.Width = rect.Width;
            c.Height = rect.Height;
            c.Rich = label.RichText;
            c.Wrap = label.WordWrap;
            c.Fit = label.BestFit;
            c.Rtl = label.RightToLeft;
            c.Alignment = label.Alignment;
            c.Color = label.Color;
            c.Result = TextLayout.Layout(label, new Vector2(rect.Width, rect.Height), _fonts);
        }
        return c.Result;
    }

    /// <summary>
    /// The pixel size glyphs are made at for text drawn at <paramref name="px"/> pixels: never larger (glyphs are only
    /// ever enlarged a little, so their page needs no smaller mip levels), within 3% at rest, and in
    /// coarse steps of a fourth of an octave while the size changes (a label growing in a tween does not make a new
    /// set of glyphs every frame).
    /// </summary>
    internal static float QuantizePixelSize(float px, bool changing)
    {
        if (px < 1) return 0;
        if (changing) return MathF.Max(1, MathF.Floor(MathF.Pow(2, MathF.Floor(MathF.Log2(px) * 4 + 1e-3f) / 4) + 1e-3f));
        if (px < 32) return MathF.Floor(px + 1e-3f);
        var step = MathF.Pow(2, MathF.Floor(MathF.Log2(px)) - 5);
        return MathF.Floor(px / step + 1e-3f) * step;
    }

    /// <summary>A label's font, its layout, and where and how large it lands in the window; false when it shows nothing.</summary>
    private bool TryPlaceText(in DrawCommand cmd, Label label, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out FontSystem? fs,
        out TextLayoutResult layout, out LayoutCache cache, out Matrix3x2 m, out float pixelsPerUnit)
    {
        fs = _fonts.Get(label.Font);
        layout = LayoutOf(label, cmd.Rect, out cache);
        m = cmd.Transform * _canvasToWindow;
        pixelsPerUnit = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        return fs != null && pixelsPerUnit > 1e-4f;
    }

    /// <summary>The glyphs <see cref="DrawText"/> will use for a label, made now; nothing when they were made for its layout and size already.</summary>
    private void MakeGlyphs(in DrawCommand cmd)
    {
        var label = cmd.Label!;
        if (!TryPlaceText(cmd, label, out var fs, out var layout, out var cache, out _, out var pixelsPerUnit)) return;
        if (ReferenceEquals(layout, cache.MadeLayout) && pixelsPerUnit == cache.MadePixelsPerUnit) return;
        cache.MadeLayout = layout;
        cache.MadePixelsPerUnit = pixelsPerUnit;
        // the same sizes as the drawing's, which tells a changing size the same way
        var changing = MathF.Abs(pixelsPerUnit - cache.LastPixelsPerUnit) > 1e-3f * pixelsPerUnit;
        _makingGlyphs = true;
        foreach (var run in layout.Runs)
        {
            if (run.Text.Length == 0 || run.Size <= 0) continue;
            var q = QuantizePixelSize(run.Size * pixelsPerUnit, changing);
            if (q < 2) continue;
            fs.GetFont(q).DrawText(this, run.Text, Microsoft.Xna.Framework.Vector2.Zero, XColor.White);
        }
        _makingGlyphs = false;
    }

    private void DrawText(in DrawCommand cmd)
    {
        var label = cmd.Label;
        if (label == null) return;
        if (!TryPlaceText(cmd, label, out var fs, out var layout, out var cache, out var m, out var pixelsPerUnit)) return;
        var changing = MathF.Abs(pixelsPerUnit - cache.LastPixelsPerUnit) > 1e-3f * pixelsPerUnit;
        cache.LastPixelsPerUnit = pixelsPerUnit;
        var alphaFactor = label.Color.A > 1e-4f ? cmd.Color.A / label.Color.A : 0f;
        var outline = label.OutlineWidth > 0 && label.OutlineColor.A > 0;
        var outlineColor = Premultiplied(label.OutlineColor.WithAlpha(label.OutlineColor.A * cmd.Color.A));
        var rect = cmd.Rect;
        foreach (var run in layout.Runs)
        {
            if (run.Text.Length == 0 || run.Size <= 0) continue;
            var q = QuantizePixelSize(run.Size * pixelsPerUnit, changing);
            if (q < 2) continue;
            var font = fs.GetFont(q);
            var k = run.Size / q; // local units per glyph pixel
            var runHeight = _fonts.LineHeight(label.Font, run.Size);
            var topLeft = new Vector2(rect.X + run.X, rect.YMax - run.Y - (run.LineHeight - runHeight));
            _textMatrix = Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(topLeft) * m;
            if (outline && outlineColor.A > 0)
            {
                var d = label.OutlineWidth / k;
                for (var a = 0; a < 8; a++)
                {
                    var ang = a * MathF.PI / 4;
                    font.DrawText(this, run.Text, new Microsoft.Xna.Framework.Vector2(MathF.Cos(ang) * d, MathF.Sin(ang) * d), outlineColor);
                }
            }
            var c = run.Color == label.Color ? cmd.Color : run.Color.WithAlpha(run.Color.A * alphaFactor);
            font.DrawText(this, run.Text, Microsoft.Xna.Framework.Vector2.Zero, Premultiplied(c));
        }
    }

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (_makingGlyphs) return;
        _batch.Quad(texture, Moved(topLeft), Moved(topRight), Moved(bottomRight), Moved(bottomLeft));
    }

    private VertexPositionColorTexture Moved(in VertexPositionColorTexture v)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), _textMatrix);
        return new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0), v.Color, v.TextureCoordinate);
    }

    public void Dispose() => _batch.Dispose();
}
