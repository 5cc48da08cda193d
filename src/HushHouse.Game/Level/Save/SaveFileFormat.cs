using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace HushHouse.Game.Level.Save;

/// <summary>A save file as read: the level it was written in (when it says), the lives left and its elements in order.</summary>
public sealed record SaveFile(int? Level, int Lifes, IReadOnlyList<SavedElement> Elements)
{
    /// <summary>The first element with <paramref name="id"/>; a later one with the same id is never used.</summary>
    public SavedElement? Find(int id)
    {
        foreach (var element in Elements)
            if (element.Id == id) return element;
        return null;
    }
}

/// <summary>
/// The text of "save.xml": a root "gen" (with the level it was written in), one empty "instance" element
/// per saved object with its attributes in a fixed order, then "lifes". Written as UTF-8 without a byte-order
/// mark or a declaration, two spaces of indent, one line feed after every line. Read as any well-formed XML
/// of that shape, with document type definitions refused outright (no entity expansion, nothing fetched).
/// </summary>
public static class SaveFileFormat
{
    public const string RootName = "gen";
    public const string LevelName = "level";
    public const string InstanceName = "instance";
    public const string IdName = "id";
    public const string LifesName = "lifes";

    private static readonly XmlWriterSettings WriterSettings = new()
    {
        Indent = true,
        IndentChars = "  ",
        NewLineChars = "\n",
        NewLineHandling = NewLineHandling.Replace,
        OmitXmlDeclaration = true,
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
    };

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
    };

    /// <summary>The file's bytes for <paramref name="states"/> in registry order and the lives left.</summary>
    public static byte[] Write(int? level, IEnumerable<SavedState> states, int lifes)
    {
        using var buffer = new MemoryStream();
        using (var w = XmlWriter.Create(buffer, WriterSettings))
        {
            w.WriteStartElement(RootName);
            if (level is { } n) w.WriteAttributeString(LevelName, SaveNumbers.Format(n));
            foreach (var state in states)
            {
                w.WriteStartElement(InstanceName);
                w.WriteAttributeString(IdName, SaveNumbers.Format(state.Id));
                foreach (var (name, value) in state.Attributes()) w.WriteAttributeString(name, value);
                w.WriteEndElement();
            }
            w.WriteElementString(LifesName, SaveNumbers.Format(lifes));
            w.WriteEndElement();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a whole file; throws <see cref="FormatException"/> (or <see cref="XmlException"/>) on the first
    /// fault: not well-formed, a document type definition, another root, no "lifes", an id or a count that is not a number.
    /// </summary>
    public static SaveFile Parse(string text)
    {
        XDocument doc;
        using (var reader = XmlReader.Create(new StringReader(text), ReaderSettings))
            doc = XDocument.Load(reader);
        var root = doc.Root;
        if (root is null || root.Name != RootName)
            throw new FormatException($"the root element is \"{root?.Name}\", not \"{RootName}\"");

        int? level = null;
        if (root.Attribute(LevelName) is { } levelText)
            level = SaveNumbers.TryParse(levelText.Value, out int n) ? n : throw new FormatException($"\"{LevelName}\" is \"{levelText.Value}\", not a level number");

        var lifesElement = root.Element(LifesName) ?? throw new FormatException($"there is no \"{LifesName}\" element");
        if (!SaveNumbers.TryParse(lifesElement.Value, out int lifes))
            throw new FormatException($"\"{LifesName}\" is \"{lifesElement.Value}\", not a whole number");

        var elements = new List<SavedElement>();
        foreach (var instance in root.Elements(InstanceName))
        {
            var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var a in instance.Attributes()) attributes[a.Name.LocalName] = a.Value;
            if (!attributes.TryGetValue(IdName, out var idText))
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"instance {elements.Count + 1} has no \"{IdName}\""));
            if (!SaveNumbers.TryParse(idText, out int id))
                throw new FormatException($"an instance has \"{IdName}\" = \"{idText}\", not a whole number");
            elements.Add(new SavedElement(id, attributes));
        }
        return new SaveFile(level, lifes, elements);
    }
}
