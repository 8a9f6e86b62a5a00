namespace Zorbalex.Platform.Rendering;

/// <summary>A picture loaded from content. The backend attaches its own texture to <see cref="Native"/>.</summary>
public sealed class Texture
{
    public string Path { get; }
    /// <summary>The picture's file (its standard one, see <see cref="PictureDensity"/>).</summary>
    public string? FilePath { get; }
    /// <summary>Its high-density copy, twice the pixels, when it has one.</summary>
    public string? HighDensityFilePath { get; init; }
    /// <summary>
    /// The size in pixels of the picture's largest file (its high-density copy when it has one): what
    /// <see cref="PixelsPerUnit"/> and nine-slice borders are measured in, whichever file a window reads.
    /// </summary>
    public int Width { get; }
    public int Height { get; }
    /// <summary>Picture pixels per canvas unit, in <see cref="Width"/>'s pixels (props are made at twice the reference size).</summary>
    public float PixelsPerUnit { get; set; } = 2f;
    public object? Native { get; set; }
    /// <summary>Raw pixels for pictures made in code (RGBA, 8 bits each), else none.</summary>
    public byte[]? Pixels { get; }

    public Texture(string path, string? filePath, int width, int height, byte[]? pixels = null)
    {
        Path = path;
        FilePath = filePath;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>The file a window of that density reads: the high-density copy when there is one and it is asked for.</summary>
    public string? FileFor(PictureDensity density) =>
        density == PictureDensity.High && HighDensityFilePath != null ? HighDensityFilePath : FilePath;

    /// <summary>A plain white picture, for coloured rectangles.</summary>
    public static readonly Texture WhitePixel = new("(white)", null, 1, 1, new byte[] { 255, 255, 255, 255 }) { PixelsPerUnit = 1 };

    public override string ToString() => Path;
}

/// <summary>Measures text for layout; the backend supplies one that knows the real fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in canvas units of one line of text at a size.</summary>
    System.Numerics.Vector2 Measure(string font, string text, float size);
}

/// <summary>A measurer for headless runs: every character half an em wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public System.Numerics.Vector2 Measure(string font, string text, float size) => new(text.Length * size * 0.55f, size * 1.2f);
}
