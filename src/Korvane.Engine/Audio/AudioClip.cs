using System.Buffers.Binary;

namespace Korvane.Engine.Audio;

public enum AudioClipKind
{
    /// <summary>PCM made in code (see <see cref="Synth"/>).</summary>
    Samples,
    WavFile,
    OggFile,
}

/// <summary>
/// A sound: either PCM samples made in code (float or 16-bit, interleaved when more than one channel) or a WAV/OGG
/// file the host decodes. For files only the header is read here, so the length is known without decoding.
/// A clip whose file is missing or corrupt stays usable as silence: <see cref="IsValid"/> is false and nothing plays.
/// </summary>
public sealed class AudioClip
{
    AudioClip(string name, AudioClipKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }

    public AudioClipKind Kind { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; private set; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; private set; }

    public int Channels { get; private set; }

    /// <summary>Samples per channel.</summary>
    public int SampleFrames { get; private set; }

    /// <summary>Full path of the file for file clips; null for generated ones.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Generated samples in -1..1, when made from floats.</summary>
    public float[]? FloatSamples { get; private set; }

    /// <summary>Generated 16-bit samples, when made from shorts.</summary>
    public short[]? ShortSamples { get; private set; }

    /// <summary>False when the file could not be read; such a clip plays nothing.</summary>
    public bool IsValid { get; private set; }

    /// <summary>Why the clip is not valid.</summary>
    public string? Error { get; private set; }

    // the audio system warns once per broken clip, not once per shot
    internal bool _warned;

    public override string ToString() => Name;

    public static AudioClip Create(string name, float[] samples, int frequency, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var c = new AudioClip(name ?? "clip", AudioClipKind.Samples) { FloatSamples = samples };
        c.SetPcmFormat(samples.Length, frequency, channels);
        return c;
    }

    public static AudioClip Create(string name, short[] samples, int frequency, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var c = new AudioClip(name ?? "clip", AudioClipKind.Samples) { ShortSamples = samples };
        c.SetPcmFormat(samples.Length, frequency, channels);
        return c;
    }

    void SetPcmFormat(int sampleCount, int frequency, int channels)
    {
        if (frequency <= 0 || channels <= 0 || channels > 8)
        {
            Fail($"sample rate {frequency} Hz / {channels} channels is not playable");
            Frequency = Math.Max(frequency, 1);
            Channels = Math.Clamp(channels, 1, 8);
            return;
        }
        Frequency = frequency;
        Channels = channels;
        SampleFrames = sampleCount / channels;
        Length = (float)SampleFrames / frequency;
        IsValid = SampleFrames > 0;
        if (!IsValid) Fail("no samples");
    }

    /// <summary>
    /// A clip for a WAV or OGG (Vorbis) file. Reads the header for length and format; a missing or unreadable
    /// file gives an invalid (silent) clip and a warning.
    /// </summary>
    public static AudioClip FromFile(string path, string? name = null)
    {
        string display = name ?? SafeFileName(path);
        string? full = null;
        try
        {
            if (string.IsNullOrWhiteSpace(path) || path.IndexOf('\0') >= 0) throw new ArgumentException("empty or malformed path");
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            var bad = new AudioClip(display, AudioClipKind.WavFile);
            bad.Fail($"path \"{path}\" is not usable ({e.Message})");
            return bad;
        }

        string ext = Path.GetExtension(full).ToLowerInvariant();
        var kind = ext == ".ogg" ? AudioClipKind.OggFile : AudioClipKind.WavFile;
        var clip = new AudioClip(display, kind) { FilePath = full };
        if (ext != ".wav" && ext != ".ogg")
        {
            clip.Fail($"\"{full}\" is neither .wav nor .ogg");
            return clip;
        }
        try
        {
            using var fs = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
            string? err = kind == AudioClipKind.WavFile ? clip.ReadWavHeader(fs) : clip.ReadOggHeader(fs);
            if (err is not null) clip.Fail($"\"{full}\": {err}");
            else clip.IsValid = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            clip.Fail($"\"{full}\" cannot be read ({e.Message})");
        }
        return clip;
    }

    static string SafeFileName(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "clip";
        try { return Path.GetFileNameWithoutExtension(path); }
        catch (ArgumentException) { return "clip"; }
    }

