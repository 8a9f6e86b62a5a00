using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Platform.Rendering;

public enum DrawKind
{
    Sprite,
    Text,
    PushClip,
    PopClip,
    /// <summary>A <see cref="StrokeGraphic"/>: a line of some width along a centre line.</summary>
    Stroke,
}

/// <summary>One thing to draw, in canvas space (canvas units from the centre, y up).</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>From the command's local space (where <see cref="Rect"/> lies) to canvas space.</summary>
    public Matrix3x2 Transform;
    public Rect Rect;
    public Texture? Texture;
    /// <summary>Tint with the canvas-group alpha already applied.</summary>
    public Color Color;
    /// <summary>The image for fills, slicing and aspect (none for plain quads such as particles).</summary>
    public Image? Image;
    public Label? Label;
    public StrokeGraphic? Stroke;
    /// <summary>For clips: the clip rectangle's bounds in canvas space.</summary>
    public Rect ClipRect;
}

/// <summary>Components that draw something other than an image or a label add their commands here.</summary>
public interface IDrawContributor
{
    void Collect(DrawList list, Matrix3x2 objectToCanvas, float alpha);
}

/// <summary>The commands of one frame, reused from frame to frame.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);
    public ref DrawCommand this[int i] => ref _items[i];

    public void Clear() => Count = 0;

    public void Add(in DrawCommand cmd)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = cmd;
    }

    public void AddQuad(Matrix3x2 transform, Rect rect, Texture? texture, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Sprite, Transform = transform, Rect = rect, Texture = texture, Color = color });
}

/// <summary>
/// Walks a scene in draw order and fills a draw list. A picture that lies wholly outside the canvas, or outside the
/// clip rectangles of the masks it is drawn in, is left out (its rectangle turned and scaled as it is drawn; fills,
/// slices and kept aspect only ever draw inside it): the drawer neither asks for its texture nor counts it as shown,
/// so a long page's parts out of view are not loaded for it. Text and what other components add are all kept.
/// </summary>
public static class SceneRenderer
{
    public static void Collect(Scene scene, DrawList list)
    {
        list.Clear();
        foreach (var (root, canvas) in DrawOrder.CanvasRoots(scene))
        {
            var baseMatrix = Matrix3x2.Identity;
            if (canvas != null && canvas.RenderMode == CanvasRenderMode.Camera && scene.MainCamera != null)
                baseMatrix = scene.MainCamera.WorldToCanvasMatrix;
            Walk(root, baseMatrix, 1f, Canvas.ReferenceRect, list);
        }
    }

    /// <param name="view">What can be seen of the canvas where <paramref name="o"/> is drawn: the canvas within the clips above it.</param>
    private static void Walk(GameObject o, Matrix3x2 parentMatrix, float parentAlpha, Rect view, DrawList list)
    {
        if (!o.ActiveInHierarchy) return;
        var m = o.LocalMatrix * parentMatrix;
        var alpha = parentAlpha;
        var comps = o.Components;
        RectMask? mask = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.Enabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is RectMask rm && rm.Enabled) mask = rm;
        }
        if (alpha <= 0.001f) return;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case Image img:
                    if (img.Color.A * alpha <= 0.001f) break;
                    if (img.Type == ImageType.Filled && img.FillAmount <= 0) break;
                    var rect = o.LocalRect;
                    if (!Visibility.Meets(view, rect, m)) break;
                    list.Add(new DrawCommand
                    {
                        Kind = DrawKind.Sprite,
                        Transform = m,
                        Rect = rect,
                        Texture = img.Sprite ?? Texture.WhitePixel,
                        Color = (img.Color * img.StateTint).WithAlpha(img.Color.A * img.StateTint.A * alpha),
                        Image = img,
                    });
                    break;
                case Label label:
                    if (label.Text.Length == 0 || label.Color.A * alpha <= 0.001f) break;
                    list.Add(new DrawCommand
                    {
                        Kind = DrawKind.Text,
                        Transform = m,
                        Rect = o.LocalRect,
                        Color = (label.Color * label.StateTint).WithAlpha(label.Color.A * label.StateTint.A * alpha),
                        Label = label,
                    });
                    break;
                case IDrawContributor contributor:
                    contributor.Collect(list, m, alpha);
                    break;
            }
        }
        if (o.ChildCount == 0) return;
        if (mask != null)
        {
            var clip = Visibility.Bounds(o.LocalRect, m);
            list.Add(new DrawCommand { Kind = DrawKind.PushClip, ClipRect = clip });
            view = Rect.Intersect(view, clip);
        }
        for (var i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), m, alpha, view, list);
        if (mask != null) list.Add(new DrawCommand { Kind = DrawKind.PopClip });
    }
}
