using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;
using Zorbalex.Platform.Resources;

using Texture = Zorbalex.Platform.Rendering.Texture;

namespace Zorbalex.Desktop.Rendering;

/// <summary>A picture on the graphics card: the texture and the part of it the picture covers (texture coordinates).</summary>
internal readonly struct TexRegion
{
    public readonly Texture2D Texture;
    public readonly float U0, V0, U1, V1;

    public TexRegion(Texture2D texture, float u0, float v0, float u1, float v1)
    {
        Texture = texture;
        U0 = u0;
        V0 = v0;
        U1 = u1;
        V1 = v1;
    }

    public TexRegion(Texture2D texture) : this(texture, 0, 0, 1, 1) { }

    public float U(float u) => U0 + (U1 - U0) * u;
    public float V(float v) => V0 + (V1 - V0) * v;
}

/// <summary>
/// Pictures on the graphics card: PNG files decoded once per file, alpha premultiplied, with a mipmap chain so
/// that large pictures drawn small stay smooth. Pictures up to <see cref="AtlasLimit"/> pixels share atlas pages,
/// so that a screen of stones, buttons and particles is drawn in a few draw calls; larger ones have a texture each.
/// Past <see cref="BudgetBytes"/> of pages and large pictures, the textures of screens gone (not drawn for a while)
/// are released, least recently drawn first: a page with every picture on it, a large picture alone. A picture
/// whose texture went is read again when it is drawn again (or asked for ahead of its screen). The fonts' glyphs
/// have a page of their own, which is kept (the fonts hold where each glyph is).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    public const int AtlasLimit = 512;
    /// <summary>
    /// What the pictures may hold on the card (or, under software drawing, in memory) before some go. What a screen
    /// draws is kept whatever the budget (see <see cref="KeepFrames"/>): a level with its end holds about 26 MB, so
    /// this bounds what is kept of the screens gone. Twice as much read 344 pictures again in twenty levels played in
    /// a row instead of 805, for 16 MB more memory.
    /// </summary>
    public const long BudgetBytes = 16L << 20;
    /// <summary>A texture drawn within this many drawn frames is kept, whatever the budget: it is on the screen.</summary>
    private const long KeepFrames = 120;
    /// <summary>The pictures' pages: small, so that a screen gone frees its pictures' room in fine steps.</summary>
    public const int PageSize = 1024;
    /// <summary>The glyphs' page, and each one the fonts add when it is full.</summary>
    public const int GlyphPageSize = 1024;
    private readonly List<AtlasPage> _pages = new();
    public int PageCount => _pages.Count;

    private readonly GraphicsDevice _device;
    private readonly DebugLog _log;
    private readonly Dictionary<string, TexRegion?> _byFile = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _owned = new();
    private readonly Dictionary<string, Task<Decoded>> _pending = new(StringComparer.Ordinal);
    /// <summary>The pending files in the order they were asked for: they go to the card in that order.</summary>
    private readonly List<(string File, long Asked)> _order = new();

    /// <summary>A texture that can be released: an atlas page (with the files on it) or a large picture's own.</summary>
    private sealed class Resident
    {
        public required Texture2D Texture;
        public AtlasPage? Page;
        /// <summary>A large picture's file (none for one made from pixels).</summary>
        public string? File;
        public bool IsLarge => Page == null;
    }

    private readonly ReleaseBudget<Resident> _budget = new(BudgetBytes, KeepFrames);
    private readonly Dictionary<Texture2D, ReleaseBudget<Resident>.Entry> _resident = new();
    private long _largeBytes;
    private long _frame;

    /// <summary>Bytes held by large pictures and by pages now, and how many textures were released so far.</summary>
    public long LargeBytes => _largeBytes;
    public long PictureBytes => _budget.Bytes;
    public int Released => _budget.Released;
    /// <summary>Pictures drawn again after their texture was released (each read again, or found on the card again).</summary>
    public int Reread { get; private set; }

    public Texture2D White { get; }

    public TextureCache(GraphicsDevice device, DebugLog log)
    {
        _device = device;
        _log = log;
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        _owned.Add(White);
        WhiteRegion = new TexRegion(White);
    }

    public TexRegion WhiteRegion { get; }

    /// <summary>Which file of each picture is read (see <see cref="Texture.FileFor"/>); set by <see cref="SetDensity"/>.</summary>
    public PictureDensity Density { get; private set; }
    /// <summary>The pictures read from files that were handed their card copy, to be forgotten when the density changes.</summary>
    private readonly HashSet<Texture> _fromFiles = new();

    /// <summary>
    /// Sets the density of the pictures read from now on; on a change, every picture read from a file is dropped
    /// and read again, from its file for the new density, when it is next drawn (or asked for). True on a change.
    /// </summary>
    public bool SetDensity(PictureDensity density)
    {
        if (density == Density) return false;
        Density = density;
        // every picture page and large picture goes (the glyphs' page holds no pictures); a picture made in code is
        // uploaded again from its pixels when next drawn
        foreach (var entry in _resident.Values.ToList()) Release(entry);
        foreach (var t in _fromFiles) t.Native = null;
        _fromFiles.Clear();
        _byFile.Clear();
        _pending.Clear();
        _order.Clear();
        NativeHeap.GiveBack();
        return true;
    }

    /// <summary>The glyphs' page, made on first use: drawn at their own size, they need no mip levels.</summary>
    public AtlasPage GlyphPage
    {
        get
        {
            if (_glyphs == null)
            {
                _glyphs = new AtlasPage(_device, GlyphPageSize, mipmaps: false);
                _owned.Add(_glyphs.Texture);
            }
            return _glyphs;
        }
    }

    private AtlasPage? _glyphs;

    public int Count => _byFile.Count;

    /// <summary>The card's copy of a picture; the white pixel when it cannot be had.</summary>
    public TexRegion Get(Texture? texture)
    {
        if (texture == null || ReferenceEquals(texture, Texture.WhitePixel)) return WhiteRegion;
        if (texture.Native is TexRegion ready && !ready.Texture.IsDisposed)
        {
            if (_resident.TryGetValue(ready.Texture, out var drawn)) drawn.Use(_frame);
            return ready;
        }
        // its texture was released: what is drawn now is read again
        if (texture.Native is TexRegion) Reread++;
        TexRegion? t;
        var file = texture.FileFor(Density);
        if (file != null)
        {
            if (!_byFile.TryGetValue(file, out t) || (t is { } known && known.Texture.IsDisposed))
            {
                var start = FrameLoads.Now();
                // decoded on a worker when it was asked for in time; else here, now
                var decoded = _pending.Remove(file, out var task) ? task.Result : Decode(file);
                t = Upload(decoded);
                _byFile[file] = t;
                FrameLoads.Pictures++;
                FrameLoads.PictureMs += FrameLoads.Since(start);
            }
            _fromFiles.Add(texture);
        }
        else if (texture.Pixels != null && texture.Pixels.Length >= texture.Width * texture.Height * 4)
        {
            var data = (byte[])texture.Pixels.Clone();
            Premultiply(data);
            t = Upload(Prepare(data, texture.Width, texture.Height, null));
        }
        else
        {
            t = null;
        }
        texture.Native = t;
        if (t is { } region && _resident.TryGetValue(region.Texture, out var entry)) entry.Use(_frame);
        return t ?? WhiteRegion;
    }

    /// <summary>
    /// Starts decoding a picture file on a worker, so that the frame that first draws it (or <see cref="UploadReady"/>
    /// before it) only hands the pixels to the card. Whatever the worker's progress, what is drawn is the same: a
    /// picture not decoded yet when drawn is waited for. A picture on the card already is about to be drawn: it is
    /// kept as if it had been drawn now.
    /// </summary>
    public void Prefetch(string file)
    {
        if (_byFile.TryGetValue(file, out var t) && !(t is { } known && known.Texture.IsDisposed))
        {
            if (t is { } region && _resident.TryGetValue(region.Texture, out var entry)) entry.Use(_frame);
            return;
        }
        if (_pending.ContainsKey(file)) return;
        _pending[file] = Workers.Run(() => Decode(file));
        _order.Add((file, _frame));
    }

    /// <summary>
    /// Hands decoded pictures to the card in the order they were asked for, as many as fit in the time given; called
    /// once a real-time frame, so that pictures asked for behind a screen transition are on the card before the
    /// screen that draws them.
    /// </summary>
    public void UploadReady(double budgetMs) => UploadPending(budgetMs, long.MaxValue, int.MaxValue, wait: false);

    /// <summary>
    /// Hands at most <paramref name="count"/> of the pictures asked for at least <paramref name="framesAgo"/> drawn
    /// frames ago to the card (one alone when it is too large for the atlas), waiting for their decoding if need be: the
    /// same pictures in the same frames however fast the workers are, for runs that must come out the same every time
    /// (a picture drawn sooner is uploaded as it is drawn).
    /// </summary>
    public void UploadAsked(long framesAgo, int count) => UploadPending(double.MaxValue, _frame - framesAgo, count, wait: true);

    private void UploadPending(double budgetMs, long askedBy, int count, bool wait)
    {
        if (_pending.Count == 0)
        {
            _order.Clear();
            return;
        }
        var start = FrameLoads.Now();
        var taken = 0;
        var uploaded = 0;
        var large = false;
        for (; taken < _order.Count && _order[taken].Asked <= askedBy && uploaded < count; taken++)
        {
            var file = _order[taken].File;
            if (!_pending.TryGetValue(file, out var task)) continue;
            if ((!wait && !task.IsCompleted) || FrameLoads.Since(start) > budgetMs) break;
            // a picture too large for the atlas takes a frame's upload time on its own (a software driver copies its
            // whole mip chain): it goes first in a frame, and the others wait for the next
            if (large) break;
            var d = task.Result;
            large = d.Width > AtlasLimit || d.Height > AtlasLimit;
            if (large && uploaded > 0) break;
            _pending.Remove(file);
            _byFile[file] = Upload(task.Result);
            uploaded++;
        }
        _order.RemoveRange(0, taken);
        FrameLoads.Pictures += uploaded;
        FrameLoads.PictureMs += FrameLoads.Since(start);
    }

    /// <summary>A picture file decoded and made ready for the card (any thread); a failure is said when it is uploaded.</summary>
    private static Decoded Decode(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            var img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            // the decoded pixels are this cache's own: premultiplied in place
            Premultiply(img.Data);
            return Prepare(img.Data, img.Width, img.Height, file);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            // the decoder's message may quote the broken bytes themselves, and be nothing else
            var why = LogText.Printable(e.Message);
            return new Decoded(file, 0, 0, Array.Empty<byte[]>(), why.Length > 0 ? why : "the picture data is damaged or cut short");
        }
    }

    /// <summary>
    /// The levels a picture goes to the card as: for the atlas, its block with the edge repeated into the border and
    /// the block's exact mip levels; for a texture of its own, its mip chain.
    /// </summary>
    private static Decoded Prepare(byte[] data, int w, int h, string? file)
    {
        var levels = new List<byte[]>();
        if (w <= AtlasLimit && h <= AtlasLimit)
        {
            foreach (var level in AtlasPage.Block(data, w, h)) levels.Add(level);
            return new Decoded(file, w, h, levels.ToArray(), null);
        }
        levels.Add(data);
        // a picture as large as the screen (a background), or a band as wide as it at a pixel a unit (a map page's
        // tile), is drawn across it at the window's own scale, never a fraction of its size: its mip levels, a third
        // more memory, would never be read
        if ((w >= Canvas.ReferenceWidth && h >= Canvas.ReferenceHeight) || w == (int)Canvas.ReferenceWidth)
            return new Decoded(file, w, h, levels.ToArray(), null);
        var (cw, ch) = (w, h);
        while (cw > 1 || ch > 1)
        {
            (data, cw, ch) = HalfSize(data, cw, ch);
            levels.Add(data);
        }
        return new Decoded(file, w, h, levels.ToArray(), null);
    }

    private TexRegion? Upload(Decoded d)
    {
        if (d.Error != null)
        {
            _log.Write($"Picture could not be decoded - '{d.File}': {d.Error}");
            return null;
        }
        if (d.Width <= AtlasLimit && d.Height <= AtlasLimit)
        {
            foreach (var page in _pages)
                if (Add(page, d, out var region)) return region;
            // an atlas-sized picture always fits an empty page
            return Add(AddPage(), d, out var r) ? r : null;
        }
        var (w, h) = (d.Width, d.Height);
        var tex = new Texture2D(_device, w, h, d.Levels.Length > 1, SurfaceFormat.Color);
        var (cw, ch) = (w, h);
        for (var level = 0; level < tex.LevelCount && level < d.Levels.Length; level++)
        {
            tex.SetData(level, null, d.Levels[level], 0, cw * ch * 4);
            (cw, ch) = (Math.Max(1, cw / 2), Math.Max(1, ch / 2));
        }
        _owned.Add(tex);
        var bytes = (long)w * h * 4 * (tex.LevelCount > 1 ? 4 : 3) / 3;
        _resident[tex] = _budget.Add(new Resident { Texture = tex, File = d.File }, bytes, _frame);
        _largeBytes += bytes;
        return new TexRegion(tex);
    }

    private AtlasPage AddPage()
    {
        var page = new AtlasPage(_device, PageSize, mipmaps: true);
        _pages.Add(page);
        _owned.Add(page.Texture);
        _resident[page.Texture] = _budget.Add(new Resident { Texture = page.Texture, Page = page }, page.Bytes, _frame);
        return page;
    }

    /// <summary>Puts a picture on a page, noting its file there; the page counts as drawn now (its picture is about to be).</summary>
    private bool Add(AtlasPage page, Decoded d, out TexRegion region)
    {
        if (!page.TryAdd(d.Levels, d.Width, d.Height, out region)) return false;
        if (d.File != null) page.Files.Add(d.File);
        _resident[page.Texture].Use(_frame);
        return true;
    }

    /// <summary>A picture ready for the card: its levels (see <see cref="Prepare"/>), or why it could not be read.</summary>
    private sealed record Decoded(string? File, int Width, int Height, byte[][] Levels, string? Error);

    /// <summary>
    /// Ends a drawn frame: while the pages and large pictures hold more than the budget, the texture drawn longest
    /// ago goes, as long as it was not drawn in the last <see cref="KeepFrames"/> drawn frames; what it freed is
    /// handed back to the system.
    /// </summary>
    public void EndFrame()
    {
        _frame++;
        var released = false;
        while (_budget.Next(_frame) is { } oldest)
        {
            Release(oldest);
            released = true;
        }
        if (released) NativeHeap.GiveBack();
    }

    private void Release(ReleaseBudget<Resident>.Entry entry)
    {
        var r = entry.Item;
        _budget.Remove(entry);
        _resident.Remove(r.Texture);
        _owned.Remove(r.Texture);
        if (r.IsLarge)
        {
            _largeBytes -= entry.Bytes;
            Forget(r.File, r.Texture);
        }
        else
        {
            _pages.Remove(r.Page!);
            foreach (var file in r.Page!.Files) Forget(file, r.Texture);
        }
        // the pictures' own Native still names the texture: disposed, it is read again when drawn
        r.Texture.Dispose();
    }

    private void Forget(string? file, Texture2D texture)
    {
        if (file != null && _byFile.TryGetValue(file, out var t) && t is { } region && region.Texture == texture) _byFile.Remove(file);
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
    internal static (byte[] Data, int W, int H) HalfSize(byte[] src, int w, int h)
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
        _fromFiles.Clear();
        _pending.Clear();
        _order.Clear();
        _resident.Clear();
        _pages.Clear();
        _largeBytes = 0;
    }
}

