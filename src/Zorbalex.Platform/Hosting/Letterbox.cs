using System.Numerics;
using Zorbalex.Platform.UI;

namespace Zorbalex.Platform.Hosting;

/// <summary>
/// Fits the 1280×720 reference canvas into a window of any size: scaled uniformly, centred, with bars on the
/// two sides that are left over.
/// </summary>
public readonly struct Letterbox
{
    /// <summary>Window pixels per reference unit.</summary>
    public readonly float Scale;
    /// <summary>The drawn area in window pixels (origin top left, y down).</summary>
    public readonly int X, Y, Width, Height;
    public readonly int WindowWidth, WindowHeight;

    private Letterbox(float scale, int x, int y, int width, int height, int windowWidth, int windowHeight)
    {
        Scale = scale;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
    }

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var scale = MathF.Min(windowWidth / Canvas.ReferenceWidth, windowHeight / Canvas.ReferenceHeight);
        var w = Math.Clamp((int)MathF.Round(Canvas.ReferenceWidth * scale), 1, windowWidth);
        var h = Math.Clamp((int)MathF.Round(Canvas.ReferenceHeight * scale), 1, windowHeight);
        return new Letterbox(scale, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h, windowWidth, windowHeight);
    }

    /// <summary>A window pixel (origin top left, y down) as a reference screen point (origin lower left, y up).</summary>
    public Vector2 WindowToScreen(Vector2 pixel)
    {
        var sx = Width / Canvas.ReferenceWidth;
        var sy = Height / Canvas.ReferenceHeight;
        return new Vector2((pixel.X - X) / sx, Canvas.ReferenceHeight - (pixel.Y - Y) / sy);
    }

    /// <summary>A reference screen point (origin lower left, y up) as a window pixel (origin top left, y down).</summary>
    public Vector2 ScreenToWindow(Vector2 screen)
    {
        var sx = Width / Canvas.ReferenceWidth;
        var sy = Height / Canvas.ReferenceHeight;
        return new Vector2(X + screen.X * sx, Y + (Canvas.ReferenceHeight - screen.Y) * sy);
    }

    /// <summary>A canvas point (units from the centre, y up) as a window pixel.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) =>
        ScreenToWindow(canvas + new Vector2(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2));

    /// <summary>Whether a window pixel lies on the drawn area rather than on a bar.</summary>
    public bool Contains(Vector2 pixel) => pixel.X >= X && pixel.X < X + Width && pixel.Y >= Y && pixel.Y < Y + Height;
}
