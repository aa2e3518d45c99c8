using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// A synthesized stand-in for a voice line whose file cannot be used: a squelch, a few buzzing voice-like syllables
/// through a radio's narrow band under a little hiss, and a closing click. The same id always gives the same bark.
/// </summary>
public static class RadioBark
{
    const int Rate = Synth.DefaultSampleRate;

    /// <summary>About as long as the spoken line would be (0.6 to 3 s).</summary>
    public static float SecondsFor(string text) => Math.Clamp(0.35f + 0.06f * (text?.Length ?? 0), 0.6f, 3f);

    public static AudioClip Make(string id, float seconds)
    {
        seconds = Math.Clamp(float.IsNaN(seconds) ? 1f : seconds, 0.4f, 3f);
        int seed = StableSeed(id);
        var buf = new float[(int)MathF.Ceiling(seconds * Rate)];
        // opening and closing squelch
        Synth.AddTo(buf, new SynthVoice(Waveform.Noise, 0.06f) { Envelope = Envelope.Percussive(0.05f), LowPass = 5000f, Volume = 0.5f, Seed = seed }, Rate);
        Synth.AddTo(buf, new SynthVoice(Waveform.Square, 0.025f, 1400f) { Envelope = Envelope.Percussive(0.02f), Volume = 0.2f }, Rate, seconds - 0.05f);
        // hiss under the whole call
        Synth.AddTo(buf, new SynthVoice(Waveform.Noise, seconds) { LowPass = 3400f, Volume = 0.05f, Seed = seed + 1 }, Rate);
        // syllables with pitches drawn from the id, so different lines sound different
        uint r = (uint)seed | 1u;
        float at = 0.08f, end = seconds - 0.1f;
        while (at < end - 0.08f)
        {
            float len = MathF.Min(0.1f + Next(ref r) * 0.16f, end - at);
            float f0 = 110f + Next(ref r) * 80f, f1 = f0 * (0.8f + Next(ref r) * 0.4f);
            var env = new Envelope(0.012f, len * 0.3f, 0.7f, len * 0.3f);
            Synth.AddTo(buf, new SynthVoice(Waveform.Sawtooth, len, f0) { EndFrequency = f1, Envelope = env, LowPass = 1800f, Volume = 0.7f }, Rate, at);
            Synth.AddTo(buf, new SynthVoice(Waveform.Noise, 0.03f) { Envelope = Envelope.Percussive(0.025f), LowPass = 3400f, Volume = 0.3f, Seed = seed + (int)(at * 100f) }, Rate, at);
            at += len + 0.03f + Next(ref r) * 0.05f;
        }
        HighPass(buf, 300f);
        Synth.Normalize(buf, 0.9f);
        return Synth.ToClip(id, buf, Rate);
    }

    // the radio band's low edge: removes the rumble a real handset would not carry
    static void HighPass(float[] s, float cutoff)
    {
        float a = 1f / (1f + 2f * MathF.PI * cutoff / Rate);
        float prevIn = 0f, prevOut = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float o = a * (prevOut + s[i] - prevIn);
            prevIn = s[i];
            prevOut = o;
            s[i] = o;
        }
    }

    static float Next(ref uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return (x >> 8) / 16777216f;
    }

    // string.GetHashCode differs per process; this one does not
    static int StableSeed(string id)
    {
        uint h = 2166136261;
        foreach (char c in id ?? "") h = (h ^ c) * 16777619;
        return (int)(h & 0x7fffffff);
    }
}