/// <summary>
/// One square page of small pictures with a full mipmap chain, or of the fonts' glyphs (without). Pictures sit in
/// blocks aligned to 16 pixels with their edge pixels repeated into a border, so neither filtering nor the first
/// mip levels mix neighbours.
/// </summary>
internal sealed class AtlasPage
{
    private const int Align = 16;
    private const int Border = 8;
    /// <summary>Mip levels kept exact per block (levels 0 to 4: pictures drawn down to a sixteenth of their size).</summary>
    private const int ExactLevels = 5;
    /// <summary>Rows of zeros a page is cleared with, a band at a time (shared by every page; 256 KB).</summary>
    private static byte[]? _zeros;
    private const int ZeroBytes = 256 << 10;

    public Texture2D Texture { get; }
    public FontStashSharp.FontAtlas Packer { get; }
    public int Size { get; }
    /// <summary>What the page holds with its mip levels.</summary>
    public long Bytes { get; }
    /// <summary>The files whose pictures are on this page.</summary>
    public List<string> Files { get; } = new();

    public AtlasPage(GraphicsDevice device, int size, bool mipmaps)
    {
        Size = size;
        Texture = new Texture2D(device, size, size, mipmaps, SurfaceFormat.Color);
        // every level starts transparent
        var zeros = _zeros ??= new byte[ZeroBytes];
        for (var level = 0; level < Texture.LevelCount; level++)
        {
            var s = Math.Max(1, size >> level);
            Bytes += (long)s * s * 4;
            var rows = Math.Max(1, zeros.Length / (s * 4));
            for (var y = 0; y < s; y += rows)
            {
                var h = Math.Min(rows, s - y);
                Texture.SetData(level, new Microsoft.Xna.Framework.Rectangle(0, y, s, h), zeros, 0, s * h * 4);
            }
        }
        Packer = new FontStashSharp.FontAtlas(size, size, 512, Texture);
    }

