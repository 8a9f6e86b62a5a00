/*
 * Checks a loaded level against the spawn points, sounds, letter pictures or font, templates and
 * monsters it depends on, and turns each problem into a CheckFault. LevelDocument carries the
 * Level together with line numbers and raw attribute text that ReadLines takes from the XML, so a
 * fault can point at the stone or segment that caused it. LevelRules.Check runs the level-wide
 * rules first, then the per-segment ones, passing a zero-based segment index that is reported
 * one-based. The rules keep nothing between documents: their fields are set in the constructor,
 * and results go to the report.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Text;
using Zorbalex.Platform;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Game.Content.Checker;

/// <summary>A level document that loaded, with the lines of its segments and stones for the report.</summary>
public sealed class LevelDocument
{
    /// <summary>
    /// Zero-based place of the level; faults carry Number instead, so index 0 is reported as level
    /// 1.
    /// </summary>
    public required int Index { get; init; }
    public int Number => Index + 1;
    public required string ResourcePath { get; init; }
    /// <summary>The file, named from the content folder.</summary>
    public required string File { get; init; }
    public required Level Level { get; init; }
    /// <summary>The "CollectableMonster" text as the document has it.</summary>
    public string CollectableMonster { get; init; } = "";
    /// <summary>
    /// Line of the root element, used for level-wide faults and as the last fallback when a segment
    /// has no line of its own.
    /// </summary>
    public int RootLine { get; init; }
    /// <summary>The level's "SegmentTime" as the document gives it (the record holds the default in place of 0 or less).</summary>
    public float LevelTime { get; init; }
    /// <summary>
    /// Indexed like Level.Segments; StoneLines is indexed by segment and then by stone in the same
    /// way, so ReadLines has to keep document order.
    /// </summary>
    public int[] SegmentLines { get; init; } = Array.Empty<int>();
    public int[][] StoneLines { get; init; } = Array.Empty<int[]>();

    /// <summary>
    /// Falls back to the root line when the index lies past the recorded lines, so a report still
    /// gets a line instead of an exception.
    /// </summary>
    public int SegmentLine(int segment) => segment < SegmentLines.Length ? SegmentLines[segment] : RootLine;

    /// <summary>
    /// Falls back in two steps: a stone without a recorded line gets its segment's line, and a
    /// segment without one gets the root's.
    /// </summary>
    public int StoneLine(int segment, int stone) =>
        segment < StoneLines.Length && stone < StoneLines[segment].Length ? StoneLines[segment][stone] : SegmentLine(segment);

    /// <summary>Lines and the monster text from the document's bytes (which the game's loader has already accepted).</summary>
    public static (int Root, int[] Segments, int[][] Stones, string Monster, float LevelTime) ReadLines(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        // A document with a DTD makes the reader throw, and with no resolver nothing outside the
        // bytes is fetched.
        using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        // SetLineInfo is what makes LineOf work; without it the elements carry no positions and
        // every line would come out as 0.
        var root = XDocument.Load(reader, LoadOptions.SetLineInfo).Root!;
        var segments = new List<int>();
        var stones = new List<int[]>();
        // Named accepts a null parent and gives an empty sequence, so a document without
        // "Segments" yields empty arrays here, not an exception.
        foreach (var s in Named(Named(root, "Segments").FirstOrDefault(), "Segment"))
        {
            segments.Add(LineOf(s));
            // One array is added per segment even when it has no "Stones", which keeps the stone
            // arrays in step with the segment lines.
            stones.Add(Named(Named(s, "Stones").FirstOrDefault(), "string").Select(LineOf).ToArray());
        }
        var monster = root.Attributes().FirstOrDefault(a => a.Name.LocalName == "CollectableMonster")?.Value ?? "";
        var time = root.Attributes().FirstOrDefault(a => a.Name.LocalName == "SegmentTime")?.Value;
        // XmlConvert reads the number the same way under any culture and accepts "NaN" and "INF",
        // which CheckTime later reports. An absent attribute becomes 0, which passes as "use the
        // default".
        return (LineOf(root), segments.ToArray(), stones.ToArray(), monster, time == null ? 0 : XmlConvert.ToSingle(time));
    }

    /// <summary>
    /// Looks at direct children and compares local names, so an XML namespace or prefix on the
    /// elements makes no difference.
    /// </summary>
    private static IEnumerable<XElement> Named(XElement? parent, string name) =>
        parent == null ? Enumerable.Empty<XElement>() : parent.Elements().Where(e => e.Name.LocalName == name);

    /// <summary>
    /// Gives 0 when the node carries no line information.
    /// </summary>
    private static int LineOf(XObject o) => o is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;
}

/// <summary>The checks of one level document that need no play: spawn points, clips, pictures, templates, glyphs, winnability.</summary>
public sealed class LevelRules
{
    public const string VoiceLetters = "Sounds/Voice/Letters/";
    public const string VoiceWords = "Sounds/Voice/Words/";

    /// <summary>
    /// These extension lists only help to word a fault: once a load has failed, FindFile uses them
    /// to tell a missing file from one that cannot be read.
    /// </summary>
    private static readonly string[] PictureExtensions = { ".png" };
    private static readonly string[] SoundExtensions = { ".ogg", ".wav" };

    private readonly ContentLoader _content;
    private readonly CheckReport _report;
    private readonly IReadOnlySet<int> _spawnIds;
    /// <summary>
    /// When null, and letters are not drawn as pictures, CheckShownText skips the glyph check.
    /// </summary>
    private readonly TrueTypeCmap? _font;
    private readonly bool _pictures;

    /// <param name="font">The pack's font, or null when letters are drawn as pictures or the font is missing (reported elsewhere).</param>
    public LevelRules(ContentLoader content, CheckReport report, IReadOnlySet<int> spawnIds, TrueTypeCmap? font, bool pictureLetters)
    {
        _content = content;
        _report = report;
        _spawnIds = spawnIds;
        _font = font;
        _pictures = pictureLetters;
    }

    /// <summary>The voice clip the monster says for a segment, by the rule of its callout.</summary>
    public static string? VoiceClipPath(MonsterInputType type, string[] required) => Zorbalex.Game.Gameplay.CalloutVoice.ClipPath(type, required);

    /// <summary>How the segment set-up treats a stone value: a booster (no letter stone) or a letter stone.</summary>
    public static bool MakesBooster(Stone stone) =>
        string.Equals((stone.Value ?? "").Trim(), Stone.MonsterBoosterKeyword, StringComparison.OrdinalIgnoreCase) || Booster.ToEnum(stone.Value) != BoosterType.NONE;

    /// <summary>A stone that becomes the booster of the monster the child plays with.</summary>
    public static bool IsMonsterBooster(Stone stone) =>
        string.Equals((stone.Value ?? "").Trim(), Stone.MonsterBoosterKeyword, StringComparison.OrdinalIgnoreCase);

    /// <summary>A stone that is always created (no chance of being left out).</summary>
    public static bool AlwaysShown(Stone stone) => !(stone.ChanceToShow > 0 && stone.ChanceToShow < 100);

    public void Check(LevelDocument doc)
    {
        var level = doc.Level;
        CheckLevelTemplates(doc);
        if (level.Segments.Length == 0) Fault(doc, doc.RootLine, 0, "the level has no segments");
        // Uses the document's own time, because the Level record already holds the default in
        // place of a negative value and would hide the slip. Segment number 0 in a fault stands
        // for the level as a whole.
        CheckTime(doc, doc.RootLine, 0, "the level's SegmentTime", doc.LevelTime);
        for (var s = 0; s < level.Segments.Length; s++)
        {
            var segment = level.Segments[s];
            CheckTime(doc, doc.SegmentLine(s), s + 1, "SegmentTime", segment.SegmentTime);
            CheckSpawns(doc, s, segment);
            CheckWants(doc, s, segment, level.MonsterInputType);
            CheckVoice(doc, s, segment, level.MonsterInputType);
            CheckShownText(doc, s, segment, level.MonsterInputType);
            CheckBoosters(doc, s, segment);
        }
    }

    private void Fault(LevelDocument doc, int line, int segment, string reason) =>
        _report.Add(new CheckFault(doc.File, line, doc.Number, segment, reason));

    // ---------- spawn points ----------

    private void CheckSpawns(LevelDocument doc, int s, Segment segment)
    {
        var line = doc.SegmentLine(s);
        var n = s + 1;
        // The loader has refused a list with a piece that is not a number, so every id here was written as one.
        var free = SpawnIdList.ParseOptional(segment.SpawnIds);
        // Distinct keeps an unknown id that is listed twice from being reported twice.
        foreach (var id in free.Distinct())
            if (!_spawnIds.Contains(id)) Fault(doc, line, n, $"spawnIds names spawn point {Num(id)}, which does not exist");

        var takers = 0;
        // Maps a spawn point to the value of the first stone fixed there; later stones on that
        // point are reported against this first one.
        var standing = new Dictionary<int, string>();
        for (var i = 0; i < segment.Stones.Length; i++)
        {
            var stone = segment.Stones[i];
            var stoneLine = doc.StoneLine(s, i);
            // A stone without its own SpawnId draws from the segment's free list, so it is only
            // counted here and compared with the size of that list below.
            if (stone.SpawnId == null)
            {
                takers++;
                continue;
            }
            var ids = SpawnIdList.Parse(stone.SpawnId);
            foreach (var id in ids)
                if (!_spawnIds.Contains(id)) Fault(doc, stoneLine, n, $"stone '{stone.Value}': spawn point {Num(id)} does not exist");
            // Only a stone with exactly one id has a certain place. One listing 3 and 4 might
            // stand at either, so it takes no part in the clash checks.
            if (ids.Length != 1) continue;
            if (standing.TryGetValue(ids[0], out var other))
                Fault(doc, stoneLine, n, $"stones '{other}' and '{stone.Value}' both stand at spawn point {Num(ids[0])}");
            else
                standing[ids[0]] = stone.Value;
        }
        // A repeated id offers one point only: ids 4, 4, 7 give two points, so three takers raise
        // the fault.
        var distinctFree = free.Distinct().Count();
        if (takers > distinctFree)
            Fault(doc, line, n, $"{Num(takers)} stones take a point from spawnIds, which hands out only {Num(distinctFree)}: the rest are never made");
        // An overlap between the free list and a fixed stone matters only when some stone draws
        // from that list.
        if (takers > 0)
            foreach (var (id, value) in standing)
                if (free.Contains(id))
                    Fault(doc, line, n, $"spawnIds hands out spawn point {Num(id)}, where stone '{value}' already stands");
    }

    // ---------- times ----------

    /// <summary>A time the document gives: 0 (or none) stands for the default; NaN, a negative or an endless one is a slip.</summary>
    private void CheckTime(LevelDocument doc, int line, int segment, string what, float time)
    {
        // The finite test comes first and catches NaN and both infinities; 0 passes.
        if (float.IsFinite(time) && time >= 0) return;
        Fault(doc, line, segment, $"{what} {time.ToString(CultureInfo.InvariantCulture)} is not a time in seconds (NaN, negative or infinite)");
    }

    // ---------- what the monster wants ----------

    private void CheckWants(LevelDocument doc, int s, Segment segment, MonsterInputType type)
    {
        var line = doc.SegmentLine(s);
        var n = s + 1;
        var required = segment.MonsterRequiredLetters;
        if (required.Length == 0)
        {
            Fault(doc, line, n, "MonsterRequiredLetters is empty: the monster wants nothing");
            return;
        }
        // Boosters bear no letter, so they are left out before any counting.
        var letters = segment.Stones.Where(st => !MakesBooster(st)).ToList();
        // For letter kinds only the first required letter is eaten, so it needs one matching
        // stone; the other kinds, handled below, need a stone for every letter of the word.
        if (type.IsLetterKind())
        {
            var wanted = required[0];
            var all = letters.Count(st => st.Value == wanted);
            // Counts the stones certain to appear. Two stones with the wanted letter and a chance
            // of 50 each give all = 2 and sure = 0, which leads to the "may be left out" fault.
            var sure = letters.Count(st => st.Value == wanted && AlwaysShown(st));
            if (all == 0) Fault(doc, line, n, $"no stone bears the wanted letter '{wanted}'");
            else if (sure == 0) Fault(doc, line, n, $"every stone bearing the wanted letter '{wanted}' may be left out (chanceToShow)");
            // Further required letters are a fault only if a stone bears them. With A, B, B
            // required, B is looked at once and reported when a letter stone has the value B.
            foreach (var extra in required.Skip(1).Distinct().Where(r => r != wanted))
                if (letters.Any(st => st.Value == extra))
                    Fault(doc, line, n,
                        $"stones '{extra}' must be gone for the segment to be won, but the monster eats only '{wanted}': it cannot be won before time-out");
            if (type == MonsterInputType.LetterInWord && !segment.MonsterAllLetters.Contains("X"))
                Fault(doc, line, n, "MonsterAllLetters has no \"X\" where the missing letter goes");
            return;
        }
        // Grouping counts repeated letters. For B, O, O, K the group O needs 2: one such stone is
        // too few, two with one left to chance is uncertain, and two sure ones pass whatever else
        // is there.
        foreach (var group in required.GroupBy(r => r))
        {
            var need = group.Count();
            var all = letters.Count(st => st.Value == group.Key);
            var sure = letters.Count(st => st.Value == group.Key && AlwaysShown(st));
            if (all < need)
                Fault(doc, line, n, $"the word needs {Num(need)} stone(s) '{group.Key}' and the segment has {Num(all)}");
            else if (sure < need)
                Fault(doc, line, n, $"the word needs {Num(need)} stone(s) '{group.Key}' and some of them may be left out (chanceToShow)");
        }
    }

    // ---------- clips, pictures, glyphs ----------

    private void CheckVoice(LevelDocument doc, int s, Segment segment, MonsterInputType type)
    {
        var path = VoiceClipPath(type, segment.MonsterRequiredLetters);
        // A null path means there is no clip to check for this segment; otherwise the clip is
        // really loaded, so a damaged file is caught as well as an absent one.
        if (path == null || _content.LoadClip(path, quiet: true) != null) return;
        // a file that is there and does not read is named on a line of its own as well
        var state = _content.FindFile(path, SoundExtensions) == null ? "is missing" : "cannot be read";
        Fault(doc, doc.SegmentLine(s), s + 1, $"the voice clip '{path}' {state}");
    }

    private void CheckShownText(LevelDocument doc, int s, Segment segment, MonsterInputType type)
    {
        var n = s + 1;
        // Gathers each text to be drawn with the line to blame, so the picture and the font branch
        // below can share one list. It takes the Fix forms, not the raw values that CheckWants
        // matches on.
        var shown = new List<(string Text, int Line, string What)>();
        for (var i = 0; i < segment.Stones.Length; i++)
            if (!MakesBooster(segment.Stones[i]))
                shown.Add((segment.Stones[i].FixValue, doc.StoneLine(s, i), "stone"));
        for (var i = 0; i < segment.MonsterRequiredLetters.Length; i++)
            shown.Add((segment.GetFixRequiredLetters(i), doc.SegmentLine(s), "bubble"));
        // The "X" entries mark the gap in the word and are skipped, so no picture or glyph is
        // demanded for them.
        if (type == MonsterInputType.LetterInWord)
            for (var i = 0; i < segment.MonsterAllLetters.Length; i++)
                if (segment.MonsterAllLetters[i] != "X")
                    shown.Add((segment.GetFixAllLetters(i), doc.SegmentLine(s), "bubble"));

        if (_pictures)
        {
            foreach (var (text, line, what) in shown)
            {
                // Picture names are looked up in decomposed form: a single "é" (U+00E9) becomes
                // "e" followed by U+0301, so the file name must be spelled that way too.
                var path = "charimg/" + text.Normalize(NormalizationForm.FormD);
                if (text.Length == 0 || _content.LoadTexture(path, quiet: true) != null) continue;
                var state = _content.FindFile(path, PictureExtensions) == null ? "is missing" : "cannot be read";
                Fault(doc, line, n, $"the letter picture '{path}' for the {what} '{text}' {state}");
            }
            return;
        }
        if (_font == null) return;
        // Each missing item is a string, so a character outside the basic plane is reported as one
        // code point. X4 pads to at least four digits: "A" would read U+0041.
        foreach (var (text, line, what) in shown)
            foreach (var c in _font.Missing(text))
                Fault(doc, line, n, $"the font has no glyph for '{c}' (U+{char.ConvertToUtf32(c, 0):X4}) in the {what} '{text}'");
    }

    // ---------- templates and assets ----------

    private void CheckLevelTemplates(LevelDocument doc)
    {
        var level = doc.Level;
        // Any StoneType other than 2 uses the first path.
        var stones = level.StoneType == 2 ? GameplayTemplates.StonePath2 : GameplayTemplates.StonePath1;
        if (!TemplateExists(stones, out var why)) Fault(doc, doc.RootLine, 0, $"the stone template '{stones}' {why}");

        var name = doc.CollectableMonster;
        // No name means the level awards no monster, so the checks below have nothing to test.
        // They run from name to definition to look, each returning early because the next depends
        // on it.
        if (name.Length == 0) return;
        // Comparing with the enum's names is exact in case and refuses numeric text such as "3",
        // which Enum.TryParse would accept.
        if (!Enum.GetNames<MonsterType>().Contains(name) || name == nameof(MonsterType.NONE))
        {
            Fault(doc, doc.RootLine, 0, $"CollectableMonster \"{name}\" names no monster kind: the level awards no monster");
            return;
        }
        if (level.CollectableMonster == null)
        {
            Fault(doc, doc.RootLine, 0, $"the monster definition '{Monster.ResourceFolder}{name}' is missing");
            return;
        }
        if (GameplayTemplates.GameplayMonsterFor(_content, level.CollectableMonster) == null)
            Fault(doc, doc.RootLine, 0, $"the monster '{name}' has no gameplay look template");
    }

    private void CheckBoosters(LevelDocument doc, int s, Segment segment)
    {
        var hideCallout = doc.Level.HideCallout;
        for (var i = 0; i < segment.Stones.Length; i++)
        {
            var stone = segment.Stones[i];
            var line = doc.StoneLine(s, i);
            // Tested before the ordinary kinds, because this stone names no kind itself: its
            // booster depends on the monster in play, so every monster has to be gone through.
            if (IsMonsterBooster(stone))
            {
                CheckMonsterBooster(doc, s, line, hideCallout);
                continue;
            }
            var kind = Booster.ToEnum(stone.Value);
            foreach (var missing in BoosterAssets.Missing(_content, kind))
                Fault(doc, line, s + 1, $"the booster {stone.Value}: '{missing}' is missing");
            // ShowCallout can act only when HideCallout is above 0. At -1 the message says the
            // bubble never hides, at 0 that it hides for good.
            if (kind == BoosterType.ShowCallout && hideCallout <= 0)
                Fault(doc, line, s + 1, $"the booster ShowCallout does nothing here: the level's bubble {(hideCallout < 0 ? "never hides" : "hides for good")} (HideCallout {Num(hideCallout)})");
        }
    }

    /// <summary>
    /// The monster's booster is any monster's: every kind the monsters bring must have its content and be able to act
    /// in this level, and none may be the lose booster.
    /// </summary>
    private void CheckMonsterBooster(LevelDocument doc, int s, int line, int hideCallout)
    {
        foreach (var type in Enum.GetValues<MonsterType>())
        {
            // A monster that does not load is passed over, since without its definition there is
            // no booster to look at.
            if (type == MonsterType.NONE || Monster.Load(_content, type) is not { } monster) continue;
            var kind = monster.Booster;
            if (kind == BoosterType.NONE) continue;
            var name = Booster.StoredName(kind);
            // There is no early exit here, so a lose booster is reported and its content is still
            // checked below.
            if (kind == BoosterType.LoseSegment)
                Fault(doc, line, s + 1, $"monsterBooster: the monster {type} brings the lose booster");
            foreach (var missing in BoosterAssets.Missing(_content, kind))
                Fault(doc, line, s + 1, $"monsterBooster: the {type} monster's booster {name}: '{missing}' is missing");
            if (kind == BoosterType.ShowCallout && hideCallout <= 0)
                Fault(doc, line, s + 1, $"monsterBooster: the {type} monster's booster {name} would do nothing here: the level's bubble does not blink away (HideCallout {Num(hideCallout)})");
        }
    }

    /// <summary>Whether a registered template builds; <paramref name="why"/> says what is wrong when not.</summary>
    public bool TemplateExists(string path, out string why)
    {
        // Building a template can throw, and any exception becomes the reason text, so one broken
        // template ends up as a fault and the remaining checks still run.
        try
        {
            if (_content.LoadTemplate(path, quiet: true) != null)
            {
                why = "";
                return true;
            }
            why = "is not registered";
        }
        catch (Exception e)
        {
            why = "fails to build: " + e.Message;
        }
        return false;
    }

    /// <summary>
    /// Formats with the invariant culture, so report texts do not change with the machine's
    /// language settings.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
