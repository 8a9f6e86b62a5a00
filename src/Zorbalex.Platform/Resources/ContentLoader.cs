using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;

namespace Zorbalex.Platform.Resources;

/// <summary>
/// Resources by path from the content folder: the language pack's folder first, then the shared one.
/// Pictures, sound clips and texts come from files; object templates and typed assets are registered in code.
/// A missing resource gives none and one debug-log line.
/// </summary>
public sealed class ContentLoader
{
    private static readonly string[] TextExtensions = { ".xml", ".txt", ".json", "" };
    private static readonly string[] PictureExtensions = { ".png" };
    private static readonly string[] SoundExtensions = { ".ogg", ".wav" };
    private static readonly string[] FontExtensions = { ".ttf", ".otf" };

    private readonly Dictionary<string, Texture?> _textures = new();
    private readonly Dictionary<string, AudioClip?> _clips = new();
    private readonly Dictionary<string, Func<GameObject>> _templateBuilders = new();
    private readonly Dictionary<string, GameObject> _templates = new();
    private readonly Dictionary<string, Func<object>> _assetBuilders = new();
    private readonly Dictionary<string, object> _assets = new();
    private readonly HashSet<string> _reportedMissing = new();
    private Scene? _scene;
    private DebugLog? _log;

    public string Root { get; }
    public string Language { get; }
    /// <summary>Resource path of the font labels use when they name none.</summary>
    public string DefaultFont { get; set; } = "Fonts/Andika-Regular";

    /// <summary>
    /// Told of each picture and sound clip whenever it is asked for (a screen asks when it is built, before it is
    /// drawn or heard), so that an output can start decoding it then, or again if it let it go since. What the game
    /// does never depends on it.
    /// </summary>
    public Action<Texture>? PictureFound { get; set; }
    public Action<AudioClip>? SoundFound { get; set; }

    public ContentLoader(string root, string language, DebugLog? log = null)
    {
        Root = root;
        Language = language;
        _log = log;
    }

    internal void AttachScene(Scene scene)
    {
        _scene = scene;
        _log ??= scene.Log;
    }

    /// <summary>Names a content folder to use instead of the one found next to the program.</summary>
    public const string ContentVariable = "ZORBALEX_CONTENT";

    /// <summary>
    /// The content folder (a "content" folder with a "shared" folder in it): the one <see cref="ContentVariable"/>
    /// names when it is set, else the first found in the program's folder or a folder above it. The build copies
    /// the content next to the program; a program run from its build folder in a checkout also finds the
    /// checkout's. The current folder plays no part, so the program finds the same content wherever it is started.
    /// </summary>
    public static string? FindContentRoot(string? start = null)
    {
        var env = Environment.GetEnvironmentVariable(ContentVariable);
        if (!string.IsNullOrEmpty(env)) return IsContentRoot(env) ? env : null;
        foreach (var origin in new[] { start, AppContext.BaseDirectory })
        {
            if (origin == null) continue;
            for (var d = new DirectoryInfo(origin); d != null; d = d.Parent)
            {
                var candidate = System.IO.Path.Combine(d.FullName, "content");
                if (IsContentRoot(candidate)) return candidate;
            }
        }
        return null;
    }

