using NVorbis;

namespace Korvane;

/// <summary>
/// Decodes a whole Ogg Vorbis file to 16-bit mono samples (channels averaged), so the engine holds the line like any
/// generated clip: the headless backend knows its length and the desktop one plays it from memory.
/// </summary>
public static class OggPcm
{
    /// <summary>Longer than any call-out: a file past it is not a voice line.</summary>
    public const float MaxSeconds = 30f;

    /// <summary>Null when the file decoded; otherwise why not ("is missing", "is not Ogg Vorbis (...)").</summary>
    public static string? Read(string path, out short[] samples, out int sampleRate)
    {
        samples = Array.Empty<short>();
        sampleRate = 0;
        if (!File.Exists(path)) return "is missing";
        try
        {
            using var reader = new VorbisReader(path);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels < 1 || rate <= 0) return $"has no playable layout ({channels} ch, {rate} Hz)";
            int maxFrames = (int)(MaxSeconds * rate);
            var buf = new float[4096 * channels];
            var pcm = new List<short>(Math.Clamp((int)Math.Min(reader.TotalSamples, maxFrames), 1024, maxFrames));
            int got;
            while ((got = reader.ReadSamples(buf, 0, buf.Length)) > 0)
            {
                for (int i = 0; i + channels <= got; i += channels)
                {
                    float sum = 0f;
                    for (int c = 0; c < channels; c++) sum += buf[i + c];
                    float v = sum / channels;
                    if (float.IsNaN(v)) v = 0f;
                    pcm.Add((short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f));
                }
                if (pcm.Count > maxFrames) return $"runs past {MaxSeconds} s";
            }
            if (pcm.Count == 0) return "holds no samples";
            samples = pcm.ToArray();
            sampleRate = rate;
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the decoder throws a range of types on damaged streams; any of them means the file is unusable
            return $"is not readable Ogg Vorbis ({e.GetType().Name}: {e.Message})";
        }
    }
}
