using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using Zorbalex.Platform;
using Texture = Zorbalex.Platform.Texture;

namespace Zorbalex.Desktop.Rendering;

/// <summary>
/// Pictures on the graphics card: PNG files decoded once per file, alpha premultiplied, with a mipmap chain so
/// that large pictures drawn small stay smooth.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly DebugLog _log;
    private readonly Dictionary<string, Texture2D?> _byFile = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _owned = new();

    public Texture2D White { get; }

    public TextureCache(GraphicsDevice device, DebugLog log)
    {
        _device = device;
        _log = log;
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        _owned.Add(White);
    }

    public int Count => _byFile.Count;

    /// <summary>The card's copy of a picture; the white pixel when it cannot be had.</summary>
    public Texture2D Get(Texture? texture)
    {
        if (texture == null || ReferenceEquals(texture, Texture.WhitePixel)) return White;
        if (texture.Native is Texture2D ready && !ready.IsDisposed) return ready;
        Texture2D? t;
        if (texture.FilePath != null)
        {
            if (!_byFile.TryGetValue(texture.FilePath, out t))
            {
                t = LoadFile(texture.FilePath);
                _byFile[texture.FilePath] = t;
            }
        }
        else if (texture.Pixels != null && texture.Pixels.Length >= texture.Width * texture.Height * 4)
        {
            t = Make(texture.Pixels, texture.Width, texture.Height);
        }
        else
        {
            t = null;
        }
        texture.Native = t;
        return t ?? White;
    }

    private Texture2D? LoadFile(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            var img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            return Make(img.Data, img.Width, img.Height);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            _log.Write($"Picture could not be decoded - '{file}': {e.Message}");
            return null;
        }
    }

    private Texture2D Make(byte[] straightRgba, int w, int h)
    {
        var data = (byte[])straightRgba.Clone();
        Premultiply(data);
        var levels = MipCount(w, h);
        var tex = new Texture2D(_device, w, h, levels > 1, SurfaceFormat.Color);
        tex.SetData(0, null, data, 0, w * h * 4);
        var level = 1;
        var (cw, ch) = (w, h);
        while (level < tex.LevelCount)
        {
            (data, cw, ch) = HalfSize(data, cw, ch);
            tex.SetData(level, null, data, 0, cw * ch * 4);
            level++;
        }
        _owned.Add(tex);
        return tex;
    }

    private static int MipCount(int w, int h)
    {
        var n = 1;
        while (w > 1 || h > 1)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            n++;
        }
        return n;
    }

    internal static void Premultiply(byte[] rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>A 2×2 box filter; odd edges repeat their last row or column.</summary>
    private static (byte[] Data, int W, int H) HalfSize(byte[] src, int w, int h)
    {
        var nw = Math.Max(1, w / 2);
        var nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(h - 1, y * 2);
            var y1 = Math.Min(h - 1, y * 2 + 1);
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(w - 1, x * 2);
                var x1 = Math.Min(w - 1, x * 2 + 1);
                var o = (y * nw + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    var s = src[(y0 * w + x0) * 4 + c] + src[(y0 * w + x1) * 4 + c] + src[(y1 * w + x0) * 4 + c] + src[(y1 * w + x1) * 4 + c];
                    dst[o + c] = (byte)((s + 2) / 4);
                }
            }
        }
        return (dst, nw, nh);
    }

    public void Dispose()
    {
        foreach (var t in _owned) t.Dispose();
        _owned.Clear();
        _byFile.Clear();
    }
}
