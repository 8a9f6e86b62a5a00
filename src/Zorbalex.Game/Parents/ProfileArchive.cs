using System.Globalization;
using System.Text;
using System.Text.Json;
using Zorbalex.Game.Services;
using Zorbalex.Game.Services.Assessments;
using Zorbalex.Platform.Storage;

namespace Zorbalex.Game.Parents;

/// <summary>
/// One profile as a file a parent can keep or take to another computer: its progress and settings (every preference
/// entry of the profile) and its events, in one JSON document. The profile number inside keys is written as "#", so
/// a file can be read into any profile. A file read in is outside input: it is checked whole before anything changes.
/// </summary>
public static class ProfileArchive
{
    public const string Format = "zorbalex-profile";
    public const int Version = 1;
    public const long MaxFileBytes = 32L * 1024 * 1024;
    public const int MaxEvents = 500_000;
    public const int MaxEntries = 5000;
    private const int MaxKey = 200;
    private const int MaxText = 2000;
    private const int MaxParameters = 16;
    private const int MaxName = 64;

    /// <summary>
    /// The forms of the preference keys that belong to a profile: "#" stands for its number. Another part that keeps
    /// per-profile entries adds its form here, so that they are exported and erased with the rest. A form ending in
    /// "_" takes every key it starts; any other is one key.
    /// </summary>
    public static readonly string[] KeyForms =
    {
        "U_#_", // progress, settings, monsters
        "#_numSessions", "#_totalPlayTime", "#_LastPlayed", // sessions
        "uuid#", // the identifier
    };

    /// <summary>The key with its profile number as "#", when it belongs to <paramref name="profile"/>; none otherwise.</summary>
    public static string? Template(string key, int profile)
    {
        var p = profile.ToString(CultureInfo.InvariantCulture);
        foreach (var prefix in KeyForms)
        {
            var real = prefix.Replace("#", p, StringComparison.Ordinal);
            var exact = !prefix.EndsWith('_');
            if (exact ? key == real : key.StartsWith(real, StringComparison.Ordinal)) return prefix + key[real.Length..];
        }
        if (AssessmentKeys.BelongsTo(key, profile)) return "u#" + key[(1 + p.Length)..];
        return null;
    }

