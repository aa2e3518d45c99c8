using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>The vehicles' sounds, made once and looped: the helicopter's rotor beat and the car's engine.</summary>
public static class VehicleSounds
{
    static AudioClip? _rotor, _carEngine;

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

    /// <summary>A low diesel drone.</summary>
    public static AudioClip CarEngine
    {
        get
        {
            if (_carEngine is not null) return _carEngine;
            int rate = Synth.DefaultSampleRate;
            var buf = new float[rate]; // one second, loops cleanly: whole numbers of cycles
            Synth.AddTo(buf, new SynthVoice(Waveform.Sawtooth, 1f, 46f) { Envelope = Envelope.Flat, LowPass = 300f, Volume = 0.6f }, rate);
            Synth.AddTo(buf, new SynthVoice(Waveform.Square, 1f, 23f) { Envelope = Envelope.Flat, LowPass = 150f, Volume = 0.4f }, rate);
            Synth.AddTo(buf, new SynthVoice(Waveform.Noise, 1f) { Envelope = Envelope.Flat, LowPass = 500f, Volume = 0.15f, Seed = 41 }, rate);
            Synth.Normalize(buf, 0.8f);
            return _carEngine = Synth.ToClip("car_engine", buf, rate);
        }
    }
}
