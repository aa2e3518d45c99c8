namespace Korvane.Engine.Services;

/// <summary>The system clipboard, where a platform has one the game may write.</summary>
public interface IClipboard
{
    /// <summary>Whether text can be put on the clipboard now.</summary>
    bool Available { get; }

    /// <summary>Puts <paramref name="text"/> on the clipboard; true only when it is there afterwards.</summary>
    bool SetText(string text);
}

/// <summary>No clipboard: a headless run, or a platform without one. Nothing is ever copied.</summary>
public sealed class NoClipboard : IClipboard
{
    public static readonly NoClipboard Instance = new();

    public bool Available => false;

    public bool SetText(string text) => false;
}

/// <summary>A clipboard that keeps what it is given: tests, and headless runs that want to see the copy.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public readonly List<string> Copied = new();

    public bool Available { get; set; } = true;

    /// <summary>When set, a copy is refused although the clipboard says it is there (a desktop that lost it).</summary>
    public bool Refuse { get; set; }

    public string? Text => Copied.Count > 0 ? Copied[^1] : null;

    public bool SetText(string text)
    {
        if (!Available || Refuse) return false;
        Copied.Add(text);
        return true;
    }
}
