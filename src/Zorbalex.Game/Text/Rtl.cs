namespace Zorbalex.Game.Text;

/// <summary>One entry of the letters document: plain, initial, medial and final forms (each used by its first character).</summary>
public sealed class RtlLetter
{
    public string R = "";
    public string F = "";
    public string M = "";
    public string L = "";
}

/// <summary>A text replacement applied before shaping (for example a two-letter ligature).</summary>
public sealed class RtlLetterReplace
{
    public string From = "";
    public string To = "";
}

/// <summary>
/// Display forms of letters and words. The tables come from the letters document. Contextual shaping of
/// right-to-left scripts is not done yet: <see cref="Fix"/> gives its text unchanged, which is the right
/// answer for left-to-right packs.
/// </summary>
public static class Rtl
{
    /// <summary>Letter forms keyed by the first character of the plain form.</summary>
    public static Dictionary<char, RtlLetter> Letters = new();
    /// <summary>Replacements applied in order before shaping; null when the document has none.</summary>
    public static List<RtlLetterReplace>? LetterReplace;
    /// <summary>Letters that join only to the preceding letter.</summary>
    public static List<char> Exceptions = new();
    /// <summary>Letters that join to nothing.</summary>
    public static List<char> SuperExceptions = new();

    /// <summary>The joining mark (tatweel) that forces a join and is removed afterwards.</summary>
    public const char Connector = '\u0640';

    /// <summary>The display form of a letter or word.</summary>
    public static string Fix(string? text) => text ?? "";

    /// <summary>The text without any joining mark.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return text.IndexOf(Connector) < 0 ? text : text.Replace(Connector.ToString(), "", StringComparison.Ordinal);
    }
}
