using System.Numerics;
using System.Runtime.CompilerServices;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Platform.Hosting;

/// <summary>
/// Tells whether a frame must be drawn: only when its draw list differs from the one last drawn, or when something
/// the draw list cannot show asked for it (<see cref="Scene.RequestRedraw"/>, a resized or uncovered window).
/// Whatever moves, fades, changes text or appears — a tween, an animation, a particle, a hover tint, a component's
/// own motion — changes the draw list, so nothing has to report it; an unchanged screen is neither drawn nor
/// presented. The comparison is a 64-bit fingerprint of everything the drawer reads, so it allocates nothing.
/// </summary>
public sealed class RedrawGate
{
    private ulong _drawn;
    private bool _hasDrawn;
    private bool _forced;

    /// <summary>Frames decided to be drawn, and frames left out because nothing had changed.</summary>
    public int FramesDrawn { get; private set; }
    public int FramesSkipped { get; private set; }

    /// <summary>The next frame is drawn whatever its draw list (the window was resized, uncovered or refocused).</summary>
    public void Invalidate() => _forced = true;

    /// <summary>
    /// Decides for one frame's draw list; <paramref name="mustDraw"/> forces it (a screenshot of this frame). The
    /// scene's redraw request is taken here.
    /// </summary>
    public bool ShouldDraw(Scene scene, DrawList list, bool mustDraw = false)
    {
        var print = Fingerprint(list);
        var draw = mustDraw || _forced || scene.TakeRedrawRequest() || !_hasDrawn || print != _drawn;
        if (!draw)
        {
            FramesSkipped++;
            return false;
        }
        _forced = false;
        _hasDrawn = true;
        _drawn = print;
        FramesDrawn++;
        return true;
    }

    private const int MaxClipDepth = 32;

    /// <summary>
    /// A fingerprint of a draw list and every field of its pictures and labels that the drawer reads. What lies wholly
    /// outside the canvas or its clip rectangle cannot be seen, so it is left out: a pin popping in far up a scrolled
    /// map changes nothing on the screen.
    /// </summary>
    public static ulong Fingerprint(DrawList list)
    {
        var h = new Hash64();
        Span<Rect> clips = stackalloc Rect[MaxClipDepth];
        var depth = 0;
        var view = Canvas.ReferenceRect;
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    if (depth < MaxClipDepth) clips[depth] = view;
                    depth++;
                    view = Intersect(view, c.ClipRect);
                    h.Add((int)c.Kind);
                    h.Add(view);
                    continue;
                case DrawKind.PopClip:
                    if (depth > 0) depth--;
                    view = depth < MaxClipDepth ? clips[depth] : view;
                    h.Add((int)c.Kind);
                    continue;
            }
            // text may run past its rectangle (no wrapping, best fit), so a label counts from further out
            var margin = c.Kind == DrawKind.Text ? MathF.Max(c.Rect.Width, c.Rect.Height) : Visibility.EdgeMargin;
            if (!Visibility.Meets(view, c.Rect, c.Transform, margin)) continue;
            h.Add((int)c.Kind);
            h.Add(c.Transform);
            h.Add(c.Rect);
            h.Add(c.Color);
            if (c.Texture != null)
            {
                h.Add(RuntimeHelpers.GetHashCode(c.Texture));
                h.Add(c.Texture.Width);
                h.Add(c.Texture.Height);
                h.Add(c.Texture.PixelsPerUnit);
            }
            if (c.Image is { } img)
            {
                h.Add(img.PreserveAspect ? 1 : 0);
                h.Add((int)img.Type);
                h.Add((int)img.FillMethod);
                h.Add(img.FillOrigin);
                h.Add(img.FillAmount);
                h.Add(img.FillClockwise ? 1 : 0);
                h.Add(img.SliceBorder);
                h.Add(img.UvRect);
                h.Add(img.GameObject.Pivot);
            }
            if (c.Label is { } label)
            {
                h.Add(string.GetHashCode(label.Text));
                h.Add(label.Text.Length);
                h.Add(string.GetHashCode(label.Font));
                h.Add(label.FontSize);
                h.Add((int)label.Alignment);
                h.Add(label.OutlineColor);
                h.Add(label.OutlineWidth);
                h.Add((label.RichText ? 1 : 0) | (label.RightToLeft ? 2 : 0) | (label.WordWrap ? 4 : 0) | (label.BestFit ? 8 : 0));
                h.Add(label.LineSpacing);
                h.Add(label.Color);
            }
        }
        return h.Value;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>A 64-bit multiply-and-rotate hash; floats by their bits, so -0 and 0 differ (a harmless extra frame).</summary>
    private struct Hash64
    {
        private ulong _h;

        public Hash64() => _h = 0x9E3779B97F4A7C15UL;

        public readonly ulong Value => _h ^ (_h >> 29);

        public void Add(int v)
        {
            _h ^= (uint)v;
            _h *= 0xFF51AFD7ED558CCDUL;
            _h = (_h << 31) | (_h >> 33);
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(Vector2 v)
        {
            Add(v.X);
            Add(v.Y);
        }

        public void Add(Vector4 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
            Add(v.W);
        }

        public void Add(Rect r)
        {
            Add(r.X);
            Add(r.Y);
            Add(r.Width);
            Add(r.Height);
        }

        public void Add(Color c)
        {
            Add(c.R);
            Add(c.G);
            Add(c.B);
            Add(c.A);
        }

        public void Add(Matrix3x2 m)
        {
            Add(m.M11);
            Add(m.M12);
            Add(m.M21);
            Add(m.M22);
            Add(m.M31);
            Add(m.M32);
        }
    }
}
