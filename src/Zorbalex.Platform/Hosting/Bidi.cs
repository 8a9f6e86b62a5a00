using System.Globalization;

namespace Zorbalex.Platform.Hosting;

/// <summary>Bidirectional character types, as the Unicode bidirectional algorithm names them.</summary>
public enum BidiClass
{
    L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON,
}

/// <summary>
/// The Unicode bidirectional algorithm for one line of plain text without explicit embeddings, overrides or
/// isolates (the game's texts have none): weak types (W1–W7), neutrals (N1–N2), implicit levels (I1–I2),
/// trailing white space at the paragraph's level (L1), reordering (L2) and mirrored brackets (L4). Bracket pairs
/// (N0) are resolved as plain neutrals.
/// </summary>
public static class Bidi
{
    /// <summary>The bidirectional type of a character of the Basic Multilingual Plane (Latin, Arabic, Hebrew and common signs exactly; other scripts by their general category).</summary>
    public static BidiClass ClassOf(char c)
    {
        switch (c)
        {
            case '\n' or '\r' or '\u001C' or '\u001D' or '\u001E' or '\u0085' or '\u2029': return BidiClass.B;
            case '\t' or '\u000B' or '\u001F': return BidiClass.S;
            case ' ' or '\u000C' or '\u2028': return BidiClass.WS;
            case '+' or '-' or '\u207A' or '\u207B' or '\u208A' or '\u208B' or '\u2212' or '\uFB29' or '\uFE62' or '\uFE63' or '\uFF0B' or '\uFF0D':
                return BidiClass.ES;
            case '#' or '$' or '%' or '\u00A2' or '\u00A3' or '\u00A4' or '\u00A5' or '\u00B0' or '\u00B1' or '\u0609' or '\u060A'
                or '\u066A' or '\u2030' or '\u2031' or '\u2032' or '\u2033' or '\u2034' or '\u20AC' or '\uFE5F' or '\uFE69' or '\uFE6A' or '\u2213':
                return BidiClass.ET;
            case ',' or '.' or '/' or ':' or '\u00A0' or '\u060C' or '\u202F' or '\u2044' or '\uFE50' or '\uFE52' or '\uFE55':
                return BidiClass.CS;
            case '\u200E': return BidiClass.L;
            case '\u200F': return BidiClass.R;
            case '\u061C': return BidiClass.AL;
            case '\u00B2' or '\u00B3' or '\u00B9': return BidiClass.EN;
            case '\u00AD' or '\uFEFF': return BidiClass.BN;
        }
        if (c is >= '0' and <= '9' || c is >= '\u06F0' and <= '\u06F9' || c is >= '\u2070' and <= '\u2079' && c != '\u2071' && c != '\u2072' && c != '\u2073' || c is >= '\u2080' and <= '\u2089')
            return BidiClass.EN;
        if (c is >= '\u0660' and <= '\u0669' || c is '\u066B' or '\u066C' || c is >= '\u0600' and <= '\u0605' || c == '\u06DD' || c is '\u0890' or '\u0891' || c == '\u08E2')
            return BidiClass.AN;
        if (c is >= '\u20A0' and <= '\u20CF') return BidiClass.ET;
        if (c is '\u0608' or '\u06FD' or '\u06FE') return BidiClass.AL;
        if (c < 0x20 || c is >= '\u007F' and <= '\u009F') return BidiClass.BN;
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return BidiClass.NSM;
        if (cat == UnicodeCategory.Format) return BidiClass.BN;
        if (cat == UnicodeCategory.SpaceSeparator) return BidiClass.WS;
        if (c is >= '\u0590' and <= '\u05FF' || c is >= '\u07C0' and <= '\u085F' || c is >= '\uFB1D' and <= '\uFB4F') return BidiClass.R;
        // signs and ornaments among the Arabic letters are neutral
        if (c is >= '\uFD40' and <= '\uFD4F' || c is '\uFDCF' or '\uFDFD' or '\uFDFE' or '\uFDFF') return BidiClass.ON;
        if ((c is >= '\u0600' and <= '\u06FF' || c is >= '\uFB50' and <= '\uFDFF') &&
            cat is UnicodeCategory.MathSymbol or UnicodeCategory.OtherSymbol or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation)
            return BidiClass.ON;
        if (c is >= '\u0600' and <= '\u07BF' || c is >= '\u0860' and <= '\u08FF' || c is >= '\uFB50' and <= '\uFDCF' || c is >= '\uFDF0' and <= '\uFDFF' || c is >= '\uFE70' and <= '\uFEFE')
            return BidiClass.AL;
        return cat switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter
                or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.DecimalDigitNumber
                or UnicodeCategory.LetterNumber => BidiClass.L,
            UnicodeCategory.OtherNumber => BidiClass.ON,
            _ => c is '\u00AA' or '\u00B5' or '\u00BA' ? BidiClass.L : BidiClass.ON,
        };
    }

    /// <summary>Whether a text holds any right-to-left character (reordering can change it only then).</summary>
    public static bool HasRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (ClassOf(c) is BidiClass.R or BidiClass.AL or BidiClass.AN) return true;
        return false;
    }

    /// <summary>The paragraph level of a text by its first strong character (P2, P3): 1 for right-to-left, else 0.</summary>
    public static int FirstStrongLevel(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            switch (ClassOf(c))
            {
                case BidiClass.L: return 0;
                case BidiClass.R or BidiClass.AL: return 1;
            }
        return 0;
    }

    /// <summary>The resolved embedding level of every character of one line at a paragraph level of 0 or 1.</summary>
    public static int[] Levels(ReadOnlySpan<char> text, int paragraphLevel)
    {
        var types = new BidiClass[text.Length];
        for (var i = 0; i < types.Length; i++) types[i] = ClassOf(text[i]);
        return Levels(types, paragraphLevel);
    }

    /// <summary>The resolved levels of a line given by its characters' types.</summary>
    public static int[] Levels(BidiClass[] classes, int paragraphLevel)
    {
        var n = classes.Length;
        var types = (BidiClass[])classes.Clone();
        var original = classes;
        var sos = paragraphLevel % 2 == 0 ? BidiClass.L : BidiClass.R;

        // X9: boundary neutrals behave like the character before them
        for (var i = 0; i < n; i++)
            if (types[i] == BidiClass.BN) types[i] = BidiClass.NSM;
        // W1: a mark takes the type of what it follows
        for (var i = 0; i < n; i++)
            if (types[i] == BidiClass.NSM) types[i] = i == 0 ? sos : types[i - 1];
        // W2, W3: European digits after Arabic letters are Arabic numbers; Arabic letters are right-to-left
        var lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.L or BidiClass.R or BidiClass.AL) lastStrong = t;
            else if (t == BidiClass.EN && lastStrong == BidiClass.AL) types[i] = BidiClass.AN;
        }
        for (var i = 0; i < n; i++)
            if (types[i] == BidiClass.AL) types[i] = BidiClass.R;
        // W4: one separator between two numbers of a kind joins them
        for (var i = 1; i < n - 1; i++)
        {
            var t = types[i];
            if (t == BidiClass.ES && types[i - 1] == BidiClass.EN && types[i + 1] == BidiClass.EN) types[i] = BidiClass.EN;
            else if (t == BidiClass.CS && types[i - 1] == BidiClass.EN && types[i + 1] == BidiClass.EN) types[i] = BidiClass.EN;
            else if (t == BidiClass.CS && types[i - 1] == BidiClass.AN && types[i + 1] == BidiClass.AN) types[i] = BidiClass.AN;
        }
        // W5: terminators next to European numbers are part of them
        for (var i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.ET) continue;
            var end = i;
            while (end < n && types[end] == BidiClass.ET) end++;
            var touches = (i > 0 && types[i - 1] == BidiClass.EN) || (end < n && types[end] == BidiClass.EN);
            for (var k = i; k < end; k++) types[k] = touches ? BidiClass.EN : BidiClass.ET;
            i = end - 1;
        }
        // W6: separators and terminators left over are neutral
        for (var i = 0; i < n; i++)
            if (types[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS) types[i] = BidiClass.ON;
        // W7: European numbers after left-to-right text are left-to-right
        lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.L or BidiClass.R) lastStrong = t;
            else if (t == BidiClass.EN && lastStrong == BidiClass.L) types[i] = BidiClass.L;
        }
        // N1, N2: neutrals between two of one direction take it, others the paragraph's (numbers count as right-to-left)
        var embedding = paragraphLevel % 2 == 0 ? BidiClass.L : BidiClass.R;
        for (var i = 0; i < n; i++)
        {
            if (!IsNeutral(types[i])) continue;
            var end = i;
            while (end < n && IsNeutral(types[end])) end++;
            var before = i == 0 ? sos : Strong(types[i - 1]);
            var after = end == n ? sos : Strong(types[end]);
            var resolved = before == after ? before : embedding;
            for (var k = i; k < end; k++) types[k] = resolved;
            i = end - 1;
        }
        // I1, I2
        var levels = new int[n];
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            levels[i] = paragraphLevel % 2 == 0
                ? paragraphLevel + (t == BidiClass.R ? 1 : t is BidiClass.AN or BidiClass.EN ? 2 : 0)
                : paragraphLevel + (t is BidiClass.L or BidiClass.EN or BidiClass.AN ? 1 : 0);
        }
        // L1: separators and the white space before them and at the line's end go back to the paragraph level
        var trailing = true;
        for (var i = n - 1; i >= 0; i--)
        {
            var o = original[i];
            if (o is BidiClass.S or BidiClass.B)
            {
                levels[i] = paragraphLevel;
                trailing = true;
            }
            else if (trailing && o is BidiClass.WS or BidiClass.BN) levels[i] = paragraphLevel;
            else trailing = false;
        }
        return levels;
    }

    private static bool IsNeutral(BidiClass t) => t is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON;

    private static BidiClass Strong(BidiClass t) => t == BidiClass.L ? BidiClass.L : BidiClass.R;

    /// <summary>The logical indices of a line in display order, left to right (L2).</summary>
    public static int[] VisualOrder(int[] levels)
    {
        var order = new int[levels.Length];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        if (levels.Length == 0) return order;
        var highest = levels.Max();
        var lowestOdd = levels.Where(l => l % 2 == 1).DefaultIfEmpty(highest + 1).Min();
        for (var level = highest; level >= lowestOdd; level--)
            for (var i = 0; i < order.Length; i++)
            {
                if (levels[order[i]] < level) continue;
                var end = i;
                while (end < order.Length && levels[order[end]] >= level) end++;
                Array.Reverse(order, i, end - i);
                i = end;
            }
        return order;
    }

    /// <summary>
    /// Puts combining marks back after their base in a right-to-left stretch (L3), where reordering left them before
    /// it: glyphs are drawn one after another from the left, and a mark is drawn over the glyph just before it.
    /// </summary>
    public static void MarksAfterBase(int[] order, int[] levels, ReadOnlySpan<char> text)
    {
        for (var i = 0; i < order.Length; i++)
        {
            if (levels[order[i]] % 2 == 0 || ClassOf(text[order[i]]) != BidiClass.NSM) continue;
            var end = i;
            while (end < order.Length && levels[order[end]] % 2 == 1 && ClassOf(text[order[end]]) == BidiClass.NSM) end++;
            if (end == order.Length || levels[order[end]] % 2 == 0) { i = end; continue; }
            // the marks i..end-1 belong to the base at end: base first, then the marks in their logical order
            var baseIndex = order[end];
            var marks = order[i..end];
            order[i] = baseIndex;
            for (var k = 0; k < marks.Length; k++) order[i + 1 + k] = marks[marks.Length - 1 - k];
            i = end;
        }
    }

    /// <summary>A character as drawn at a level: brackets and other mirrored pairs turn round at right-to-left levels (L4).</summary>
    public static char Mirrored(char c, int level) => level % 2 == 0 ? c : c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '\u00AB' => '\u00BB', '\u00BB' => '\u00AB', '\u2039' => '\u203A', '\u203A' => '\u2039',
        _ => c,
    };

    /// <summary>A line in display order: <paramref name="paragraphLevel"/> 0 or 1, or -1 for the level of its first strong character.</summary>
    public static string Display(string line, int paragraphLevel = -1)
    {
        if (paragraphLevel < 0) paragraphLevel = FirstStrongLevel(line);
        if (paragraphLevel == 0 && !HasRightToLeft(line)) return line;
        var levels = Levels(line, paragraphLevel);
        var order = VisualOrder(levels);
        MarksAfterBase(order, levels, line);
        var chars = new char[line.Length];
        for (var i = 0; i < order.Length; i++) chars[i] = Mirrored(line[order[i]], levels[order[i]]);
        return new string(chars);
    }
}
