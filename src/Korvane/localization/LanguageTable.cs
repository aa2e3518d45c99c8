using System.Xml;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// One language file as read: the root's <c>ID</c> and <c>LANG</c> and its key/text pairs in document order. Read
/// with no DTD, no resolver and a bounded size, so a file can neither reach outside itself nor grow on expansion.
/// </summary>
public sealed class LanguageTable
{
    public int Id { get; private init; }
    public string Lang { get; private init; } = "";
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = LanguageList.MaxFileBytes,
        MaxCharactersFromEntities = 1024,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        CloseInput = true,
    };

    /// <summary>
    /// Reads <paramref name="xml"/>; on any fault answers null with the reason in <paramref name="error"/>. A child
    /// without a key is skipped and a repeated key keeps its first text, each with a line in <paramref name="warnings"/>.
    /// </summary>
    public static LanguageTable? Read(string xml, out string error, List<string>? warnings = null)
    {
        error = "";
        if (xml.Length > LanguageList.MaxFileBytes)
        {
            error = $"it is over {LanguageList.MaxFileBytes} characters";
            return null;
        }
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), Settings);
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "Language")
            {
                error = $"its root is '{reader.LocalName}', not 'Language'";
                return null;
            }
            string? idText = reader.GetAttribute("ID");
            if (!int.TryParse(idText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id))
            {
                error = $"its ID '{idText}' is not a decimal number";
                return null;
            }
            var table = new LanguageTable { Id = id, Lang = reader.GetAttribute("LANG") ?? "" };
            if (reader.IsEmptyElement) return table;
            reader.Read();
            while (!reader.EOF)
            {
                if (reader.NodeType == XmlNodeType.EndElement) break;
                if (reader.NodeType != XmlNodeType.Element)
                {
                    reader.Read();
                    continue;
                }
                string? key = reader.GetAttribute("key");
                string text = reader.ReadElementContentAsString();
                if (key == null) warnings?.Add($"an element without a key (text \"{text}\") is skipped");
                else if (!table.Texts.TryAdd(key, text)) warnings?.Add($"key \"{key}\" comes twice; the first text is kept");
            }
            return table;
        }
        catch (XmlException e)
        {
            error = e.Message;
            return null;
        }
        catch (InvalidOperationException e)
        {
            error = e.Message;
            return null;
        }
    }
}
