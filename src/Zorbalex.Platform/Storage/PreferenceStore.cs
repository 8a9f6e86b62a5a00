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
/// A damaged file is moved aside and the last good copy is used; the debug log says so. A store file that cannot be
/// read (or a damaged one that cannot be moved aside) is never written over: the run starts with what can be read
/// and keeps its changes in memory (<see cref="ReadOnlyReason"/>).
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
    /// <summary>
    /// Why this run writes nothing: a store file that could not be read (or a damaged one that could not be set
    /// aside), which a write would replace. Changes are kept in memory only. None when writes reach the file.
    /// </summary>
    public string? ReadOnlyReason { get; private set; }
    /// <summary>True while changes do not reach the file: writes are held back, or the last one failed.</summary>
    public bool IsNotSaving => FilePath != null && (ReadOnlyReason != null || SaveFailure != null);

    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";
    private string? TempPath => FilePath == null ? null : FilePath + ".tmp";

    private readonly PreferenceFiles _files;
    private readonly HashSet<string> _reportedOutOfRange = new(StringComparer.Ordinal);

    public PreferenceStore(string? filePath, DebugLog? log = null, PreferenceFiles? files = null)
    {
        FilePath = filePath;
        _log = log;
        _files = files ?? new PreferenceFiles();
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

    /// <summary>The whole number under a key; the default when there is none, or when the file holds one too large for it (said once).</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_entries.TryGetValue(key, out var e) || e.Kind != Kind.Int) return defaultValue;
        if (e.Int is >= int.MinValue and <= int.MaxValue) return (int)e.Int;
        if (_reportedOutOfRange.Add(key))
            _log?.Write($"Preference '{key}' holds {e.Int.ToString(CultureInfo.InvariantCulture)}, too large a number; {defaultValue.ToString(CultureInfo.InvariantCulture)} is used instead.");
        return defaultValue;
    }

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
        // a store file that could not be read is never written over: it may hold the child's progress
        if (FilePath == null || !_dirty || ReadOnlyReason != null) return;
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

    private enum Found { Absent, Good, Damaged, Unreadable }

    private void Load()
    {
        var main = FilePath!;
        var unreadable = new List<string>();
        switch (Read(main, out var entries, out var problem))
        {
            case Found.Good:
                Use(entries);
                return;
            case Found.Unreadable:
                unreadable.Add(problem);
                break;
            case Found.Damaged:
                if (!SetAside(main, out problem)) unreadable.Add(problem);
                break;
        }
        // The main file is missing, damaged or unreadable: a finished new copy (a crash between the two renames) or
        // the last good copy. Both are read, so that one that cannot be read is never replaced by a later write.
        string? restored = null;
        foreach (var candidate in new[] { TempPath!, BackupPath! })
        {
            var found = Read(candidate, out var copy, out problem);
            if (found == Found.Unreadable) unreadable.Add(problem);
            if (found != Found.Good || restored != null) continue;
            Use(copy);
            restored = candidate;
        }
        if (unreadable.Count > 0)
        {
            ReadOnlyReason = string.Join("; ", unreadable);
            var start = restored == null ? "without the progress kept there" : $"with the last good copy '{System.IO.Path.GetFileName(restored)}'";
            _log?.Write($"Preferences cannot be read: {ReadOnlyReason}. The game starts {start}, and progress cannot be saved " +
                        "this run, so that the file that cannot be read is not overwritten.");
            return;
        }
        if (restored == null) return;
        _log?.Write($"Preferences restored from the last good copy '{System.IO.Path.GetFileName(restored)}'.");
        _dirty = true;
        Save();
    }

    /// <summary>What is in a store file: nothing, a whole store, a damaged one, or a file that cannot be read (with why, in words).</summary>
    private Found Read(string file, out Dictionary<string, Entry> entries, out string problem)
    {
        entries = new Dictionary<string, Entry>();
        problem = "";
        if (Directory.Exists(file))
        {
            problem = $"'{file}' is a folder, not a file";
            return Found.Unreadable;
        }
        if (!File.Exists(file)) return Found.Absent;
        try
        {
            return TryParse(_files.Read(file), out entries) ? Found.Good : Found.Damaged;
        }
        catch (UnauthorizedAccessException)
        {
            problem = $"'{file}' may not be read (no permission)";
        }
        catch (IOException e)
        {
            problem = $"'{file}' cannot be read ({e.Message})";
        }
        return Found.Unreadable;
    }

    /// <summary>Moves a damaged main file out of the way, kept for a person to look at; false with why when it cannot be moved.</summary>
    private bool SetAside(string main, out string problem)
    {
        problem = "";
        var aside = main + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            _files.Move(main, aside);
            _log?.Write($"Preference file is damaged; kept aside as '{System.IO.Path.GetFileName(aside)}'.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // left in place, the next write would make the damaged file the last good copy
            problem = $"'{main}' is damaged and cannot be set aside ({(e is UnauthorizedAccessException ? "no permission" : e.Message)})";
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

/// <summary>The file operations the store makes when it opens; tests put failures in between that permissions cannot make for root.</summary>
public class PreferenceFiles
{
    public virtual byte[] Read(string file) => File.ReadAllBytes(file);
    public virtual void Move(string from, string to) => File.Move(from, to, true);
}