    /// <summary>The key of a template for <paramref name="profile"/>; none when the template is of no known form.</summary>
    public static string? KeyFor(string template, int profile)
    {
        if (template.Length is 0 or > MaxKey || template.Count(c => c == '#') != 1) return null;
        foreach (var ch in template)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '_' or '#' or '-')) return null;
        var key = template.Replace("#", profile.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return Template(key, profile) == template ? key : null;
    }

    public static List<string> KeysOf(PreferenceStore prefs, int profile) => prefs.Keys.Where(k => Template(k, profile) != null).ToList();

    // ---------- export ----------

    public static byte[] Export(PreferenceStore prefs, IEnumerable<AnalyticsEvent> events, int profile, DateTime now)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteString("exported", now.ToString("o", CultureInfo.InvariantCulture));
            w.WriteNumber("profile", profile);
            w.WriteStartObject("preferences");
            foreach (var key in KeysOf(prefs, profile).Order(StringComparer.Ordinal))
            {
                w.WriteStartObject(Template(key, profile)!);
                // the store answers the default for another kind: a text is told by an impossible default, a float by NaN
                const string none = "\u0001";
                var text = prefs.GetString(key, none);
                var number = prefs.GetFloat(key, float.NaN);
                if (text != none) w.WriteString("s", text);
                else if (!float.IsNaN(number)) w.WriteNumber("f", number);
                else w.WriteNumber("i", prefs.GetInt(key));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartArray("events");
            foreach (var e in events)
            {
                w.WriteStartObject();
                w.WriteString("time", e.Time.ToString(SqliteEventStore.TimeFormat, CultureInfo.InvariantCulture));
                w.WriteString("name", e.Name);
                w.WriteStartObject("parameters");
                foreach (var p in e.Parameters)
                {
                    switch (p.Kind)
                    {
                        case AnalyticsValueKind.Integer: w.WriteNumber(p.Name, p.Integer); break;
                        case AnalyticsValueKind.Float when double.IsFinite(p.Float): w.WriteNumber(p.Name, p.Float); break;
                        case AnalyticsValueKind.Float: w.WriteNull(p.Name); break;
                        default: w.WriteString(p.Name, p.Text); break;
                    }
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    // ---------- import ----------

    /// <summary>What a checked file holds, ready to be written into a profile.</summary>
    public sealed record Contents(List<(string Template, char Kind, long Int, float Float, string? Text)> Entries, List<(DateTime Time, string Name, List<AnalyticsParameter> Parameters)> Events);

    /// <summary>Reads and checks a file; none, with the reason, when anything in it is not as this program writes it.</summary>
    public static Contents? Read(byte[] bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length > MaxFileBytes) return Fail(out problem, "the file is larger than " + (MaxFileBytes >> 20) + " MB");
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 6 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
                return Fail(out problem, "it is not a profile file of this game");
            if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32(out var version) || version != Version)
                return Fail(out problem, "it is of another version of the file");
            if (!root.TryGetProperty("preferences", out var prefs) || prefs.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
                return Fail(out problem, "it has no preferences or no events");
            var contents = new Contents(new(), new());
            foreach (var p in prefs.EnumerateObject())
            {
                if (contents.Entries.Count >= MaxEntries) return Fail(out problem, "it has too many entries");
                if (KeyFor(p.Name, 0) == null) return Fail(out problem, "the entry '" + Shorten(p.Name) + "' is not one of a profile");
                var value = p.Value;
                if (value.ValueKind != JsonValueKind.Object || value.EnumerateObject().Count() != 1) return Fail(out problem, "the entry '" + Shorten(p.Name) + "' has no single value");
                var only = value.EnumerateObject().First();
                switch (only.Name)
                {
                    case "i" when only.Value.TryGetInt32(out var i): contents.Entries.Add((p.Name, 'i', i, 0, null)); break;
                    case "f" when only.Value.TryGetSingle(out var x) && float.IsFinite(x): contents.Entries.Add((p.Name, 'f', 0, x, null)); break;
                    case "s" when only.Value.ValueKind == JsonValueKind.String && only.Value.GetString()!.Length <= MaxText:
                        contents.Entries.Add((p.Name, 's', 0, 0, only.Value.GetString()));
                        break;
                    default: return Fail(out problem, "the entry '" + Shorten(p.Name) + "' has a value of the wrong kind");
                }
            }
            foreach (var e in events.EnumerateArray())
            {
                if (contents.Events.Count >= MaxEvents) return Fail(out problem, "it has too many events");
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.String
                    || !DateTime.TryParseExact(t.GetString(), SqliteEventStore.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)
                    || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || !IsName(n.GetString()!)
                    || !e.TryGetProperty("parameters", out var ps) || ps.ValueKind != JsonValueKind.Object)
                    return Fail(out problem, "event " + contents.Events.Count + " is not a time, a name and parameters");
                var parameters = EventHistory.Parameters(ps);
                if (parameters == null || parameters.Count > MaxParameters || parameters.Any(x => !IsName(x.Name) || (x.Text?.Length ?? 0) > MaxText))
                    return Fail(out problem, "event " + contents.Events.Count + " has parameters of the wrong kind");
                contents.Events.Add((time, n.GetString()!, parameters));
            }
            return contents;
        }
        catch (JsonException e)
        {
            return Fail(out problem, "it is not JSON (" + e.Message + ")");
        }
    }

    private static bool IsName(string s) => s.Length is > 0 and <= MaxName && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    private static string Shorten(string s) => s.Length > 40 ? s[..40] + "…" : s;

    private static Contents? Fail(out string? problem, string why)
    {
        problem = why;
        return null;
    }

    /// <summary>Erases <paramref name="profile"/> and writes the checked contents into it.</summary>
    public static void Write(Contents contents, PreferenceStore prefs, IAnalyticsService? service, int profile)
    {
        Erase(prefs, service, profile);
        foreach (var (template, kind, i, f, text) in contents.Entries)
        {
            var key = KeyFor(template, profile)!;
            switch (kind)
            {
                case 'i': prefs.SetInt(key, (int)i); break;
                case 'f': prefs.SetFloat(key, f); break;
                default: prefs.SetString(key, text ?? ""); break;
            }
        }
        foreach (var (time, name, parameters) in contents.Events) service?.LogEvent(new AnalyticsEvent(time, profile, name, parameters));
    }

    /// <summary>Deletes the profile's progress, settings, identifier and events, for good.</summary>
    public static void Erase(PreferenceStore prefs, IAnalyticsService? service, int profile)
    {
        foreach (var key in KeysOf(prefs, profile)) prefs.DeleteKey(key);
        EventHistory.Erase(service, profile);
    }

    /// <summary>A file name for an export: the profile and the time, safe in any folder.</summary>
    public static string FileName(int profile, DateTime now) =>
        "zorbalex-profile-" + (profile + 1).ToString(CultureInfo.InvariantCulture) + "-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json";

    public static string Describe(Contents c) =>
        new StringBuilder().Append(c.Entries.Count).Append(" entries and ").Append(c.Events.Count).Append(" events").ToString();
}
