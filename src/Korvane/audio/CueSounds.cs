using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The menu and button cues of the sound-effect player, synthesized once on first use and shared: clicks, page
/// turns, a locked thud, coins for purchases, a bright chime for a gift, a rising pair for play.
/// </summary>
public static class CueSounds
{
    const int Rate = Synth.DefaultSampleRate;
    static AudioClip? _click, _gift, _level, _nextPrev, _lock, _purchase, _back, _buy, _upgrade, _equip, _medic, _play, _footer, _stamp;

    public static AudioClip Click => _click ??= Synth.Click("ui_click");

    public static AudioClip Gift => _gift ??= Notes("ui_gift", 0.09f, Waveform.Sine, 0.35f, 1047f, 1319f, 1568f, 2093f);

    public static AudioClip LevelButton => _level ??= Notes("ui_level", 0.07f, Waveform.Triangle, 0.4f, 660f, 990f);

    /// <summary>A soft swish for a page turn.</summary>
    public static AudioClip NextPrev => _nextPrev ??= Synth.ToClip("ui_next_prev", Synth.Render(
        new SynthVoice(Waveform.Noise, 0.14f) { Envelope = new Envelope(0.04f, 0.1f, 0f, 0f), LowPass = 2500f, Volume = 0.35f, Seed = 301 }));

    /// <summary>A dull knock: locked.</summary>
    public static AudioClip Lock => _lock ??= Synth.ToClip("ui_lock", Synth.Mix(Rate,
        new SynthVoice(Waveform.Square, 0.12f, 140f) { EndFrequency = 90f, Envelope = Envelope.Percussive(0.1f), LowPass = 600f, Volume = 0.5f },
        new SynthVoice(Waveform.Noise, 0.05f) { Envelope = Envelope.Percussive(0.04f), LowPass = 1200f, Volume = 0.3f, Seed = 302 }));

    /// <summary>Coins.</summary>
    public static AudioClip Purchase => _purchase ??= Notes("ui_purchase", 0.06f, Waveform.Square, 0.2f, 1319f, 1760f, 1319f, 1760f);

    public static AudioClip Back => _back ??= Notes("ui_back", 0.06f, Waveform.Triangle, 0.4f, 880f, 587f);

    public static AudioClip Buy => _buy ??= Notes("ui_buy", 0.07f, Waveform.Square, 0.2f, 988f, 1319f, 1976f);

    public static AudioClip Upgrade => _upgrade ??= Notes("ui_upgrade", 0.08f, Waveform.Triangle, 0.4f, 523f, 659f, 784f, 1047f);

    /// <summary>A weapon racked: a metallic clack.</summary>
    public static AudioClip Equip => _equip ??= Synth.ToClip("ui_equip", Synth.Mix(Rate,
        new SynthVoice(Waveform.Square, 0.05f, 900f) { EndFrequency = 420f, Envelope = Envelope.Percussive(0.04f), Volume = 0.35f },
        new SynthVoice(Waveform.Noise, 0.08f) { Envelope = Envelope.Percussive(0.06f), LowPass = 4000f, Volume = 0.4f, Seed = 303 }));

    /// <summary>A medical kit: a soft rising hum.</summary>
    public static AudioClip Medic => _medic ??= Synth.ToClip("ui_medic", Synth.Render(
        new SynthVoice(Waveform.Sine, 0.5f, 440f) { EndFrequency = 880f, Envelope = new Envelope(0.05f, 0.2f, 0.6f, 0.2f), Volume = 0.5f }));

    public static AudioClip Play => _play ??= Notes("ui_play", 0.1f, Waveform.Sawtooth, 0.3f, 392f, 784f);

    /// <summary>A heavy rubber stamp landing on paper: a low knock with a short slap over it.</summary>
    public static AudioClip Stamp => _stamp ??= Synth.ToClip("ui_stamp", Synth.Mix(Rate,
        new SynthVoice(Waveform.Sine, 0.35f, 110f) { EndFrequency = 55f, Envelope = Envelope.Percussive(0.3f), Volume = 0.8f },
        new SynthVoice(Waveform.Noise, 0.09f) { Envelope = Envelope.Percussive(0.07f), LowPass = 1800f, Volume = 0.45f, Seed = 305 }));

    /// <summary>A boot on gravel, for scenes that tie a step to an animation.</summary>
    public static AudioClip Footer => _footer ??= Synth.Footstep("footer_step", 304);

    /// <summary>Short notes one after another, each <paramref name="step"/> long.</summary>
    static AudioClip Notes(string name, float step, Waveform wave, float volume, params float[] hz)
    {
        var buf = new float[(int)((step * hz.Length + 0.05f) * Rate)];
        for (int i = 0; i < hz.Length; i++)
            Synth.AddTo(buf, new SynthVoice(wave, step * 1.2f, hz[i]) { Envelope = new Envelope(0.003f, step * 0.6f, 0.3f, step * 0.3f), LowPass = 4000f, Volume = volume }, Rate, i * step);
        Synth.Normalize(buf, 0.9f);
        return Synth.ToClip(name, buf, Rate);
    }
}
