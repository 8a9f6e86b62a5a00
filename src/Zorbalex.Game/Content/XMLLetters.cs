using System.Collections;
using System.Xml.Linq;
using Zorbalex.Game.Text;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Content;

/// <summary>The shape of the letters document (letter forms, joining exceptions, replacements) and its mapping to the <see cref="RTL"/> tables.</summary>
public sealed class XMLLetters
{
    public List<RTLLetter> letters = new();
    public List<string> exceptions = new();
    public List<string> superExceptions = new();
    /// <summary>Null when the document has no "reaplace" list.</summary>
    public List<RTLLetterReaplce>? letterReaplace;

    /// <summary>Stepwise: read the resource, wait a frame, map it, wait a frame. A fault is logged and ends the load.</summary>
    public static IEnumerator LoadFromResources(string path, LoadResult? result = null)
    {
        var bytes = Scene.Current?.Content.LoadBytes(path, quiet: true);
        if (bytes == null)
        {
            XMLLevel.Fail(result, new ContentFormatException(path, 0, "the letters document does not exist"));
            yield break;
        }
        yield return null;
        try
        {
            Apply(Bind(path, new XmlValues(path).Load(bytes)));
        }
        catch (ContentFormatException e)
        {
            XMLLevel.Fail(result, e);
            yield break;
        }
        yield return null;
    }

    /// <summary>Binds the document and fills the <see cref="RTL"/> tables. Throws <see cref="ContentFormatException"/>.</summary>
    public static XMLLetters SerializeLevelFromXML(string path, TextReader reader)
    {
        var shape = Bind(path, new XmlValues(path).Load(reader));
        Apply(shape);
        return shape;
    }

    /// <summary>Fills the right-to-left tables from a bound document.</summary>
    public static void Apply(XMLLetters shape)
    {
        var map = new Dictionary<char, RTLLetter>();
        foreach (var l in shape.letters) map[l.r[0]] = l;
        RTL.letters = map;
        RTL.letterReaplace = shape.letterReaplace;
        RTL.exceptions = shape.exceptions.Select(e => e[0]).ToList();
        RTL.superExceptions = shape.superExceptions.Select(e => e[0]).ToList();
    }

    /// <summary>The document bound to the shape, with the checks the tables need (unique non-empty keys, non-empty exception entries).</summary>
    public static XMLLetters Bind(string path, XDocument doc)
    {
        var v = new XmlValues(path);
        var root = doc.Root ?? throw new ContentFormatException(path, 0, "the document has no root element");
        if (root.Name.LocalName != "XMLLetters")
            throw v.Fault(root, $"root element is <{root.Name.LocalName}>, expected <XMLLetters>");
        var shape = new XMLLetters();

        var letters = XmlValues.Child(root, "letters") ?? throw v.Fault(root, "the document has no <letters> list");
        var keys = new Dictionary<char, int>();
        foreach (var le in XmlValues.Children(letters, "letter"))
        {
            var entry = new RTLLetter
            {
                r = Text(le, "r"),
                f = Text(le, "f"),
                m = Text(le, "m"),
                l = Text(le, "l"),
            };
            if (entry.r.Length == 0) throw v.Fault(le, "a letter has an empty <r>");
            if (keys.TryGetValue(entry.r[0], out var firstLine))
                throw v.Fault(le, $"the letter '{entry.r[0]}' is listed twice (first on line {firstLine})");
            keys[entry.r[0]] = XmlValues.LineOf(le);
            shape.letters.Add(entry);
        }

        shape.exceptions = CharList(v, root, "exceptions");
        shape.superExceptions = CharList(v, root, "superExceptions");

        var replace = XmlValues.Child(root, "reaplace");
        if (replace != null)
        {
            shape.letterReaplace = new List<RTLLetterReaplce>();
            foreach (var re in XmlValues.Children(replace, "letter"))
                shape.letterReaplace.Add(new RTLLetterReaplce { from = Text(re, "from"), to = Text(re, "to") });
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
