namespace Zorbalex.Platform.Rendering;

/// <summary>
/// Which file of a picture a window reads. The standard files hold a pixel a canvas unit, what a 1280×720 window
/// shows; a window that shows a unit as more than <see cref="PictureDensities.HighAbove"/> pixels reads the
/// high-density copies (twice the pixels) where a picture has one.
/// </summary>
public enum PictureDensity
{
    Standard,
    High,
}

public static class PictureDensities
{
    /// <summary>
    /// Window pixels a canvas unit past which the standard files would look soft: magnified by a quarter, their
    /// outlines still hold, beyond it they blur. So windows up to 1600×900 (1366×768, 1440×900, 1536×864) read the
    /// standard files, 1680×1050 and full screen at 1920×1080 (1.5) and larger the high-density ones.
    /// </summary>
    public const float HighAbove = 1.25f;

    /// <summary>The folder of a content folder that holds the high-density copies, at the same paths.</summary>
    public const string HighFolder = "2x";

    public static PictureDensity For(float pixelsPerUnit) => pixelsPerUnit > HighAbove ? PictureDensity.High : PictureDensity.Standard;

    /// <summary>Where the high-density copy of the picture file at <paramref name="path"/> of a content folder would be.</summary>
    public static string HighFile(string folder, string path, string extension) =>
        System.IO.Path.Combine(folder, HighFolder, path + extension);
}
