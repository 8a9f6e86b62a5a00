using System.Globalization;
using System.Text;
using System.Text.Json;
using Zorbalex.Platform.Core;

namespace Zorbalex.Platform.Storage;

/// <summary>
/// The persistent key-value store: integers, floats and texts by text key. It lives in one file. Changes are held in
/// memory and written together: the host ends each frame with <see cref="EndFrame"/>, so a frame's changes make at
/// most one write, and saves at once (<see cref="Save"/>) when it quits or loses focus. Every write reaches the file
/// through an atomic replace (new file written and flushed to disk, then renamed over the old one, the previous
/// version kept as the last good copy), so a crash at any moment leaves the old or the new store.
/// A damaged file is moved aside and the last good copy is used; the debug log says so.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind : byte { Int, Float, Text }

    private readonly record struct Entry(Kind Kind, long Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly DebugLog? _log;
    private bool _dirty;
    // set by a change, cleared by a write attempt: a write that failed is tried again after the next change, not every frame
    private bool _changedSinceAttempt;

    /// <summary>The store's file; none keeps the store in memory only.</summary>
    public string? FilePath { get; }
    /// <summary>Finished writes of the file.</summary>
    public int WriteCount { get; private set; }
    /// <summary>Why the last write failed; none once a write succeeds again.</summary>
    public string? SaveFailure { get; private set; }

    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";
    private string? TempPath => FilePath == null ? null : FilePath + ".tmp";

    public PreferenceStore(string? filePath, DebugLog? log = null)
    {
        FilePath = filePath;
        _log = log;
        if (filePath != null) Load();
    }

    /// <summary>The default data directory: $XDG_DATA_HOME/zorbalex, else ~/.local/share/zorbalex.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "zorbalex");
    }

    public int Count => _entries.Count;
    public IEnumerable<string> Keys => _entries.Keys;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) Changed();
    }

    /// <summary>
    /// Moves the value of <paramref name="from"/>, of whatever kind, to <paramref name="to"/>; a value already under
    /// <paramref name="to"/> is newer and is kept. False when there is no <paramref name="from"/>.
    /// </summary>
    public bool RenameKey(string from, string to)
    {
        if (from == to || !_entries.Remove(from, out var e)) return false;
        _entries.TryAdd(to, e);
        Changed();
        return true;
    }

    public void DeleteAll()
    {
        _entries.Clear();
        Changed();
    }

    private void Set(string key, Entry e)
    {
        if (_entries.TryGetValue(key, out var old) && old == e) return;
        _entries[key] = e;
        Changed();
    }

    private void Changed()
    {
        _dirty = true;
        _changedSinceAttempt = true;
    }

    /// <summary>The end of a frame: the frame's changes, if any, go to the file in one write.</summary>
    public void EndFrame()
    {
        if (_changedSinceAttempt) Save();
    }

    /// <summary>Writes pending changes to the file now (on quitting, on losing focus, when the host ends).</summary>
    public void Save()
    {
        if (FilePath == null || !_dirty) return;
        _changedSinceAttempt = false;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
            var bytes = Serialize();
            using (var fs = new FileStream(TempPath!, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            if (File.Exists(FilePath)) File.Move(FilePath, BackupPath!, true);
            File.Move(TempPath!, FilePath, true);
            _dirty = false;
            WriteCount++;
            if (SaveFailure != null) _log?.Write("Preferences are saved again.");
            SaveFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // said once: a place that stays unwritable would otherwise fill the log
            if (SaveFailure == null)
                _log?.Write($"Preferences could not be saved to '{FilePath}': {WhyCannotSaveIn(System.IO.Path.GetDirectoryName(FilePath)!) ?? e.Message}. " +
                            "Changes are kept until a write succeeds.");
            SaveFailure = e.Message;
        }
    }

    /// <summary>
    /// Why the store's file cannot be written in <paramref name="directory"/>, in words for the person who chose it;
    /// none when it can. The folder is made when missing, and a scratch file is written and removed in it.
    /// </summary>
    public static string? WhyCannotSaveIn(string directory)
    {
        if (File.Exists(directory)) return $"'{directory}' is a file, not a folder";
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the system's own words ("could not find a part of the path") mislead here: name what is in the way
            var parent = NearestExisting(directory);
            if (parent == null) return "the folder cannot be made";
            return File.Exists(parent) ? $"'{parent}' is a file, not a folder" : $"no folder can be made inside '{parent}' (read-only or not yours)";
        }
        var probe = System.IO.Path.Combine(directory, ".write-probe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                fs.WriteByte(1);
                fs.Flush(true);
            }
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "the folder may not be written (no permission)";
        }
        catch (IOException e)
        {
            return "the folder cannot be written (" + e.Message + ")";
        }
    }

    /// <summary>The longest leading part of <paramref name="path"/> that exists, as a file or a folder.</summary>
    private static string? NearestExisting(string path)
    {
        for (var p = System.IO.Path.GetFullPath(path); !string.IsNullOrEmpty(p); p = System.IO.Path.GetDirectoryName(p))
            if (File.Exists(p) || Directory.Exists(p)) return p;
        return null;
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartObject("entries");
            foreach (var (key, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("i", e.Int); break;
                    case Kind.Float: w.WriteString("f", e.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("s", e.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    private static bool TryParse(byte[] bytes, out Dictionary<string, Entry> entries)
    {
        entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
                return false;
            foreach (var p in list.EnumerateObject())
            {
                var v = p.Value;
                if (v.TryGetProperty("i", out var i)) entries[p.Name] = new Entry(Kind.Int, i.GetInt64(), 0, null);
                else if (v.TryGetProperty("f", out var f))
                    entries[p.Name] = new Entry(Kind.Float, 0, float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture), null);
                else if (v.TryGetProperty("s", out var s)) entries[p.Name] = new Entry(Kind.Text, 0, 0, s.GetString() ?? "");
                else return false;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            return false;
        }
    }

    private void Load()
    {
        var main = FilePath!;
        if (File.Exists(main))
        {
            if (TryRead(main, out var entries))
            {
                Use(entries);
                return;
            }
            var aside = main + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(main, aside, true);
                _log?.Write($"Preference file is damaged; kept aside as '{System.IO.Path.GetFileName(aside)}'.");
            }
            catch (IOException e)
            {
                _log?.Write("Preference file is damaged and could not be moved aside: " + e.Message);
            }
        }
        // The main file is missing or damaged: a finished new copy (a crash between the two renames) or the last good copy.
        foreach (var candidate in new[] { TempPath!, BackupPath! })
        {
            if (!File.Exists(candidate) || !TryRead(candidate, out var entries)) continue;
            Use(entries);
            _log?.Write($"Preferences restored from the last good copy '{System.IO.Path.GetFileName(candidate)}'.");
            _dirty = true;
            Save();
            return;
        }
    }

    private static bool TryRead(string file, out Dictionary<string, Entry> entries)
    {
        entries = new Dictionary<string, Entry>();
        try
        {
            return TryParse(File.ReadAllBytes(file), out entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Use(Dictionary<string, Entry> entries)
    {
        _entries.Clear();
        foreach (var (k, v) in entries) _entries[k] = v;
    }

    /// <summary>A readable dump of the store, for diagnostics.</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        foreach (var (k, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append(k).Append(" = ").Append(e.Kind switch { Kind.Int => e.Int.ToString(CultureInfo.InvariantCulture), Kind.Float => e.Float.ToString(CultureInfo.InvariantCulture), _ => e.Text }).Append('\n');
        return sb.ToString();
    }
}
