using System.Globalization;

namespace Zorbalex.Tests.Support;

/// <summary>
/// Debian's copy of the Unicode Character Database (the unicode-data package), read as an oracle the project did
/// not write: joining types, presentation-form decompositions, bidirectional classes and the bidi test lines.
/// </summary>
public static class UnicodeData
{
    public const string Folder = "/usr/share/unicode";
    public const string Missing = "the Unicode Character Database is not installed (apt-get install unicode-data puts it in " + Folder + ")";

    public static bool Installed => File.Exists(Path.Combine(Folder, "ArabicShaping.txt")) && File.Exists(Path.Combine(Folder, "UnicodeData.txt"));

    private static readonly Lazy<Dictionary<int, char>> JoiningTypes = new(() =>
    {
        var map = new Dictionary<int, char>();
        foreach (var f in Fields("ArabicShaping.txt"))
            map[int.Parse(f[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture)] = f[2].Trim()[0];
        return map;
    });

    private static readonly Lazy<Dictionary<int, string[]>> Records = new(() =>
    {
        var map = new Dictionary<int, string[]>();
        foreach (var f in Fields("UnicodeData.txt"))
            map[int.Parse(f[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture)] = f;
        return map;
    });

    /// <summary>Joining type: U, D, R, L, C or T; an unlisted mark or format character is transparent, anything else non-joining.</summary>
    public static char JoiningType(char c)
    {
        if (JoiningTypes.Value.TryGetValue(c, out var t)) return t;
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format ? 'T' : 'U';
    }

    /// <summary>A compatibility decomposition such as "&lt;initial&gt; 0628" as (form, characters); none for others.</summary>
    public static (string Form, string Chars)? Decomposition(char c)
    {
        if (!Records.Value.TryGetValue(c, out var f) || !f[5].StartsWith('<')) return null;
        var end = f[5].IndexOf('>');
        var chars = string.Concat(f[5][(end + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(h => (char)int.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
        return (f[5][1..end], chars);
    }

    /// <summary>The bidirectional class of an assigned character; none for an unassigned one.</summary>
    public static string? BidiClass(int c) => Records.Value.TryGetValue(c, out var f) ? f[4] : null;

    public static IEnumerable<int> Assigned => Records.Value.Keys;

    public static IEnumerable<string[]> Fields(string file)
    {
        foreach (var line in File.ReadLines(Path.Combine(Folder, file)))
        {
            var text = line.Split('#')[0];
            if (text.Trim().Length == 0) continue;
            yield return text.Split(';');
        }
    }
}

/// <summary>A fact that needs the Unicode Character Database, skipped with the reason where it is not installed.</summary>
public sealed class UnicodeDataFactAttribute : FactAttribute
{
    public UnicodeDataFactAttribute()
    {
        if (!UnicodeData.Installed) Skip = UnicodeData.Missing;
    }
}
