namespace Zorbalex.Game.Text;

/// <summary>One entry of the letters document: plain, initial, medial and final forms (each used by its first character).</summary>
public sealed class RTLLetter
{
    public string r = "";
    public string f = "";
    public string m = "";
    public string l = "";
}

/// <summary>A text replacement applied before shaping (for example a two-letter ligature).</summary>
public sealed class RTLLetterReaplce
{
    public string from = "";
    public string to = "";
}

/// <summary>
/// Display forms of letters and words. The tables come from the letters document. Contextual shaping of
/// right-to-left scripts is not done yet: <see cref="Fix"/> gives its text unchanged, which is the right
/// answer for left-to-right packs.
/// </summary>
public static class RTL
{
    /// <summary>Letter forms keyed by the first character of the plain form.</summary>
    public static Dictionary<char, RTLLetter> letters = new();
    /// <summary>Replacements applied in order before shaping; null when the document has none.</summary>
    public static List<RTLLetterReaplce>? letterReaplace;
    /// <summary>Letters that join only to the preceding letter.</summary>
    public static List<char> exceptions = new();
    /// <summary>Letters that join to nothing.</summary>
    public static List<char> superExceptions = new();

    /// <summary>The joining mark (tatweel) that forces a join and is removed afterwards.</summary>
    public const char connector = '\u0640';

    /// <summary>The display form of a letter or word.</summary>
    public static string Fix(string? text) => text ?? "";

    /// <summary>The text without any joining mark.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return text.IndexOf(connector) < 0 ? text : text.Replace(connector.ToString(), "", StringComparison.Ordinal);
    }
}
