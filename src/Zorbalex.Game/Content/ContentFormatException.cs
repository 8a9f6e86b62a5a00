using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Zorbalex.Platform.Core;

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

    /// <summary>Document text as a message quotes it: short, and with no control characters, whatever the document holds.</summary>
    public static string Shown(string text, int most = 40) => LogText.Printable(text, most);

    public static int LineOf(XObject o) => o is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;

    public ContentFormatException Fault(XObject at, string reason) => new(_file, LineOf(at), reason);

    public int Int(XAttribute? a)
    {
        if (a == null) return 0;
        try { return XmlConvert.ToInt32(a.Value); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw Fault(a, $"attribute {a.Name.LocalName}=\"{Shown(a.Value)}\" is not an integer");
        }
    }

    public float Float(XAttribute? a)
    {
        if (a == null) return 0;
        try { return XmlConvert.ToSingle(a.Value); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw Fault(a, $"attribute {a.Name.LocalName}=\"{Shown(a.Value)}\" is not a number");
        }
    }

    public bool Bool(XAttribute? a)
    {
        if (a == null) return false;
        try { return XmlConvert.ToBoolean(a.Value); }
        catch (FormatException)
        {
            throw Fault(a, $"attribute {a.Name.LocalName}=\"{Shown(a.Value)}\" is not a boolean");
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

    /// <summary>
    /// Parses a document from bytes with line numbers kept. A syntax fault, a DTD, a document past
    /// <see cref="ContentLimits.MaxDocumentBytes"/> or nested past <see cref="ContentLimits.MaxDepth"/> names the line.
    /// </summary>
    public XDocument Load(byte[] bytes)
    {
        if (bytes.Length > ContentLimits.MaxDocumentBytes)
        {
            var line = 1 + bytes.AsSpan(0, ContentLimits.MaxDocumentBytes).Count((byte)'\n');
            throw TooLong(line);
        }
        return Parse(() => new MemoryStream(bytes, writable: false));
    }

    public XDocument Load(TextReader text)
    {
        // read no further than the limit: the text may come from anywhere
        var sb = new StringBuilder();
        var chunk = new char[4096];
        int n;
        while ((n = text.Read(chunk, 0, chunk.Length)) > 0)
        {
            sb.Append(chunk, 0, n);
            if (sb.Length > ContentLimits.MaxDocumentBytes)
            {
                var line = 1;
                for (var i = 0; i < ContentLimits.MaxDocumentBytes; i++)
                    if (sb[i] == '\n') line++;
                throw TooLong(line);
            }
        }
        var s = sb.ToString();
        return Parse(() => new StringReader(s));
    }

    private ContentFormatException TooLong(int line) =>
        new(_file, line, $"the document runs on past the {ContentLimits.MaxDocumentBytes.ToString(CultureInfo.InvariantCulture)} bytes a content document may have");

    // The scan parses a DTD only to see it and stop there, with its line (ignored, it would go unseen; prohibited, it
    // is refused without one); no entity is expanded on the way and nothing outside the document is read.
    private static readonly XmlReaderSettings ScanSettings = new()
    {
        DtdProcessing = DtdProcessing.Parse, XmlResolver = null, MaxCharactersFromEntities = 1024,
    };
    private static readonly XmlReaderSettings ReadSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    private XDocument Parse(Func<IDisposable> open)
    {
        try
        {
            // A first pass that only walks the nodes refuses a DTD and deep nesting at their line, before the tree
            // is built; building a tree costs more the deeper it goes.
            using (var source = open())
            using (var scan = Reader(source, ScanSettings))
                while (scan.Read())
                {
                    if (scan.NodeType == XmlNodeType.DocumentType)
                        throw new ContentFormatException(_file, LineOf(scan), "documents may not contain a DTD (<!DOCTYPE>)");
                    if (scan.NodeType == XmlNodeType.Element && scan.Depth >= ContentLimits.MaxDepth)
                        throw new ContentFormatException(_file, LineOf(scan),
                            $"elements are nested more than {ContentLimits.MaxDepth.ToString(CultureInfo.InvariantCulture)} deep, the most a content document may have");
                }
            using var again = open();
            using var reader = Reader(again, ReadSettings);
            return XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new ContentFormatException(_file, e.LineNumber, "not well-formed XML: " + Shown(e.Message, 300), e);
        }
    }

    private static XmlReader Reader(IDisposable source, XmlReaderSettings settings) =>
        source is Stream stream ? XmlReader.Create(stream, settings) : XmlReader.Create((TextReader)source, settings);

    private static int LineOf(XmlReader r) => r is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;
}