    void Fail(string why)
    {
        IsValid = false;
        Error = why;
        _warned = true;
        Log.Warn($"audio clip '{Name}': {why}; it will play silence.");
    }

    string? ReadWavHeader(Stream s)
    {
        Span<byte> h = stackalloc byte[12];
        if (s.ReadAtLeast(h, 12, false) < 12) return "too short for a WAV file";
        if (!h[..4].SequenceEqual("RIFF"u8) || !h[8..12].SequenceEqual("WAVE"u8)) return "not a RIFF/WAVE file";

        int channels = 0, rate = 0, bits = 0, format = 0;
        Span<byte> ch = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (s.ReadAtLeast(ch, 8, false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(ch[4..]);
            if (ch[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || s.ReadAtLeast(fmt, 16, false) < 16) return "broken fmt chunk";
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                Skip(s, size - 16 + (size & 1));
            }
            else if (ch[..4].SequenceEqual("data"u8))
            {
                if (channels == 0) return "data before fmt chunk";
                if (format != 1 && format != 3 && format != 0xFFFE) return $"unsupported sample format {format}";
                if (channels > 8 || rate <= 0 || bits is not (8 or 16 or 24 or 32)) return $"unsupported layout {channels} ch / {rate} Hz / {bits} bit";
                long available = s.Length - s.Position;
                long bytes = Math.Min(size, available); // a truncated file plays what it has
                int frameBytes = channels * bits / 8;
                Channels = channels;
                Frequency = rate;
                SampleFrames = (int)Math.Min(bytes / frameBytes, int.MaxValue);
                Length = (float)SampleFrames / rate;
                return SampleFrames > 0 ? null : "no samples";
            }
            else Skip(s, size + (size & 1));
        }
        return "no data chunk";
    }

    static void Skip(Stream s, long bytes)
    {
        if (bytes > 0) s.Seek(Math.Min(bytes, s.Length - s.Position), SeekOrigin.Current);
    }

    string? ReadOggHeader(Stream s)
    {
        // first page carries the Vorbis identification packet
        Span<byte> page = stackalloc byte[27 + 255];
        if (s.ReadAtLeast(page[..27], 27, false) < 27 || !page[..4].SequenceEqual("OggS"u8)) return "not an Ogg file";
        int segments = page[26];
        if (s.ReadAtLeast(page.Slice(27, segments), segments, false) < segments) return "truncated Ogg page";
        Span<byte> id = stackalloc byte[16];
        if (s.ReadAtLeast(id, 16, false) < 16 || id[0] != 1 || !id[1..7].SequenceEqual("vorbis"u8)) return "not an Ogg Vorbis stream";
        int channels = id[11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(id[12..]);
        if (channels is 0 or > 8 || rate <= 0) return $"unsupported layout {channels} ch / {rate} Hz";

        // the length is the granule position of the last page
        long tail = Math.Min(s.Length, 64 * 1024);
        s.Seek(-tail, SeekOrigin.End);
        var buf = new byte[tail];
        int n = s.ReadAtLeast(buf, buf.Length, false);
        long granule = -1;
        for (int i = n - 14; i >= 0; i--)
        {
            if (buf[i] == 'O' && buf[i + 1] == 'g' && buf[i + 2] == 'g' && buf[i + 3] == 'S' && buf[i + 4] == 0)
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(buf.AsSpan(i + 6));
                if (granule >= 0) break;
            }
        }
        if (granule <= 0) return "no end position (truncated?)";
        Channels = channels;
        Frequency = rate;
        SampleFrames = (int)Math.Min(granule, int.MaxValue);
        Length = (float)((double)granule / rate);
        return null;
    }

    /// <summary>The generated samples as 16-bit PCM (for hosts that want one format); empty for file clips.</summary>
    public short[] ToPcm16()
    {
        if (ShortSamples is not null) return ShortSamples;
        if (FloatSamples is null) return Array.Empty<short>();
        var r = new short[FloatSamples.Length];
        for (int i = 0; i < r.Length; i++)
        {
            float v = FloatSamples[i];
            if (float.IsNaN(v)) v = 0f;
            r[i] = (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
        }
        return r;
    }
}
