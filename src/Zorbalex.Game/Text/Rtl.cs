using Zorbalex.Platform.Core;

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
/// Display forms of letters and words, over the scene's tables from the letters document (the content setup
/// registers one per scene; the letters loader fills it). Contextual shaping of right-to-left scripts is not done
/// yet: <see cref="Fix"/> gives its text unchanged, which is the right answer for left-to-right packs.
/// </summary>
public sealed class Rtl
{
    private static readonly IReadOnlyDictionary<char, RtlLetter> NoLetters = new Dictionary<char, RtlLetter>();

    /// <summary>The scene's tables; throws naming them when the scene has none.</summary>
    public static Rtl Instance => Scene.CurrentInstance<Rtl>();

    /// <summary>Letter forms keyed by the first character of the plain form.</summary>
    public IReadOnlyDictionary<char, RtlLetter> Letters { get; private set; } = NoLetters;
    /// <summary>Replacements applied in order before shaping; null when the document has none.</summary>
    public IReadOnlyList<RtlLetterReplace>? LetterReplace { get; private set; }
    /// <summary>Letters that join only to the preceding letter.</summary>
    public IReadOnlyList<char> Exceptions { get; private set; } = Array.Empty<char>();
    /// <summary>Letters that join to nothing.</summary>
    public IReadOnlyList<char> SuperExceptions { get; private set; } = Array.Empty<char>();

    /// <summary>The joining mark (tatweel) that forces a join and is removed afterwards.</summary>
    public const char Connector = '\u0640';

    /// <summary>Replaces every table at once: a letters document that fails to load leaves the old ones whole.</summary>
    public void SetTables(IReadOnlyDictionary<char, RtlLetter> letters, IReadOnlyList<RtlLetterReplace>? letterReplace,
        IReadOnlyList<char> exceptions, IReadOnlyList<char> superExceptions)
    {
        Letters = letters;
        LetterReplace = letterReplace;
        Exceptions = exceptions;
        SuperExceptions = superExceptions;
    }

    /// <summary>The display form of a letter or word.</summary>
    public string Fix(string? text) => text ?? "";

    /// <summary>The text without any joining mark. Needs no table: the mark is fixed.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return text.IndexOf(Connector) < 0 ? text : text.Replace(Connector.ToString(), "", StringComparison.Ordinal);
    }
}
