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
/// registers one per scene; the letters loader fills it). <see cref="Fix"/> gives each letter its contextual form
/// (isolated, initial, medial or final) and keeps the logical order: the labels draw right-to-left text in its
/// display order. With a left-to-right pack's tables (every form the letter itself) the text comes back as it was.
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

    /// <summary>Where a letter whose form cannot be chosen is reported ("Error: " and the reason).</summary>
    public DebugLog? Log { get; set; }

    /// <summary>The joining mark (tatweel) that forces a join and is removed afterwards.</summary>
    public const char Connector = '\u0640';

    /// <summary>The diacritic marks looked through when deciding whether two letters join.</summary>
    public static readonly char[] Punctuation =
        { '\u064E', '\u064B', '\u064F', '\u064C', '\u0650', '\u064D', '\u0652', '\u0651' };

    /// <summary>Replaces every table at once: a letters document that fails to load leaves the old ones whole.</summary>
    public void SetTables(IReadOnlyDictionary<char, RtlLetter> letters, IReadOnlyList<RtlLetterReplace>? letterReplace,
        IReadOnlyList<char> exceptions, IReadOnlyList<char> superExceptions)
    {
        Letters = letters;
        LetterReplace = letterReplace;
        Exceptions = exceptions;
        SuperExceptions = superExceptions;
    }

    /// <summary>The display form of a letter or word: replacements, contextual forms, joining marks removed.</summary>
    public string Fix(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var shaped = Shape(new[] { text });
        return shaped.Count == 1 ? shaped[0].ToString() : Concat(shaped);
    }

    /// <summary>
    /// The display forms of the pieces of one word (a word's letters, each on its own stone), shaped as the whole
    /// word is, so that each piece takes the form it has inside the word. A replacement that spans two pieces (a
    /// lam-alef ligature of two stones) goes to the first piece; the second then shows nothing of its own.
    /// </summary>
    public string[] FixJoined(IReadOnlyList<string> pieces)
    {
        var shaped = Shape(pieces);
        var result = new string[pieces.Count];
        for (var i = 0; i < result.Length; i++) result[i] = shaped[i].ToString();
        return result;
    }

    private static string Concat(List<System.Text.StringBuilder> parts)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var p in parts) sb.Append(p);
        return sb.ToString();
    }

    /// <summary>The text of all pieces shaped as one, the output split back by the piece each character came from.</summary>
    private List<System.Text.StringBuilder> Shape(IReadOnlyList<string> pieces)
    {
        var chars = new List<char>();
        var owner = new List<int>();
        for (var p = 0; p < pieces.Count; p++)
            foreach (var c in pieces[p] ?? "")
            {
                chars.Add(c);
                owner.Add(p);
            }
        if (LetterReplace != null)
            foreach (var r in LetterReplace)
                Replace(chars, owner, r.From, r.To);

        var output = new List<System.Text.StringBuilder>(pieces.Count);
        for (var p = 0; p < pieces.Count; p++) output.Add(new System.Text.StringBuilder());
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c == Connector) continue;
            output[owner[i]].Append(FormAt(chars, i));
        }
        return output;
    }

    /// <summary>Every occurrence of <paramref name="from"/> replaced by <paramref name="to"/>, owned by the piece of its first character.</summary>
    private static void Replace(List<char> chars, List<int> owner, string from, string to)
    {
        if (string.IsNullOrEmpty(from)) return;
        to ??= "";
        for (var i = 0; i + from.Length <= chars.Count; i++)
        {
            var match = true;
            for (var k = 0; k < from.Length && match; k++) match = chars[i + k] == from[k];
            if (!match) continue;
            var piece = owner[i];
            chars.RemoveRange(i, from.Length);
            owner.RemoveRange(i, from.Length);
            chars.InsertRange(i, to);
            owner.InsertRange(i, Enumerable.Repeat(piece, to.Length));
            i += to.Length - 1;
        }
    }

    private char FormAt(List<char> s, int i)
    {
        var c = s[i];
        if (!Letters.TryGetValue(c, out var entry)) return c;
        var prev = JoinsPrevious(s, i);
        var next = JoinsNext(s, i);
        var form = (prev, next) switch
        {
            (true, true) => entry.M,
            (true, false) => entry.L,
            (false, true) => entry.F,
            _ => null,
        };
        if (form == null) return c;
        if (form.Length == 0)
        {
            Log?.Write($"Error: the letter '{c}' has no {(prev && next ? "medial" : prev ? "final" : "initial")} form");
            return c;
        }
        return form[0];
    }

    public static bool IsMark(char c) => Array.IndexOf(Punctuation, c) >= 0;

    private bool IsException(char c) => Contains(Exceptions, c) || Contains(SuperExceptions, c);

    private static bool Contains(IReadOnlyList<char> list, char c)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == c) return true;
        return false;
    }

    // A neighbour joins only when it is a letter of the tables or the joining mark: a space, a digit, a Latin
    // letter or a sign in between leaves the letter unjoined on that side.

    /// <summary>Whether the letter at <paramref name="i"/> joins to the letter before it, looking through diacritic marks.</summary>
    private bool JoinsPrevious(List<char> s, int i)
    {
        if (Contains(SuperExceptions, s[i])) return false;
        var j = i - 1;
        while (j >= 0 && IsMark(s[j])) j--;
        if (j < 0) return false;
        var p = s[j];
        return p == Connector || (Letters.ContainsKey(p) && !IsException(p));
    }

    /// <summary>Whether the letter at <paramref name="i"/> joins to the letter after it, looking through diacritic marks.</summary>
    private bool JoinsNext(List<char> s, int i)
    {
        if (IsException(s[i])) return false;
        var k = i + 1;
        while (k < s.Count && IsMark(s[k])) k++;
        if (k >= s.Count) return false;
        var n = s[k];
        return n == Connector || (Letters.ContainsKey(n) && !Contains(SuperExceptions, n));
    }

    /// <summary>The text without any joining mark. Needs no table: the mark is fixed.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return text.IndexOf(Connector) < 0 ? text : text.Replace(Connector.ToString(), "", StringComparison.Ordinal);
    }
}
