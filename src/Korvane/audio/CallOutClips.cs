using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// Where the game's spoken lines come from, by line id (a set is id_1, id_2, ...). One place, so every component
/// that speaks asks the same table and a clip is made once and shared.
/// </summary>
public static class CallOutClips
{
    static readonly Dictionary<string, AudioClip> _lines = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AudioClip[]> _sets = new(StringComparer.Ordinal);

    /// <summary>The spoken clip of one line.</summary>
    public static AudioClip Line(string id)
    {
        if (_lines.TryGetValue(id, out var c)) return c;
        c = Bark(id);
        _lines[id] = c;
        return c;
    }

    /// <summary>The lines id_1 .. id_count, for random picks.</summary>
    public static AudioClip[] Set(string set, int count)
    {
        if (_sets.TryGetValue(set, out var a)) return a;
        a = new AudioClip[count];
        for (int i = 0; i < count; i++) a[i] = Line(set + "_" + (i + 1));
        _sets[set] = a;
        return a;
    }

    /// <summary>Entry n is the line set_n for n = 1 .. max; entry 0 stays empty.</summary>
    public static AudioClip?[] Numbered(string set, int max)
    {
        var a = new AudioClip?[max + 1];
        for (int n = 1; n <= max; n++) a[n] = Line(set + "_" + n);
        return a;
    }

    // a squelch, a few voiced syllables through a narrow band, a closing click; the id seeds the pitches
    static AudioClip Bark(string id)
    {
        const int rate = Synth.DefaultSampleRate;
        uint h = 2166136261;
        foreach (char ch in id) h = (h ^ ch) * 16777619;
        int seed = (int)(h & 0x7fffffff);
        float seconds = 0.8f + (h % 7) * 0.1f;
        var buf = new float[(int)(seconds * rate)];
        Synth.AddTo(buf, new SynthVoice(Waveform.Noise, 0.06f) { Envelope = Envelope.Percussive(0.05f), LowPass = 5000f, Volume = 0.5f, Seed = seed }, rate);
        Synth.AddTo(buf, new SynthVoice(Waveform.Noise, seconds) { LowPass = 3400f, Volume = 0.05f, Seed = seed + 1 }, rate);
        uint r = h | 1u;
        float at = 0.08f;
        while (at < seconds - 0.2f)
        {
            r ^= r << 13; r ^= r >> 17; r ^= r << 5;
            float k = (r >> 8) / 16777216f;
            float len = 0.1f + k * 0.15f;
            var env = new Envelope(0.012f, len * 0.3f, 0.7f, len * 0.3f);
            Synth.AddTo(buf, new SynthVoice(Waveform.Sawtooth, len, 120f + k * 70f) { EndFrequency = 110f + k * 50f, Envelope = env, LowPass = 1800f, Volume = 0.7f }, rate, at);
            at += len + 0.04f;
        }
        Synth.AddTo(buf, new SynthVoice(Waveform.Square, 0.025f, 1400f) { Envelope = Envelope.Percussive(0.02f), Volume = 0.2f }, rate, seconds - 0.05f);
        Synth.Normalize(buf, 0.9f);
        return Synth.ToClip(id, buf, rate);
    }
}
