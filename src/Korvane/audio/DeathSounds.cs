/*
 * Builds each cry by adding synth voices into one float buffer, levelling the sum and turning it
 * into a named clip. The first read of a property does this work and keeps the result in a static
 * field, so later reads return the same objects.
 */
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>The soldiers' death cries, synthesized once: short falling grunts, and a long cry over crackling fire.</summary>
public static class DeathSounds
{
    const int Rate = Synth.DefaultSampleRate;
    static AudioClip[]? _grunts;
    static AudioClip? _burning;

    /// <summary>
    /// The cached array itself is handed out, so writing to an element changes it for later readers
    /// too.
    /// </summary>
    public static AudioClip[] Grunts => _grunts ??= new[]
    {
        Grunt("soldier_death_1", 0.42f, 210f, 95f, 3),
        Grunt("soldier_death_2", 0.55f, 180f, 80f, 5),
        Grunt("soldier_death_3", 0.35f, 240f, 120f, 7),
    };

    public static AudioClip Burning => _burning ??= BurningCry();

    static AudioClip Grunt(string name, float seconds, float from, float to, int seed)
    {
        // The cast drops any fraction of a sample; the extra one keeps the buffer from ending
        // short of the voice.
        var buf = new float[(int)(seconds * Rate) + 1];
        var env = new Envelope(0.01f, seconds * 0.4f, 0.5f, seconds * 0.4f);
        Synth.AddTo(buf, new SynthVoice(Waveform.Sawtooth, seconds, from) { EndFrequency = to, Envelope = env, LowPass = 800f, Volume = 0.8f }, Rate);
        Synth.AddTo(buf, new SynthVoice(Waveform.Noise, seconds * 0.5f) { Envelope = Envelope.Percussive(seconds * 0.4f), LowPass = 2000f, Volume = 0.25f, Seed = seed }, Rate);
        // Runs after both layers are in, so their volumes set only the balance between them.
        Synth.Normalize(buf, 0.85f);
        return Synth.ToClip(name, buf, Rate);
    }

    static AudioClip BurningCry()
    {
        const float seconds = 1.8f;
        var buf = new float[(int)(seconds * Rate) + 1];
        var cry = new Envelope(0.05f, 0.6f, 0.6f, 0.8f);
        Synth.AddTo(buf, new SynthVoice(Waveform.Sawtooth, 1.4f, 320f) { EndFrequency = 150f, Envelope = cry, LowPass = 1400f, Volume = 0.7f }, Rate);
        // Both cry voices stop at 1.4 s, leaving the fire alone for the last 0.4 s.
        Synth.AddTo(buf, new SynthVoice(Waveform.Triangle, 1.4f, 1250f) { EndFrequency = 600f, Envelope = cry, LowPass = 2600f, Volume = 0.2f }, Rate);
        // the fire under it
        Synth.AddTo(buf, new SynthVoice(Waveform.Noise, seconds) { Envelope = new Envelope(0.1f, 0.5f, 0.6f, 0.6f), LowPass = 1200f, Volume = 0.45f, Seed = 11 }, Rate);
        Synth.Normalize(buf, 0.9f);
        return Synth.ToClip("soldier_death_burning", buf, Rate);
    }
}