    /// <summary>Where <see cref="FindContentRoot"/> looks, for the message when it finds nothing.</summary>
    public static string DescribeContentSearch()
    {
        var env = Environment.GetEnvironmentVariable(ContentVariable);
        if (!string.IsNullOrEmpty(env)) return $"{ContentVariable} names {env}, which holds no shared folder";
        var program = AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar);
        return $"looked for a content folder (with a shared folder in it) in {program} and every folder above it; " +
               $"a build puts one next to the program, or {ContentVariable} can name one";
    }

    private static bool IsContentRoot(string folder) => Directory.Exists(System.IO.Path.Combine(folder, "shared"));

    /// <summary>The language packs of a content folder: its folders other than "shared", in order.</summary>
    public static IReadOnlyList<string> Languages(string root)
    {
        if (!Directory.Exists(root)) return Array.Empty<string>();
        return Directory.GetDirectories(root).Select(d => System.IO.Path.GetFileName(d)).Where(n => n != "shared" && !n.StartsWith('.'))
            .Order(StringComparer.Ordinal).ToArray();
    }

    public IEnumerable<string> Folders
    {
        get
        {
            yield return System.IO.Path.Combine(Root, Language);
            yield return System.IO.Path.Combine(Root, "shared");
        }
    }

    /// <summary>The file behind a resource path, the pack's own first; none when neither folder has it.</summary>
    public string? FindFile(string path, IReadOnlyList<string> extensions)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(path)) return null;
        foreach (var folder in Folders)
            foreach (var ext in extensions)
            {
                var f = System.IO.Path.Combine(folder, path + ext);
                if (File.Exists(f)) return f;
            }
        return null;
    }

    private void Missing(string kind, string path)
    {
        if (_reportedMissing.Add(kind + ":" + path)) _log?.Write($"Resource is missing - '{path}' ({kind})");
    }

    public bool Exists(string path) => FindFile(path, TextExtensions) != null || FindFile(path, PictureExtensions) != null ||
                                       FindFile(path, SoundExtensions) != null || _templateBuilders.ContainsKey(path) || _assetBuilders.ContainsKey(path);

    public string? LoadText(string path, bool quiet = false)
    {
        var f = FindFile(path, TextExtensions);
        if (f == null)
        {
            if (!quiet) Missing("text", path);
            return null;
        }
        return File.ReadAllText(f);
    }

    public byte[]? LoadBytes(string path, bool quiet = false)
    {
        var f = FindFile(path, TextExtensions);
        if (f == null)
        {
            if (!quiet) Missing("text", path);
            return null;
        }
        return File.ReadAllBytes(f);
    }

    public Texture? LoadTexture(string path, bool quiet = false)
    {
        if (_textures.TryGetValue(path, out var t))
        {
            if (t != null) PictureFound?.Invoke(t);
            return t;
        }
        var f = FindFile(path, PictureExtensions);
        if (f == null)
        {
            if (!quiet) Missing("picture", path);
            _textures[path] = null;
            return null;
        }
        t = PngInfo.TryRead(f, out var w, out var h) ? new Texture(path, f, w, h) : null;
        if (t == null) _log?.Write($"Picture could not be read - '{path}'");
        _textures[path] = t;
        if (t != null) PictureFound?.Invoke(t);
        return t;
    }

    public AudioClip? LoadClip(string path, bool quiet = false)
    {
        if (_clips.TryGetValue(path, out var c))
        {
            if (c != null) SoundFound?.Invoke(c);
            return c;
        }
        var f = FindFile(path, SoundExtensions);
        if (f == null)
        {
            if (!quiet) Missing("sound", path);
            _clips[path] = null;
            return null;
        }
        // a damaged sound is said once (the clip is cached as none) and stays silent; the game goes on
        if (!AudioClip.TryRead(path, f, out c, out var why)) _log?.Write($"Sound could not be read - '{path}' ({Relative(f)}): {why}; it stays silent");
        _clips[path] = c;
        if (c != null) SoundFound?.Invoke(c);
        return c;
    }

    /// <summary>
    /// Tells <see cref="PictureFound"/> of the pictures a hierarchy about to be shown draws (its objects and images
    /// switched on, as they stand), so that an output has them ready when it appears: a screen behind a transition, say.
    /// With <paramref name="visibleOnly"/> images of a clear colour are left out too: the layers of a look that its
    /// animation shows now and then, which would mostly be decoded and kept for nothing.
    /// </summary>
    public void Expect(GameObject root, bool visibleOnly = false)
    {
        if (PictureFound == null) return;
        var image = root.GetComponent<UI.Image>();
        if (image is { Enabled: true, Sprite: { } sprite } && !(visibleOnly && image.Color.A <= 0f)) PictureFound(sprite);
        foreach (var child in root.Children)
            if (child.ActiveSelf) Expect(child, visibleOnly);
    }

    /// <summary>Tells <see cref="PictureFound"/> of one picture about to be shown that no image holds yet (a look swapped in later).</summary>
    public void Expect(Texture? picture)
    {
        if (picture != null && !ReferenceEquals(picture, Texture.WhitePixel)) PictureFound?.Invoke(picture);
    }

    /// <summary>
    /// Every sound file of the pack and the shared folder that cannot be played: the file named from the content
    /// folder, its resource path and the reason.
    /// </summary>
    public IEnumerable<(string File, string Path, string Why)> UnreadableSounds()
    {
        foreach (var folder in Folders.Where(Directory.Exists))
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                if (!SoundExtensions.Contains(System.IO.Path.GetExtension(file).ToLowerInvariant())) continue;
                if (SoundFile.TryRead(file, out _, out var why)) continue;
                var path = System.IO.Path.ChangeExtension(System.IO.Path.GetRelativePath(folder, file), null).Replace('\\', '/');
                yield return (Relative(file), path, why);
            }
    }

    private string Relative(string file) => System.IO.Path.GetRelativePath(Root, file).Replace('\\', '/');

    /// <summary>The font file of a font resource path (the default font when the path is empty).</summary>
    public string? FindFont(string path) => FindFile(string.IsNullOrEmpty(path) ? DefaultFont : path, FontExtensions);

    // ---------- templates and typed assets registered in code ----------

    public void RegisterTemplate(string path, Func<GameObject> build)
    {
        _templateBuilders[path] = build;
        _templates.Remove(path);
    }

    /// <summary>The detached prototype of a registered template, built on first use; copy it with Instantiate.</summary>
    public GameObject? LoadTemplate(string path, bool quiet = false)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        if (!_templateBuilders.TryGetValue(path, out var build))
        {
            if (!quiet) Missing("template", path);
            return null;
        }
        t = build();
        _templates[path] = t;
        return t;
    }

    public void RegisterAsset<T>(string path, Func<T> build) where T : class
    {
        _assetBuilders[path] = build;
        _assets.Remove(path);
    }

    /// <summary>A typed asset registered in code (a definition record, say), made once per loader.</summary>
    public T? Load<T>(string path, bool quiet = false) where T : class
    {
        if (_assets.TryGetValue(path, out var a)) return a as T;
        if (!_assetBuilders.TryGetValue(path, out var build))
        {
            if (!quiet) Missing(typeof(T).Name, path);
            return null;
        }
        a = build();
        _assets[path] = a;
        return a as T;
    }

    public IEnumerable<string> TemplatePaths => _templateBuilders.Keys;
}

/// <summary>Reads a PNG's size from its header without decoding it.</summary>
public static class PngInfo
{
    public static bool TryRead(string file, out int width, out int height)
    {
        width = height = 0;
        try
        {
            using var fs = File.OpenRead(file);
            Span<byte> head = stackalloc byte[24];
            if (fs.Read(head) < 24) return false;
            if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return false;
            width = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
            height = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
            return width > 0 && height > 0;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
