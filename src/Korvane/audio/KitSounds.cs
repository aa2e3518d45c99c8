using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>The player's body sounds, synthesized once on first use and shared (clips are read-only data).</summary>
public static class KitSounds
{
    static AudioClip? _pain, _death, _land, _jump;
    static AudioClip[]? _steps;

    /// <summary>A short strained grunt.</summary>
    public static AudioClip Pain => _pain ??= Synth.ToClip("player_pain", Synth.Mix(Synth.DefaultSampleRate,
        new SynthVoice(Waveform.Sawtooth, 0.22f, 210f) { EndFrequency = 140f, Envelope = new Envelope(0.01f, 0.18f, 0.2f, 0.04f), LowPass = 1400f, Volume = 0.55f },
        new SynthVoice(Waveform.Noise, 0.12f) { Envelope = Envelope.Percussive(0.1f), LowPass = 1800f, Volume = 0.25f, Seed = 7 }));

    /// <summary>A longer falling groan.</summary>
    public static AudioClip Death => _death ??= Synth.ToClip("player_death", Synth.Mix(Synth.DefaultSampleRate,
        new SynthVoice(Waveform.Sawtooth, 0.7f, 190f) { EndFrequency = 80f, Envelope = new Envelope(0.02f, 0.6f, 0.1f, 0.08f), LowPass = 1100f, Volume = 0.6f },
        new SynthVoice(Waveform.Noise, 0.3f) { Envelope = Envelope.Percussive(0.25f), LowPass = 700f, Volume = 0.3f, Seed = 9 }));

    /// <summary>Boots hitting the ground after a jump or a fall.</summary>
    public static AudioClip Land => _land ??= Synth.ToClip("player_land", Synth.Mix(Synth.DefaultSampleRate,
        new SynthVoice(Waveform.Noise, 0.16f) { Envelope = Envelope.Percussive(0.12f), LowPass = 700f, Volume = 0.9f, Seed = 3 },
        new SynthVoice(Waveform.Sine, 0.14f, 90f) { EndFrequency = 45f, Envelope = Envelope.Percussive(0.12f), Volume = 0.6f }));

    /// <summary>A push off the ground.</summary>
    public static AudioClip Jump => _jump ??= Synth.Footstep("player_jump", 11);

    /// <summary>Four footstep variants, picked in turn so steps do not repeat.</summary>
    public static AudioClip[] Steps => _steps ??= new[]
    {
        Synth.Footstep("player_step_1", 1), Synth.Footstep("player_step_2", 2),
        Synth.Footstep("player_step_3", 3), Synth.Footstep("player_step_4", 4),
    };
}
