using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;

namespace Zorbalex.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn straight onto the reference canvas.</summary>
    Overlay,
    /// <summary>Drawn through the main camera (follows its position and orthographic size).</summary>
    Camera,
}

/// <summary>A root of drawn objects with the 1280×720 reference size.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public static readonly Rect ReferenceRect = new(-ReferenceWidth / 2, -ReferenceHeight / 2, ReferenceWidth, ReferenceHeight);

    public CanvasRenderMode RenderMode = CanvasRenderMode.Overlay;
    /// <summary>Canvases are drawn by ascending sort order, then scene order.</summary>
    public int SortOrder;
}

/// <summary>Something drawn in a rectangle: a picture or text.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Whether the graphic takes touches.</summary>
    public bool RaycastTarget = true;
    /// <summary>A tint multiplied in when drawn; buttons use it for their pressed and disabled looks.</summary>
    public Color StateTint = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>Fill origins: Horizontal Left 0 Right 1; Vertical Bottom 0 Top 1; radial Bottom 0 Right 1 Top 2 Left 3 (Radial90: corners BottomLeft 0, TopLeft 1, TopRight 2, BottomRight 3).</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A picture in a rectangle, with tint, aspect keeping, nine-slicing and partial fills.</summary>
public sealed class Image : Graphic
{
    public Texture? Sprite;
    public bool PreserveAspect;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Radial360;
    public int FillOrigin;
    public float FillAmount = 1f;
    public bool FillClockwise = true;
    /// <summary>Nine-slice borders in picture pixels: left, bottom, right, top.</summary>
    public Vector4 SliceBorder;
    /// <summary>
    /// The part of the picture a simple or filled image draws, in fractions of the picture from its lower left (0, 0)
    /// to its upper right (1, 1); a nine-sliced image draws all of it.
    /// </summary>
    public Rect UvRect = Rect.Unit;

    /// <summary>Sizes the rectangle to the picture's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        GameObject.Size = new Vector2(Sprite.Width / Sprite.PixelsPerUnit, Sprite.Height / Sprite.PixelsPerUnit);
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label: font, size, colour, alignment, outline, size and colour tags, right-to-left display.</summary>
public sealed class Label : Graphic
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Resource path of the font; empty means the language pack's font.</summary>
    public string Font = "";
    public float FontSize = 32;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public Color OutlineColor = Color.Clear;
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth;
    /// <summary>Whether &lt;size=..&gt; and &lt;color=..&gt; tags are read.</summary>
    public bool RichText = true;
    /// <summary>
    /// The text is a right-to-left paragraph: each line's first character rightmost, whatever letter it starts with.
    /// When not set, a text that starts with a right-to-left letter is drawn so all the same.
    /// </summary>
    public bool RightToLeft;
    public bool WordWrap = true;
    public float LineSpacing = 1f;
    /// <summary>Shrinks the size so that the text fits its rectangle (never grows it).</summary>
    public bool BestFit;

    public Label()
    {
        RaycastTarget = false;
    }
}

/// <summary>Alpha, interactivity and touch blocking for an object and everything below it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;

    /// <summary>The combined alpha of the groups on an object and its parents.</summary>
    public static float EffectiveAlpha(GameObject o)
    {
        var a = 1f;
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    public static bool IsInteractable(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public static bool BlocksTouches(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}

/// <summary>Clips what is below the object to its rectangle, for drawing and for touches.</summary>
public sealed class RectMask : Component
{
}
