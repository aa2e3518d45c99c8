using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>The helicopter's rotor beat, made once and looped.</summary>
public static class VehicleSounds
{
    static AudioClip? _rotor;

    /// <summary>Two seconds of blade slaps (about 11 a second) over a turbine whine; whole cycles, so it loops cleanly.</summary>
    public static AudioClip Rotor
    {
        get
        {
            if (_rotor is not null) return _rotor;
            int rate = Synth.DefaultSampleRate;
            var buf = new float[rate * 2];
            const int slaps = 22;
            for (int i = 0; i < slaps; i++)
            {
                Synth.AddTo(buf, new SynthVoice(Waveform.Noise, 0.07f) { Envelope = Envelope.Percussive(0.06f), LowPass = 260f, Volume = 0.9f, Seed = 7 + i }, rate, i * 2f / slaps);
                Synth.AddTo(buf, new SynthVoice(Waveform.Sine, 0.06f, 55f) { Envelope = Envelope.Percussive(0.05f), Volume = 0.5f }, rate, i * 2f / slaps);
            }
            Synth.AddTo(buf, new SynthVoice(Waveform.Triangle, 2f, 410f) { Envelope = Envelope.Flat, LowPass = 900f, Volume = 0.06f }, rate);
            Synth.Normalize(buf, 0.8f);
            return _rotor = Synth.ToClip("heli_rotor", buf, rate);
        }
    }
}
