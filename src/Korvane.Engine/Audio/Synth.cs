namespace Korvane.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Sawtooth, Noise }

/// <summary>
/// Loudness over a sound's life: rise over <see cref="Attack"/> seconds, fall to <see cref="Sustain"/> (0..1) over
/// <see cref="Decay"/>, hold, and fade out over the last <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A click-free on/off.</summary>
    public static Envelope Flat => new(0.005f, 0f, 1f, 0.005f);

    /// <summary>Sharp hit that dies away (shots, impacts, footsteps).</summary>
    public static Envelope Percussive(float decay) => new(0.002f, decay, 0f, 0f);

    /// <summary>Level at <paramref name="t"/> seconds into a sound of <paramref name="duration"/> seconds.</summary>
    public float Level(float t, float duration)
    {
        float a = MathF.Max(Attack, 0f), d = MathF.Max(Decay, 0f), r = MathF.Max(Release, 0f);
        float s = Mathf.Clamp01(Sustain);
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f + (s - 1f) * ((t - a) / d);
        else level = s;
        float untilEnd = duration - t;
        if (r > 0f && untilEnd < r) level *= MathF.Max(untilEnd, 0f) / r;
        return level;
    }
}

/// <summary>One synthesized layer: a waveform with a pitch sweep, an envelope and an optional low-pass.</summary>
public struct SynthVoice
{
    public Waveform Wave;
    public float Duration;
    /// <summary>Hz at the start; the tone glides to <see cref="EndFrequency"/> (0 = no glide).</summary>
    public float Frequency;
    public float EndFrequency;
    public Envelope Envelope;
    public float Volume;
    /// <summary>One-pole low-pass cutoff in Hz (0 = off); turns white noise into thuds and rumbles.</summary>
    public float LowPass;
    /// <summary>Seed of the noise, so a sound comes out the same every run.</summary>
    public int Seed;

    public SynthVoice(Waveform wave, float duration, float frequency = 440f)
    {
        Wave = wave;
        Duration = duration;
        Frequency = frequency;
        EndFrequency = 0f;
        Envelope = Envelope.Flat;
        Volume = 1f;
        LowPass = 0f;
        Seed = 1;
    }
}

