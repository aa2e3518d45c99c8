using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A text shipped with the game (a language file): its name and its content, read from disk once on first use and
/// never larger than <see cref="LanguageList.MaxFileBytes"/>. A file that is missing, too large or not UTF-8 reads
/// as null with one warning.
/// </summary>
public sealed class TextAsset
{
    public string name { get; }
    readonly string? _path;
    string? _text;
    bool _read;

    TextAsset(string name, string? path, string? text)
    {
        this.name = name;
        _path = path;
        _text = text;
        _read = path == null;
    }

    public static TextAsset FromFile(string path) => new(Path.GetFileName(path), path, null);

    public static TextAsset FromText(string name, string text) => new(name, null, text);

    /// <summary>The content, or null when it cannot be read.</summary>
    public string? text
    {
        get
        {
            if (_read) return _text;
            _read = true;
            _text = ReadBounded(_path!);
            return _text;
        }
    }

    static string? ReadBounded(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Warn($"Language file {path} is missing.");
                return null;
            }
            if (info.Length > LanguageList.MaxFileBytes)
            {
                Log.Warn($"Language file {path} is {info.Length} bytes, over the {LanguageList.MaxFileBytes} a language file may have; not read.");
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            string text = new System.Text.UTF8Encoding(false, true).GetString(bytes);
            // an editor's byte-order mark is no part of the text
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            Log.Warn($"Language file {path} could not be read ({e.Message}).");
            return null;
        }
    }
}
