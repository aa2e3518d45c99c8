using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The voice clips of one folder of id.ogg files, decoded on first use and kept. A file that is missing or does not
/// decode gives a radio bark of about the line's length and one warning naming the file; asking again returns the
/// same clip without a second warning. Loading allocates; playing a kept clip does not.
/// </summary>
public sealed class VoiceBank
{
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip[]> _sets = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip?[]> _numbered = new(StringComparer.Ordinal);

    Dictionary<string, float>? _seconds;

    public VoiceBank(string folder) => Folder = folder;

    /// <summary>content/voices/ beside the program: the build copies the files there.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "voices");

    public string Folder { get; }

    /// <summary>Where a line's file lives in this bank.</summary>
    public string PathOf(string id) => Path.Combine(Folder, id + ".ogg");

    public AudioClip Clip(string id)
    {
        if (_clips.TryGetValue(id, out var clip)) return clip;
        var line = VoiceLines.Find(id);
        if (line is null)
        {
            Log.Warn($"voice line '{id}' is not in the voice table; a radio bark plays instead.");
            clip = RadioBark.Make(id, 1f);
        }
        else clip = Load(line.Value);
        _clips[id] = clip;
        return clip;
    }

    /// <summary>Decodes every line now (while loading), so no call-out decodes on the frame it is first spoken.</summary>
    public void LoadAll()
    {
        foreach (var l in VoiceLines.All) Clip(l.Id);
    }

    public AudioClip[] Clips(string set)
    {
        if (_sets.TryGetValue(set, out var clips)) return clips;
        var list = new List<AudioClip>();
        foreach (var l in VoiceLines.All)
            if (VoiceLines.InSet(l.Id, set, out _)) list.Add(Clip(l.Id));
        if (list.Count == 0) Log.Warn($"voice set '{set}' has no lines in the voice table.");
        clips = list.ToArray();
        _sets[set] = clips;
        return clips;
    }

    public AudioClip?[] ClipsByNumber(string set)
    {
        if (_numbered.TryGetValue(set, out var clips)) return clips;
        int top = 0;
        foreach (var l in VoiceLines.All)
            if (VoiceLines.InSet(l.Id, set, out int n)) top = Math.Max(top, n);
        if (top == 0) Log.Warn($"voice set '{set}' has no numbered lines in the voice table.");
        clips = new AudioClip?[top + 1];
        foreach (var l in VoiceLines.All)
            if (VoiceLines.InSet(l.Id, set, out int n)) clips[n] = Clip(l.Id);
        _numbered[set] = clips;
        return clips;
    }

    AudioClip Load(VoiceLine line)
    {
        string path = PathOf(line.Id);
        string? why = OggPcm.Read(path, out var samples, out int rate);
        // a file cut off after its headers still decodes; the manifest knows how long it should be
        if (why is null && Manifest().TryGetValue(line.Id, out float expected) && (float)samples.Length / rate < expected - 0.05f)
            why = $"is cut short ({(float)samples.Length / rate:0.00} of {expected:0.00} s)";
        if (why is null) return AudioClip.Create(line.Id, samples, rate);
        Log.Warn($"voice line '{line.Id}': {path} {why}; a radio bark plays instead.");
        return RadioBark.Make(line.Id, RadioBark.SecondsFor(line.Text));
    }

    /// <summary>Each line's length from manifest.tsv (id, file, sha256, seconds); empty, with a warning, without one.</summary>
    Dictionary<string, float> Manifest()
    {
        if (_seconds is not null) return _seconds;
        _seconds = new Dictionary<string, float>(StringComparer.Ordinal);
        string path = Path.Combine(Folder, "manifest.tsv");
        try
        {
            foreach (var row in File.ReadLines(path))
            {
                var f = row.Split('\t');
                if (f.Length == 4 && float.TryParse(f[3], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s))
                    _seconds[f[0]] = s;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"voice lines: {path} cannot be read ({e.Message}); cut-off files go unnoticed.");
        }
        return _seconds;
    }
}
