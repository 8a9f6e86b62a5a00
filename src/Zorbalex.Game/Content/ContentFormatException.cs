using System.Xml;
using System.Xml.Linq;

namespace Zorbalex.Game.Content;

/// <summary>A content document that does not parse or does not have the expected shape.</summary>
public sealed class ContentFormatException : Exception
{
    public string File { get; }
    /// <summary>1-based line of the fault, 0 when unknown.</summary>
    public int Line { get; }
    public string Reason { get; }

    public ContentFormatException(string file, int line, string reason, Exception? inner = null)
        : base(Describe(file, line, reason), inner)
    {
        File = file;
        Line = line;
        Reason = reason;
    }

    public static string Describe(string file, int line, string reason) =>
        line > 0 ? $"'{file}' line {line}: {reason}" : $"'{file}': {reason}";
}

/// <summary>Reading values of content documents with XML Schema syntax, reporting file and line on a fault.</summary>
internal readonly struct XmlValues
{
    private readonly string _file;

    public XmlValues(string file) => _file = file;

    public static int LineOf(XObject o) => o is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;

    public ContentFormatException Fault(XObject at, string reason) => new(_file, LineOf(at), reason);

    public int Int(XAttribute? a)
    {
        if (a == null) return 0;
        try { return XmlConvert.ToInt32(a.Value); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw Fault(a, $"attribute {a.Name.LocalName}=\"{a.Value}\" is not an integer");
        }
    }

    public float Float(XAttribute? a)
    {
        if (a == null) return 0;
        try { return XmlConvert.ToSingle(a.Value); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw Fault(a, $"attribute {a.Name.LocalName}=\"{a.Value}\" is not a number");
        }
    }

    public bool Bool(XAttribute? a)
    {
        if (a == null) return false;
        try { return XmlConvert.ToBoolean(a.Value); }
        catch (FormatException)
        {
            throw Fault(a, $"attribute {a.Name.LocalName}=\"{a.Value}\" is not a boolean");
        }
    }

    public static XElement? Child(XElement parent, string name)
    {
        foreach (var e in parent.Elements())
            if (e.Name.LocalName == name) return e;
        return null;
    }

    public static IEnumerable<XElement> Children(XElement? parent, string name)
    {
        if (parent == null) yield break;
        foreach (var e in parent.Elements())
            if (e.Name.LocalName == name) yield return e;
    }

    public static XAttribute? Attr(XElement e, string name)
    {
        foreach (var a in e.Attributes())
            if (a.Name.LocalName == name && !a.IsNamespaceDeclaration) return a;
        return null;
    }

    /// <summary>Parses a document from bytes with line numbers kept; a syntax fault names the line.</summary>
    public XDocument Load(byte[] bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            return XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new ContentFormatException(_file, e.LineNumber, "not well-formed XML: " + e.Message, e);
        }
    }

    public XDocument Load(TextReader text)
    {
        try
        {
            using var reader = XmlReader.Create(text, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            return XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new ContentFormatException(_file, e.LineNumber, "not well-formed XML: " + e.Message, e);
        }
    }
}
