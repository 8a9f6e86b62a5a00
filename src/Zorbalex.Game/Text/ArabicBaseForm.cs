namespace Zorbalex.Game.Text;

/// <summary>
/// The Arabic letters and their presentation forms, to turn any joined form back into its plain letter (voice clips
/// are named by plain letters). The table is fixed: the forms' code points do not depend on the language pack.
/// </summary>
public static class ArabicBaseForm
{
    public const int ArabicBaseStart = 0x0621;
    public const int ArabicBaseEnd = 0x0668;

    /// <summary>Base letter, isolated, initial, medial and final forms, and the number of distinct forms.</summary>
    private static readonly (char Base, char Isolated, char Initial, char Medial, char Final, int Distinct)[] ArabicGlyphs =
    {
        ('\u0621', '\uFE80', '\uFE8B', '\uFE8C', '\uFE80', 3), // hamza; its initial and medial forms are yeh-hamza's
        ('\u0622', '\uFE81', '\uFE81', '\uFE82', '\uFE82', 2),
        ('\u0623', '\uFE83', '\uFE83', '\uFE84', '\uFE84', 2),
        ('\u0624', '\uFE85', '\uFE85', '\uFE86', '\uFE86', 2),
        ('\u0625', '\uFE87', '\uFE87', '\uFE88', '\uFE88', 2),
        ('\u0626', '\uFE89', '\uFE8B', '\uFE8C', '\uFE8A', 2), // its initial and medial forms are found in row 1 first
        ('\u0627', '\uFE8D', '\uFE8D', '\uFE8E', '\uFE8E', 2),
        ('\u0628', '\uFE8F', '\uFE91', '\uFE92', '\uFE90', 4),
        ('\u0629', '\uFE93', '\uFE93', '\uFE94', '\uFE94', 2),
        ('\u062A', '\uFE95', '\uFE97', '\uFE98', '\uFE96', 4),
        ('\u062B', '\uFE99', '\uFE9B', '\uFE9C', '\uFE9A', 4),
        ('\u062C', '\uFE9D', '\uFE9F', '\uFEA0', '\uFE9E', 4),
        ('\u062D', '\uFEA1', '\uFEA3', '\uFEA4', '\uFEA2', 4),
        ('\u062E', '\uFEA5', '\uFEA7', '\uFEA8', '\uFEA6', 4),
        ('\u062F', '\uFEA9', '\uFEA9', '\uFEAA', '\uFEAA', 2),
        ('\u0630', '\uFEAB', '\uFEAB', '\uFEAC', '\uFEAC', 2),
        ('\u0631', '\uFEAD', '\uFEAD', '\uFEAE', '\uFEAE', 2),
        ('\u0632', '\uFEAF', '\uFEAF', '\uFEB0', '\uFEB0', 2),
        ('\u0633', '\uFEB1', '\uFEB3', '\uFEB4', '\uFEB2', 4),
        ('\u0634', '\uFEB5', '\uFEB7', '\uFEB8', '\uFEB6', 4),
        ('\u0635', '\uFEB9', '\uFEBB', '\uFEBC', '\uFEBA', 4),
        ('\u0636', '\uFEBD', '\uFEBF', '\uFEC0', '\uFEBE', 4),
        ('\u0637', '\uFEC1', '\uFEC3', '\uFEC4', '\uFEC2', 4),
        ('\u0638', '\uFEC5', '\uFEC7', '\uFEC8', '\uFEC6', 4),
        ('\u0639', '\uFEC9', '\uFECB', '\uFECC', '\uFECA', 4),
        ('\u063A', '\uFECD', '\uFECF', '\uFED0', '\uFECE', 4),
        ('\u0641', '\uFED1', '\uFED3', '\uFED4', '\uFED2', 4),
        ('\u0642', '\uFED5', '\uFED7', '\uFED8', '\uFED6', 4),
        ('\u0643', '\uFED9', '\uFEDB', '\uFEDC', '\uFEDA', 4),
        ('\u0644', '\uFEDD', '\uFEDF', '\uFEE0', '\uFEDE', 4),
        ('\u0645', '\uFEE1', '\uFEE3', '\uFEE4', '\uFEE2', 4),
        ('\u0646', '\uFEE5', '\uFEE7', '\uFEE8', '\uFEE6', 4),
        ('\u0647', '\uFEE9', '\uFEEB', '\uFEEC', '\uFEEA', 4),
        ('\u0648', '\uFEED', '\uFEED', '\uFEEE', '\uFEEE', 2),
        ('\u064A', '\uFEF1', '\uFEF3', '\uFEF4', '\uFEF2', 4),
    };

    /// <summary>The number of rows (base letters) of the table.</summary>
    public static int RowCount => ArabicGlyphs.Length;

    /// <summary>Row <paramref name="row"/>: its base letter and every form that maps to it (repeats left in).</summary>
    public static (char Base, char[] Forms, int Distinct) Row(int row)
    {
        var r = ArabicGlyphs[row];
        return (r.Base, new[] { r.Isolated, r.Initial, r.Medial, r.Final }, r.Distinct);
    }

    /// <summary>The plain letter of one character: itself for the Arabic base block and anything not in the table.</summary>
    public static char GetBaseShape(char chr)
    {
        if (chr >= ArabicBaseStart && chr <= ArabicBaseEnd) return chr;
        foreach (var r in ArabicGlyphs)
            if (chr == r.Isolated || chr == r.Initial || chr == r.Medial || chr == r.Final) return r.Base;
        return chr;
    }

    /// <summary><see cref="GetBaseShape"/> of every character, order and length kept.</summary>
    public static string Extract(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        return string.Create(s.Length, s, static (span, src) =>
        {
            for (var i = 0; i < src.Length; i++) span[i] = GetBaseShape(src[i]);
        });
    }
}
