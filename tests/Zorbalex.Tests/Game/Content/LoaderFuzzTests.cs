/*
 * Throws random input at the level and letters loaders and checks that it is either accepted
 * within ContentLimits or refused in the one permitted way. Built writes documents from word lists
 * by way of the recursive Element, and Mutated edits the bytes of a document that loads. The tests
 * hand these generators to CsCheck's Sample, which calls the loaders through LoadsOrIsRefused for
 * a set time on several threads. State that a load changes is therefore created inside the sampled
 * function.
 */
using System.Text;
using CsCheck;
using Zorbalex.Game.Content;
using Zorbalex.Game.Text;

namespace Zorbalex.Tests.Game.Content;

/// <summary>
/// Random documents at the level and letters loaders, for a few seconds each: built from the names and values the
/// documents use (nested at random, often unbalanced) and real documents with random bytes changed. Whatever
/// comes, a loader either gives a record within the limits or refuses with <see cref="ContentFormatException"/>;
/// no other exception gets out.
/// </summary>
public class LoaderFuzzTests
{
    /// <summary>
    /// The time goes to each Sample call separately, so the three tests together take about three
    /// times this.
    /// </summary>
    private const int Seconds = 8;
    private const int Threads = 4;

    /// <summary>
    /// Order matters: Built takes the first name as the root in about two of three documents and a
    /// random one otherwise. LetterNames follows the same rule.
    /// </summary>
    private static readonly string[] LevelNames =
        { "XMLLevel", "Segments", "Segment", "Stones", "string", "MonsterRequiredLetters", "MonsterAllLetters", "x" };
    private static readonly string[] LetterNames = { "XMLLetters", "letters", "letter", "r", "f", "m", "l", "exceptions", "superExceptions", "reaplace", "from", "to" };
    private static readonly string[] Attributes =
    {
        "monsterInputType", "SegmentTime", "spawnIds", "spawnId", "HideCallout", "ShuffleSegment", "StoneType", "LettersGroup",
        "CollectableMonster", "delayIn", "delayRepet", "speed", "hideAfter", "loop", "hideAfterBlinks", "chanceToShow", "bonusScore",
    };
    /// <summary>
    /// Written into attributes without escaping. Some are out of range, as 1e40 is for a float and
    /// 99999999999 for an int; others break the XML itself, such as the undeclared entity &amp;lol;
    /// and the forbidden character &amp;#0;.
    /// </summary>
    private static readonly string[] Values =
    {
        "", "0", "-1", "1.5", "NaN", "INF", "-INF", "1e40", "99999999999", "true", "yes", "1", "Letter", "Word", "SoundLetter", "Magnet",
        "NONE", "1,2", "1,,2", " 3 ", ",", "x", "&amp;", "&#x627;", "&#0;", "&lol;", "ا", "monsterBooster", "BoosterFire", "FreezeTime",
    };
    /// <summary>
    /// Also written raw, so the CDATA section and the comment reach the parser as markup, not as
    /// text.
    /// </summary>
    private static readonly string[] Texts = { "a", "sh", "X", "", "  ", "monsterBooster", "BoosterFire", "ﻻ", "&lt;", "<![CDATA[<x>]]>", "<!-- c -->", "\u200f" };

    /// <summary>
    /// Has to load unchanged, as the test asserts before mutating it; otherwise the edits would
    /// start from a document that is refused anyway.
    /// </summary>
    private const string GoodLevel =
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<XMLLevel monsterInputType=\"LetterInWord\" HideCallout=\"2\" SegmentTime=\"12\" CollectableMonster=\"Fire\">\n" +
        "<Segments>\n<Segment spawnIds=\"1,2,3\" SegmentTime=\"9.5\">\n<Stones><string spawnId=\"4,5\" speed=\"100\" loop=\"true\">a</string><string>b</string>" +
        "<string bonusScore=\"300\">BoosterBonus</string></Stones>\n<MonsterRequiredLetters><string>a</string></MonsterRequiredLetters>\n" +
        "<MonsterAllLetters><string>c</string><string>X</string><string>t</string></MonsterAllLetters>\n</Segment>\n</Segments>\n</XMLLevel>\n";

    private const string GoodLetters =
        "<XMLLetters>\n<letters><letter><r>ب</r><f>ﺑ</f><m>ﺒ</m><l>ﺐ</l></letter><letter><r>ا</r><f>ا</f><m>ﺎ</m><l>ﺎ</l></letter></letters>\n" +
        "<exceptions><l>ا</l></exceptions><superExceptions><l>ء</l></superExceptions>\n<reaplace><letter><from>لا</from><to>ﻻ</to></letter></reaplace>\n</XMLLetters>";

    /// <summary>A document from the names and values the loaders know, nested at random; some tags are left open or closed twice.</summary>
    private static Gen<string> Built(string[] names) =>
        Gen.Int.Select(seed =>
        {
            // All choices come from this one seed, so the same seed builds the same document
            // again.
            var random = new Random(seed);
            var sb = new StringBuilder();
            if (random.Next(4) == 0) sb.Append("<?xml version=\"1.0\"?>\n");
            Element(sb, random, names, random.Next(3) == 0 ? names[random.Next(names.Length)] : names[0], 0);
            return sb.ToString();
        });