    /// <summary>A picture's block (any thread): edge pixels repeated into the border, and its exact mip levels.</summary>
    public static IEnumerable<byte[]> Block(byte[] premultiplied, int w, int h)
    {
        var bw = RoundUp(w + 2 * Border);
        var bh = RoundUp(h + 2 * Border);
        var block = new byte[bw * bh * 4];
        for (var by = 0; by < bh; by++)
        {
            var sy = Math.Clamp(by - Border, 0, h - 1);
            for (var bx = 0; bx < bw; bx++)
            {
                var sx = Math.Clamp(bx - Border, 0, w - 1);
                Buffer.BlockCopy(premultiplied, (sy * w + sx) * 4, block, (by * bw + bx) * 4, 4);
            }
        }
        var (cw, ch) = (bw, bh);
        for (var level = 0; level < ExactLevels; level++)
        {
            if (level > 0) (block, cw, ch) = TextureCache.HalfSize(block, cw, ch);
            yield return block;
        }
    }

    /// <summary>Puts a picture's block (from <see cref="Block"/>) on the page; false when the page has no room.</summary>
    public bool TryAdd(byte[][] levels, int w, int h, out TexRegion region)
    {
        region = default;
        var bw = RoundUp(w + 2 * Border);
        var bh = RoundUp(h + 2 * Border);
        int px = 0, py = 0;
        if (!Packer.AddRect(bw + Align - 1, bh + Align - 1, ref px, ref py)) return false;
        var x = RoundUp(px);
        var y = RoundUp(py);
        var (cw, ch) = (bw, bh);
        for (var level = 0; level < levels.Length && level < Texture.LevelCount; level++)
        {
            if (level > 0) (cw, ch) = (Math.Max(1, cw / 2), Math.Max(1, ch / 2));
            Texture.SetData(level, new Microsoft.Xna.Framework.Rectangle(x >> level, y >> level, cw, ch), levels[level], 0, cw * ch * 4);
        }
        var inv = 1f / Size;
        region = new TexRegion(Texture, (x + Border) * inv, (y + Border) * inv, (x + Border + w) * inv, (y + Border + h) * inv);
        return true;
    }

    private static int RoundUp(int v) => (v + Align - 1) / Align * Align;
}

/// <summary>
/// Two background threads that decode pictures and sounds, in the order asked: enough to keep ahead of the screens
/// without filling a small machine's cores, or its memory with many pictures half decoded at once.
/// </summary>
internal static class Workers
{
    private const int Count = 2;
    private static readonly System.Collections.Concurrent.BlockingCollection<Action> Queue = Start();

    private static System.Collections.Concurrent.BlockingCollection<Action> Start()
    {
        var queue = new System.Collections.Concurrent.BlockingCollection<Action>();
        for (var i = 0; i < Count; i++)
            new Thread(() =>
            {
                foreach (var work in queue.GetConsumingEnumerable()) work();
            }) { IsBackground = true, Name = "content decoder", Priority = ThreadPriority.BelowNormal }.Start();
        return queue;
    }

    public static Task<T> Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Queue.Add(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }
}
