using FontStashSharp;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Desktop.Rendering;

/// <summary>
/// The fonts of the content folders, one glyph cache per font file. A font that lacks a character falls back to
/// the other fonts found in the content's Fonts folders, so an Arabic word in a Latin label still shows.
/// Also measures text for layout, so that what the scene lays out is what is drawn.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer
{
    /// <summary>Sizes are measured at this size and scaled, so measuring any size costs no new glyphs.</summary>
    private const float MeasureSize = 100f;

    private readonly Dictionary<string, FontSystem?> _byFile = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontSystem?> _byResource = new(StringComparer.Ordinal);
    private readonly Dictionary<(FontSystem, string), System.Numerics.Vector2> _measured = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly ApproximateTextMeasurer _approximate = new();
    private List<string>? _allFontFiles;

    private FontAtlas? _sharedAtlas;

    public ContentLoader? Content { get; set; }

    /// <summary>Where glyphs go (the glyphs' page); each font system makes its own page when it is full.</summary>
    public FontAtlas? SharedAtlas
    {
        get => _sharedAtlas;
        set
        {
            _sharedAtlas = value;
            if (value == null) return;
            foreach (var fs in _byFile.Values)
                if (fs != null) fs.SetFontAtlas(value);
        }
    }
    public DebugLog? Log { get; set; }

    /// <summary>Glyph pages the font systems made of their own, the shared one being full.</summary>
    public int OwnAtlases
    {
        get
        {
            var n = 0;
            foreach (var fs in _byFile.Values)
                if (fs != null)
                    foreach (var atlas in fs.Atlases)
                        if (atlas != _sharedAtlas) n++;
            return n;
        }
    }

    /// <summary>The glyph cache for a label's font resource path (empty for the default font); none when no font exists at all.</summary>
    public FontSystem? Get(string resource)
    {
        if (_byResource.TryGetValue(resource, out var fs)) return fs;
        var file = Content?.FindFont(resource);
        if (file == null)
        {
            if (_reported.Add(resource)) Log?.Write($"Font is missing - '{(resource.Length == 0 ? Content?.DefaultFont : resource)}'");
            file = Content?.FindFont("");
            file ??= AllFontFiles().FirstOrDefault();
        }
        fs = file == null ? null : ForFile(file);
        _byResource[resource] = fs;
        return fs;
    }

    private FontSystem? ForFile(string file)
    {
        if (_byFile.TryGetValue(file, out var fs)) return fs;
        try
        {
            fs = new FontSystem(new FontSystemSettings
            {
                // a page the font adds when the shared one is full
                TextureWidth = TextureCache.GlyphPageSize,
                TextureHeight = TextureCache.GlyphPageSize,
                PremultiplyAlpha = true,
                FontResolutionFactor = 1f,
                KernelWidth = 0,
                KernelHeight = 0,
            });
            fs.AddFont(File.ReadAllBytes(file));
            if (_sharedAtlas != null) fs.SetFontAtlas(_sharedAtlas);
            foreach (var other in AllFontFiles())
                if (!string.Equals(other, file, StringComparison.Ordinal))
                    fs.AddFont(File.ReadAllBytes(other));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log?.Write($"Font could not be read - '{file}': {e.Message}");
            fs = null;
        }
        _byFile[file] = fs;
        return fs;
    }

    /// <summary>Every font file under the content's Fonts folders: the language pack's first, each sorted by name.</summary>
    private List<string> AllFontFiles()
    {
        if (_allFontFiles != null) return _allFontFiles;
        _allFontFiles = new List<string>();
        if (Content == null) return _allFontFiles;
        foreach (var folder in Content.Folders)
        {
            var fonts = Path.Combine(folder, "Fonts");
            if (!Directory.Exists(fonts)) continue;
            _allFontFiles.AddRange(Directory.EnumerateFiles(fonts)
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal));
        }
        return _allFontFiles;
    }

    public System.Numerics.Vector2 Measure(string font, string text, float size)
    {
        var fs = Get(font);
        if (fs == null) return _approximate.Measure(font, text, size);
        if (!_measured.TryGetValue((fs, text), out var m))
        {
            var f = fs.GetFont(MeasureSize);
            var w = text.Length == 0 ? 0 : f.MeasureString(text).X;
            m = new System.Numerics.Vector2(w, f.LineHeight);
            if (_measured.Count > 20000) _measured.Clear();
            _measured[(fs, text)] = m;
        }
        return m * (size / MeasureSize);
    }

    /// <summary>The line height of a font at a size, in the size's units.</summary>
    public float LineHeight(string font, float size) => Measure(font, " ", size).Y;
}
