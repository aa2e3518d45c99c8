using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The soldiers' sounds, synthesized once for all of them: footsteps, and voice-like barks built from short
/// "syllables" (a buzzing low-passed tone with a gliding pitch, opened by a breath of noise). Shared clips, so
/// spawning a soldier makes no sound data.
/// </summary>
public static class SoldierVoices
{
    const int Rate = Synth.DefaultSampleRate;

    static AudioClip[]? _footsteps, _alerts, _taunts;
    static AudioClip? _stay1, _stay2, _follow1, _follow2, _joke, _joke2;

    public static AudioClip[] Footsteps => _footsteps ??= new[]
    {
        Synth.Footstep("soldier_step_1", 11),
        Synth.Footstep("soldier_step_2", 12),
        Synth.Footstep("soldier_step_3", 13),
    };

    /// <summary>Sharp rising calls: contact.</summary>
    public static AudioClip[] Alerts => _alerts ??= new[]
    {
        Bark("soldier_alert_1", 21, (0.16f, 150f, 230f), (0.22f, 230f, 190f)),
        Bark("soldier_alert_2", 22, (0.12f, 170f, 210f), (0.1f, 200f, 200f), (0.25f, 220f, 160f)),
    };

    /// <summary>Low rolling jeers during a fight.</summary>
    public static AudioClip[] Taunts => _taunts ??= new[]
    {
        Bark("soldier_taunt_1", 31, (0.14f, 120f, 135f), (0.14f, 135f, 120f), (0.3f, 125f, 95f)),
        Bark("soldier_taunt_2", 32, (0.2f, 110f, 150f), (0.28f, 150f, 100f)),
        Bark("soldier_taunt_3", 33, (0.1f, 140f, 140f), (0.1f, 130f, 130f), (0.1f, 140f, 140f), (0.22f, 120f, 90f)),
    };

    /// <summary>"Holding here": two falling syllables.</summary>
    public static AudioClip Stay1 => _stay1 ??= Bark("soldier_stay_1", 41, (0.18f, 160f, 150f), (0.26f, 150f, 110f));
    public static AudioClip Stay2 => _stay2 ??= Bark("soldier_stay_2", 42, (0.3f, 150f, 105f));

    /// <summary>"Right behind you": rising.</summary>
    public static AudioClip Follow1 => _follow1 ??= Bark("soldier_follow_1", 51, (0.14f, 130f, 150f), (0.24f, 150f, 190f));
    public static AudioClip Follow2 => _follow2 ??= Bark("soldier_follow_2", 52, (0.12f, 140f, 140f), (0.12f, 150f, 160f), (0.2f, 165f, 200f));

    /// <summary>A long sing-song grumble for the player who will not stop pressing use.</summary>
    public static AudioClip Joke => _joke ??= Bark("soldier_joke_1", 61,
        (0.16f, 140f, 180f), (0.16f, 180f, 140f), (0.16f, 140f, 180f), (0.16f, 180f, 140f), (0.4f, 160f, 90f));
    public static AudioClip Joke2 => _joke2 ??= Bark("soldier_joke_2", 62,
        (0.22f, 110f, 220f), (0.1f, 200f, 200f), (0.45f, 210f, 120f));

    /// <summary>Gives a brain the shared voice and footsteps.</summary>
    public static void Equip(AI brain)
    {
        brain.footSteps = Footsteps;
        brain.alertSnds = Alerts;
        brain.tauntSnds = Taunts;
        brain.stayFx1 = Stay1;
        brain.stayFx2 = Stay2;
        brain.followFx1 = Follow1;
        brain.followFx2 = Follow2;
        brain.jokeFx = Joke;
        brain.jokeFx2 = Joke2;
    }

    /// <summary>Syllables one after another, each (seconds, start Hz, end Hz), with a short gap between.</summary>
    static AudioClip Bark(string name, int seed, params (float Seconds, float From, float To)[] syllables)
    {
        const float gap = 0.04f;
        float total = 0f;
        foreach (var s in syllables) total += s.Seconds + gap;
        var buf = new float[(int)MathF.Ceiling(total * Rate) + 1];
        float at = 0f;
        for (int i = 0; i < syllables.Length; i++)
        {
            var s = syllables[i];
            var env = new Envelope(0.015f, s.Seconds * 0.3f, 0.7f, s.Seconds * 0.35f);
            // the buzz of the voice, and a brighter overtone shaped like an open vowel
            Synth.AddTo(buf, new SynthVoice(Waveform.Sawtooth, s.Seconds, s.From) { EndFrequency = s.To, Envelope = env, LowPass = 900f, Volume = 0.8f }, Rate, at);
            Synth.AddTo(buf, new SynthVoice(Waveform.Triangle, s.Seconds, s.From * 4.1f) { EndFrequency = s.To * 3.6f, Envelope = env, LowPass = 2200f, Volume = 0.25f }, Rate, at);
            // the consonant: a breath of noise at the start
            Synth.AddTo(buf, new SynthVoice(Waveform.Noise, 0.035f) { Envelope = Envelope.Percussive(0.03f), LowPass = 3500f, Volume = 0.35f, Seed = seed * 7 + i }, Rate, at);
            at += s.Seconds + gap;
        }
        Synth.Normalize(buf, 0.9f);
        return Synth.ToClip(name, buf, Rate);
    }
}
