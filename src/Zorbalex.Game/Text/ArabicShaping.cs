using System.Text;

namespace Zorbalex.Game.Text;

/// <summary>
/// Arabic shaping of a fixed text that needs no letters document (a screen's title, a caption): the built-in
/// tables of the Arabic letters (<see cref="ArabicBaseForm"/>, alef maksura and the lam-alef ligatures), with the
/// options of keeping the diacritic marks and of showing digits as Arabic-Indic digits.
/// </summary>
public static class ArabicShaping
{
    // never handed out: nothing can change the tables every label shares
    private static readonly Lazy<Rtl> Tables = new(Build);

    /// <summary>A copy of the built-in tables of the Arabic letters, as a letters document of an Arabic pack gives them.</summary>
    public static Rtl BuiltIn() => Build();

    /// <summary>The display form of <paramref name="text"/>, logical order kept.</summary>
    public static string Shape(string? text, bool tashkeel = true, bool hinduNumbers = true)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!tashkeel && IsDiacritic(c)) continue;
            sb.Append(hinduNumbers && c is >= '0' and <= '9' ? (char)('\u0660' + (c - '0')) : c);
        }
        return Tables.Value.Fix(sb.ToString());
    }

    /// <summary>The Arabic diacritic marks: the short vowels, tanwin, shadda, sukun and the marks around them.</summary>
    public static bool IsDiacritic(char c) => c is >= '\u064B' and <= '\u065F' || c == '\u0670' || c is >= '\u0610' and <= '\u061A' || c is >= '\u06D6' and <= '\u06ED';

    /// <summary>The lam-alef ligatures: lam followed by an alef becomes one letter, isolated or final.</summary>
    public static readonly (string From, char Isolated, char Final)[] LamAlef =
    {
        ("\u0644\u0622", '\uFEF5', '\uFEF6'),
        ("\u0644\u0623", '\uFEF7', '\uFEF8'),
        ("\u0644\u0625", '\uFEF9', '\uFEFA'),
        ("\u0644\u0627", '\uFEFB', '\uFEFC'),
    };

    private static Rtl Build()
    {
        var letters = new Dictionary<char, RtlLetter>();
        var exceptions = new List<char>();
        var superExceptions = new List<char>();
        for (var r = 0; r < ArabicBaseForm.RowCount; r++)
        {
            var (b, forms, _) = ArabicBaseForm.Row(r);
            // hamza stands alone; its row's initial and medial forms belong to yeh with hamza above
            if (b == '\u0621')
            {
                letters[b] = Letter(b, forms[0], forms[0], forms[0]);
                superExceptions.Add(b);
                continue;
            }
            letters[b] = Letter(b, forms[1], forms[2], forms[3]);
            // a letter whose initial form is its isolated one joins only to the letter before it
            if (forms[1] == forms[0]) exceptions.Add(b);
        }
        // alef maksura ends words; it joins on both sides as yeh does
        letters['\u0649'] = Letter('\u0649', '\uFBE8', '\uFBE9', '\uFEF0');
        var replace = new List<RtlLetterReplace>();
        foreach (var (from, isolated, final) in LamAlef)
        {
            letters[isolated] = Letter(isolated, isolated, final, final);
            exceptions.Add(isolated);
            replace.Add(new RtlLetterReplace { From = from, To = isolated.ToString() });
        }
        var rtl = new Rtl();
        rtl.SetTables(letters, replace, exceptions, superExceptions);
        return rtl;
    }

    private static RtlLetter Letter(char r, char f, char m, char l) =>
        new() { R = r.ToString(), F = f.ToString(), M = m.ToString(), L = l.ToString() };
}

/// <summary>A 2D text label's fixed right-to-left text: shaped once when the component starts.</summary>
public sealed class FixGuiTextCs : Zorbalex.Platform.Core.Component
{
    public string Text = "";
    /// <summary>Keep the diacritic marks.</summary>
    public bool Tashkeel = true;
    /// <summary>Show digits as Arabic-Indic digits.</summary>
    public bool HinduNumbers = true;

    protected override void Start() => FixedText.Apply(GameObject, Text, Tashkeel, HinduNumbers);
}

/// <summary>The twin of <see cref="FixGuiTextCs"/> for a label placed in the play field.</summary>
public sealed class Fix3dTextCs : Zorbalex.Platform.Core.Component
{
    public string Text = "";
    public bool Tashkeel = true;
    public bool HinduNumbers = true;

    protected override void Start() => FixedText.Apply(GameObject, Text, Tashkeel, HinduNumbers);
}

internal static class FixedText
{
    public static void Apply(Zorbalex.Platform.Core.GameObject o, string text, bool tashkeel, bool hinduNumbers)
    {
        var label = o.GetComponent<Zorbalex.Platform.UI.Label>();
        if (label == null) return;
        label.Text = ArabicShaping.Shape(text, tashkeel, hinduNumbers);
        label.RightToLeft = true;
    }
}