/// <summary>
/// Makes the game's sounds in code: tones and noise with envelopes, mixed and turned into clips. Runs at load
/// time (it allocates the sample arrays); identical input gives identical samples.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>Renders one layer to mono samples in -1..1.</summary>
    public static float[] Render(in SynthVoice voice, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0 || float.IsNaN(voice.Duration) || voice.Duration <= 0f)
        {
            Log.Warn($"Synth: duration {voice.Duration} s at {sampleRate} Hz gives no sound; rendering silence.");
            return new float[Math.Max(sampleRate, 1) / 100];
        }
        int n = (int)MathF.Ceiling(MathF.Min(voice.Duration, 60f) * sampleRate);
        var buf = new float[n];
        AddTo(buf, voice, sampleRate);
        return buf;
    }

    /// <summary>Renders a layer and adds it onto <paramref name="buffer"/> (layers mixed sample by sample).</summary>
    public static void AddTo(float[] buffer, in SynthVoice voice, int sampleRate = DefaultSampleRate, float startSeconds = 0f)
    {
        if (sampleRate <= 0 || !(voice.Duration > 0f)) return;
        int start = (int)(MathF.Max(startSeconds, 0f) * sampleRate);
        int n = Math.Min((int)MathF.Ceiling(voice.Duration * sampleRate), buffer.Length - start);
        if (n <= 0) return;
        float f0 = MathF.Max(voice.Frequency, 0f);
        float f1 = voice.EndFrequency > 0f ? voice.EndFrequency : f0;
        float nyquist = sampleRate * 0.5f;
        uint rng = (uint)voice.Seed * 2654435761u | 1u;
        double phase = 0;
        float lp = 0f;
        float alpha = voice.LowPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(voice.LowPass, nyquist) / sampleRate) : 1f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            float k = t / voice.Duration;
            // exponential glide sounds even; linear when either end is 0
            float f = f0 > 0f && f1 > 0f ? f0 * MathF.Pow(f1 / f0, k) : f0 + (f1 - f0) * k;
            float p = (float)phase;
            phase += MathF.Min(f, nyquist) / sampleRate;
            phase -= Math.Floor(phase);
            float s = voice.Wave switch
            {
                Waveform.Sine => MathF.Sin(p * 2f * MathF.PI),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Sawtooth => 2f * p - 1f,
                _ => NextNoise(ref rng),
            };
            lp += (s - lp) * alpha;
            buffer[start + i] += lp * voice.Envelope.Level(t, voice.Duration) * voice.Volume;
        }
    }

    static float NextNoise(ref uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Mixes layers into one buffer as long as the longest, then keeps the peak at or below 1.</summary>
    public static float[] Mix(int sampleRate, params SynthVoice[] layers)
    {
        float longest = 0f;
        foreach (var l in layers) longest = MathF.Max(longest, l.Duration);
        if (!(longest > 0f))
        {
            Log.Warn("Synth.Mix: no layer with a duration; rendering silence.");
            return new float[Math.Max(sampleRate, 1) / 100];
        }
        var buf = new float[(int)MathF.Ceiling(MathF.Min(longest, 60f) * sampleRate)];
        foreach (var l in layers) AddTo(buf, l, sampleRate);
        Normalize(buf, 1f);
        return buf;
    }

    /// <summary>Scales down so the loudest sample is at most <paramref name="peak"/> (never scales up).</summary>
    public static void Normalize(float[] samples, float peak = 1f)
    {
        float max = 0f;
        for (int i = 0; i < samples.Length; i++) max = MathF.Max(max, MathF.Abs(samples[i]));
        if (max <= peak || max == 0f) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    public static AudioClip ToClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
        => AudioClip.Create(name, samples, sampleRate);

    // ---- ready-made sounds the game builds on ----

    /// <summary>A plain beep (menus, pickups).</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave = Waveform.Sine, float volume = 0.5f)
    {
        var v = new SynthVoice(wave, duration, frequency) { Volume = volume, Envelope = new Envelope(0.005f, 0f, 1f, MathF.Min(0.05f, duration * 0.3f)) };
        return ToClip(name, Render(v));
    }

    /// <summary>A shot: a noise crack over a falling low thump. <paramref name="weight"/> 0 (pistol) .. 1 (cannon).</summary>
    public static AudioClip Gunshot(string name, float weight = 0.5f, int seed = 1)
    {
        weight = Mathf.Clamp01(weight);
        float len = 0.18f + 0.5f * weight;
        var crack = new SynthVoice(Waveform.Noise, len) { Envelope = Envelope.Percussive(len * 0.6f), LowPass = 6000f - 3500f * weight, Volume = 0.9f, Seed = seed };
        var thump = new SynthVoice(Waveform.Sine, len, 160f - 90f * weight) { EndFrequency = 40f, Envelope = Envelope.Percussive(len * 0.8f), Volume = 0.6f + 0.3f * weight };
        return ToClip(name, Mix(DefaultSampleRate, crack, thump));
    }

    /// <summary>A footstep: a short muffled scuff.</summary>
    public static AudioClip Footstep(string name, int seed = 1)
    {
        var scuff = new SynthVoice(Waveform.Noise, 0.09f) { Envelope = Envelope.Percussive(0.07f), LowPass = 900f, Volume = 0.8f, Seed = seed };
        var knock = new SynthVoice(Waveform.Sine, 0.06f, 110f) { EndFrequency = 60f, Envelope = Envelope.Percussive(0.05f), Volume = 0.4f };
        return ToClip(name, Mix(DefaultSampleRate, scuff, knock));
    }

    /// <summary>An explosion: a long low rumble.</summary>
    public static AudioClip Explosion(string name, float duration = 1.4f, int seed = 1)
    {
        var rumble = new SynthVoice(Waveform.Noise, duration) { Envelope = new Envelope(0.005f, duration * 0.9f, 0f, 0f), LowPass = 500f, Volume = 1f, Seed = seed };
        var boom = new SynthVoice(Waveform.Sine, duration * 0.6f, 70f) { EndFrequency = 25f, Envelope = Envelope.Percussive(duration * 0.5f), Volume = 0.8f };
        return ToClip(name, Mix(DefaultSampleRate, rumble, boom));
    }

    /// <summary>A UI click.</summary>
    public static AudioClip Click(string name)
    {
        var v = new SynthVoice(Waveform.Square, 0.03f, 1800f) { EndFrequency = 900f, Envelope = Envelope.Percussive(0.025f), Volume = 0.35f };
        return ToClip(name, Render(v));
    }
}
