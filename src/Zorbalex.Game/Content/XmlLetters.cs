using System.Collections;
using System.Xml.Linq;
using Zorbalex.Game.Text;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Content;

/// <summary>The shape of the letters document (letter forms, joining exceptions, replacements) and its mapping to a scene's <see cref="Rtl"/> tables.</summary>
public sealed class XmlLetters
{
    public List<RtlLetter> Letters = new();
    public List<string> Exceptions = new();
    public List<string> SuperExceptions = new();
    /// <summary>Null when the document has no "reaplace" list.</summary>
    public List<RtlLetterReplace>? LetterReplace;

    /// <summary>Stepwise: read the resource, wait a frame, map it into the scene's tables, wait a frame. A fault is logged and ends the load.</summary>
    public static IEnumerator LoadFromResources(string path, LoadResult? result = null)
    {
        var tables = Rtl.Instance;
        var (file, bytes) = XmlLevel.Read(path);
        if (bytes == null)
        {
            XmlLevel.Fail(result, new ContentFormatException(file, 0, "the letters document does not exist"));
            yield break;
        }
        yield return null;
        try
        {
            Apply(Bind(file, new XmlValues(file).Load(bytes)), tables);
        }
        catch (ContentFormatException e)
        {
            XmlLevel.Fail(result, e);
            yield break;
        }
        yield return null;
    }

    /// <summary>Binds the document and fills <paramref name="tables"/>. Throws <see cref="ContentFormatException"/>.</summary>
    public static XmlLetters SerializeLevelFromXml(string path, TextReader reader, Rtl tables)
    {
        var shape = Bind(path, new XmlValues(path).Load(reader));
        Apply(shape, tables);
        return shape;
    }

    /// <summary>Fills a scene's right-to-left tables from a bound document.</summary>
    public static void Apply(XmlLetters shape, Rtl tables)
    {
        var map = new Dictionary<char, RtlLetter>();
        foreach (var l in shape.Letters) map[l.R[0]] = l;
        tables.SetTables(map, shape.LetterReplace, shape.Exceptions.Select(e => e[0]).ToArray(), shape.SuperExceptions.Select(e => e[0]).ToArray());
    }

    /// <summary>The document bound to the shape, with the checks the tables need (unique non-empty keys, non-empty exception entries).</summary>
    public static XmlLetters Bind(string path, XDocument doc)
    {
        var v = new XmlValues(path);
        var root = doc.Root ?? throw new ContentFormatException(path, 0, "the document has no root element");
        if (root.Name.LocalName != "XMLLetters")
            throw v.Fault(root, $"root element is <{root.Name.LocalName}>, expected <XMLLetters>");
        var shape = new XmlLetters();

        var letters = XmlValues.Child(root, "letters") ?? throw v.Fault(root, "the document has no <letters> list");
        var keys = new Dictionary<char, int>();
        foreach (var le in XmlValues.Children(letters, "letter"))
        {
            var entry = new RtlLetter
            {
                R = Text(le, "r"),
                F = Text(le, "f"),
                M = Text(le, "m"),
                L = Text(le, "l"),
            };
            if (entry.R.Length == 0) throw v.Fault(le, "a letter has an empty <r>");
            if (keys.TryGetValue(entry.R[0], out var firstLine))
                throw v.Fault(le, $"the letter '{entry.R[0]}' is listed twice (first on line {firstLine})");
            keys[entry.R[0]] = XmlValues.LineOf(le);
            shape.Letters.Add(entry);
        }

        shape.Exceptions = CharList(v, root, "exceptions");
        shape.SuperExceptions = CharList(v, root, "superExceptions");

        var replace = XmlValues.Child(root, "reaplace");
        if (replace != null)
        {
            shape.LetterReplace = new List<RtlLetterReplace>();
            foreach (var re in XmlValues.Children(replace, "letter"))
                shape.LetterReplace.Add(new RtlLetterReplace { From = Text(re, "from"), To = Text(re, "to") });
        }
        return shape;
    }

    private static List<string> CharList(XmlValues v, XElement root, string name)
    {
        var list = XmlValues.Child(root, name) ?? throw v.Fault(root, $"the document has no <{name}> list");
        var result = new List<string>();
        foreach (var e in XmlValues.Children(list, "l"))
        {
            if (e.Value.Length == 0) throw v.Fault(e, $"an empty entry in <{name}>");
            result.Add(e.Value);
        }
        return result;
    }

    private static string Text(XElement parent, string name) => XmlValues.Child(parent, name)?.Value ?? "";
}