    private static void Element(StringBuilder sb, Random random, string[] names, string name, int depth)
    {
        sb.Append('<').Append(name);
        // Adds up to three attributes. The same name can be drawn twice, which XML does not allow,
        // so this too yields documents to refuse.
        for (var a = random.Next(4); a > 0; a--)
            sb.Append(' ').Append(Attributes[random.Next(Attributes.Length)]).Append("=\"").Append(Values[random.Next(Values.Length)]).Append('"');
        if (random.Next(6) == 0)
        {
            sb.Append(" />");
            return;
        }
        sb.Append('>');
        // Up to five children on the top three levels and up to two below, about a third of them
        // text. Past depth 20 there are none, which bounds the recursion.
        var children = depth > 20 ? 0 : random.Next(depth < 3 ? 6 : 3);
        for (var i = 0; i < children; i++)
        {
            if (random.Next(3) == 0) sb.Append(Texts[random.Next(Texts.Length)]);
            else Element(sb, random, names, names[random.Next(names.Length)], depth + 1);
            if (random.Next(3) == 0) sb.Append('\n');
        }
        // One element in 40 stays open and one in 40 is closed with a random name, which may
        // happen to be the right one. The rate is low so that many documents remain well-formed
        // and get past the XML parser.
        var close = random.Next(40);
        if (close == 0) return; // left open
        sb.Append("</").Append(close == 1 ? names[random.Next(names.Length)] : name).Append('>');
    }

    /// <summary>A real document with a few bytes changed, put in or taken out.</summary>
    private static Gen<byte[]> Mutated(string document)
    {
        var original = Encoding.UTF8.GetBytes(document);
        // The upper bound is the length itself, so an insertion can also land after the last byte.
        // One to eight edits are made per document.
        return Gen.Select(Gen.Int[0, original.Length], Gen.Int[0, 3], Gen.Byte).Array[1, 8].Select(edits =>
        {
            // A copy per sample, since original is shared by all samples and threads.
            var bytes = new List<byte>(original);
            foreach (var (at, kind, b) in edits)
            {
                // Earlier removals may have made the list shorter than the drawn position, so it
                // is pulled back to the end.
                var i = Math.Min(at, bytes.Count);
                // Kind 0 inserts, 1 removes, and 2 and 3 both overwrite, which makes overwriting
                // twice as likely. At the very end removing and overwriting do nothing.
                if (kind == 0) bytes.Insert(i, b);
                else if (i < bytes.Count && kind == 1) bytes.RemoveAt(i);
                else if (i < bytes.Count) bytes[i] = b;
            }
            return bytes.ToArray();
        });
    }

    /// <summary>
    /// Catches ContentFormatException alone; any other exception, a failed assertion in load
    /// included, passes through and fails the sample.
    /// </summary>
    private static void LoadsOrIsRefused(Action load)
    {
        try
        {
            load();
        }
        catch (ContentFormatException e)
        {
            Assert.False(string.IsNullOrWhiteSpace(e.Reason));
            // The input can hold control characters, and none of them may turn up in the message.
            Assert.DoesNotContain(e.Message, char.IsControl);
        }
    }

    private static void WithinLimits(IReadOnlyCollection<Segment> segments)
    {
        Assert.InRange(segments.Count, 0, ContentLimits.MaxSegments);
        foreach (var s in segments)
        {
            Assert.InRange(s.Stones.Length, 0, ContentLimits.MaxStonesPerSegment);
            Assert.All(s.Stones, st => Assert.InRange(st.Value.Length, 0, ContentLimits.MaxTextLength));
            // A null SpawnId means none was given; any other text must still pass the strict
            // parser after loading. The last argument shows the offending text on failure.
            Assert.All(s.Stones, st => Assert.True(st.SpawnId == null || SpawnIdList.TryParseStrict(st.SpawnId, out _, out _), st.SpawnId));
        }
    }

    [Fact]
    public void Built_level_documents_load_or_are_refused()
    {
        Built(LevelNames).Sample(xml => LoadsOrIsRefused(() => WithinLimits(XmlLevel.SerializeLevelFromXml(1, "fuzz", new StringReader(xml)).Segments)),
            time: Seconds, threads: Threads);
    }

    [Fact]
    public void Level_documents_with_bytes_changed_load_or_are_refused()
    {
        Assert.Single(XmlLevel.SerializeLevelFromXml(1, "good", new StringReader(GoodLevel)).Segments);
        // Works on bytes, not a string, so edits that break the UTF-8 encoding reach the loader as
        // well.
        Mutated(GoodLevel).Sample(bytes => LoadsOrIsRefused(() => WithinLimits(XmlLevel.Bind("fuzz", new XmlValues("fuzz").Load(bytes)).Segments!)),
            time: Seconds, threads: Threads);
    }

    [Fact]
    public void Letters_documents_built_or_with_bytes_changed_load_or_are_refused()
    {
        // Runs outside LoadsOrIsRefused, so a refusal of the unchanged document fails the test.
        XmlLetters.SerializeLevelFromXml("good", new StringReader(GoodLetters), new Rtl());
        var built = Built(LetterNames).Select(Encoding.UTF8.GetBytes);
        Gen.OneOf(built, Mutated(GoodLetters)).Sample(bytes => LoadsOrIsRefused(() =>
        {
            // New for each sample, because Apply changes the tables and samples run in parallel.
            var tables = new Rtl();
            XmlLetters.Apply(XmlLetters.Bind("fuzz", new XmlValues("fuzz").Load(bytes)), tables);
            // the tables the game shapes text with take what was loaded
            tables.Fix("سلام لا ب");
        }), time: Seconds, threads: Threads);
    }
}
