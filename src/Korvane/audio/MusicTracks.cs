using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The game's music, synthesized once on first use and shared: a calm menu bed, two match beds (a tense one and a
/// driving one) that loop cleanly, and the short victory and failure stingers. Each is a few bars of a chord
/// progression with a pad, a bass line, a plucked arpeggio and a drum pattern, written out beat by beat, so the
/// same notes come out on every run. Generation allocates; scenes ask for the clips while they are built.
/// </summary>
public static class MusicTracks
{
    const int Rate = Synth.DefaultSampleRate;
    static AudioClip? _menu, _match1, _match2, _victory, _failure;

    /// <summary>32 s at 60 beats a minute (8 bars of 4), minor and slow.</summary>
    public static AudioClip MenuBed => _menu ??= Loop("music_menu", 60f, 8, new[] { 57, 53, 48, 55, 57, 53, 50, 52 }, drums: false, seed: 101);

    /// <summary>24 s at 80 beats a minute: low and tense.</summary>
    public static AudioClip MatchBed1 => _match1 ??= Loop("music_match_1", 80f, 8, new[] { 52, 52, 48, 50, 52, 52, 55, 53 }, drums: true, seed: 102);

    /// <summary>~26 s at 110 beats a minute: driving.</summary>
    public static AudioClip MatchBed2 => _match2 ??= Loop("music_match_2", 110f, 12, new[] { 50, 46, 48, 45, 50, 46, 43, 45, 50, 46, 48, 49 }, drums: true, seed: 103);

    /// <summary>A rising major fanfare ending on a held chord, about 4 s.</summary>
    public static AudioClip VictoryStinger => _victory ??= Stinger("music_victory", new[] { 60, 64, 67, 72 }, new[] { 60, 64, 67, 72, 76 }, rising: true);

    /// <summary>A falling minor phrase ending low, about 4 s.</summary>
    public static AudioClip FailureStinger => _failure ??= Stinger("music_failure", new[] { 67, 63, 60, 55 }, new[] { 48, 51, 55, 58 }, rising: false);

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// One chord root (a MIDI note) per bar; minor triads over it, except where the progression names a major
    /// colour. The buffer is exactly the bars' length and every note ends inside it, so the loop has no seam.
    /// </summary>
    static AudioClip Loop(string name, float bpm, int bars, int[] roots, bool drums, int seed)
    {
        float beat = 60f / bpm, bar = beat * 4f;
        var buf = new float[(int)(bars * bar * Rate)];
        for (int b = 0; b < bars; b++)
        {
            float at = b * bar;
            int root = roots[b % roots.Length];
            int third = root + ((b % 4 == 3) ? 4 : 3); // a major chord closing each phrase
            int fifth = root + 7;
            // the pad: three soft voices held through the bar
            var padEnv = new Envelope(bar * 0.25f, bar * 0.3f, 0.7f, bar * 0.3f);
            foreach (int n in new[] { root, third, fifth })
                Synth.AddTo(buf, new SynthVoice(Waveform.Triangle, bar * 0.98f, Hz(n)) { Envelope = padEnv, LowPass = 1200f, Volume = 0.10f }, Rate, at);
            // the bass: the root an octave down on beats 1 and 3 (and the off-beats when the drums drive)
            for (int q = 0; q < 4; q++)
            {
                if (!drums && q % 2 == 1) continue;
                int note = root - 24 + (q == 3 && drums ? 7 : 0);
                Synth.AddTo(buf, new SynthVoice(Waveform.Sawtooth, beat * 0.9f, Hz(note)) { Envelope = new Envelope(0.01f, beat * 0.5f, 0.5f, beat * 0.2f), LowPass = 420f, Volume = 0.28f }, Rate, at + q * beat);
            }
            // the arpeggio: eighth notes up and down the chord, an octave up
            int[] arp = { root + 12, third + 12, fifth + 12, third + 12 };
            for (int e = 0; e < 8; e++)
            {
                if (!drums && e % 2 == 1) continue;
                Synth.AddTo(buf, new SynthVoice(Waveform.Square, beat * 0.4f, Hz(arp[e % 4])) { Envelope = Envelope.Percussive(beat * 0.35f), LowPass = 1800f, Volume = 0.05f }, Rate, at + e * beat * 0.5f);
            }
            if (!drums) continue;
            for (int q = 0; q < 4; q++)
            {
                float t = at + q * beat;
                if (q % 2 == 0) // kick
                    Synth.AddTo(buf, new SynthVoice(Waveform.Sine, 0.22f, 110f) { EndFrequency = 40f, Envelope = Envelope.Percussive(0.2f), Volume = 0.5f }, Rate, t);
                else // snare
                    Synth.AddTo(buf, new SynthVoice(Waveform.Noise, 0.16f) { Envelope = Envelope.Percussive(0.14f), LowPass = 3500f, Volume = 0.22f, Seed = seed + b * 4 + q }, Rate, t);
                // hats on the off-beat
                Synth.AddTo(buf, new SynthVoice(Waveform.Noise, 0.05f) { Envelope = Envelope.Percussive(0.04f), Volume = 0.06f, Seed = seed * 3 + b * 4 + q }, Rate, t + beat * 0.5f);
            }
        }
        Synth.Normalize(buf, 0.8f);
        return Synth.ToClip(name, buf, Rate);
    }

    /// <summary>A phrase of quarter notes, then a chord held and faded.</summary>
    static AudioClip Stinger(string name, int[] phrase, int[] chord, bool rising)
    {
        const float step = 0.28f, hold = 2.6f;
        float total = phrase.Length * step + hold + 0.2f;
        var buf = new float[(int)(total * Rate)];
        for (int i = 0; i < phrase.Length; i++)
        {
            float t = i * step;
            Synth.AddTo(buf, new SynthVoice(Waveform.Sawtooth, step * 1.1f, Hz(phrase[i])) { Envelope = new Envelope(0.01f, step * 0.5f, 0.6f, step * 0.3f), LowPass = rising ? 2400f : 1300f, Volume = 0.3f }, Rate, t);
            Synth.AddTo(buf, new SynthVoice(Waveform.Sine, 0.2f, rising ? 120f : 80f) { EndFrequency = 40f, Envelope = Envelope.Percussive(0.18f), Volume = 0.4f }, Rate, t);
        }
        float at = phrase.Length * step;
        foreach (int n in chord)
            Synth.AddTo(buf, new SynthVoice(rising ? Waveform.Sawtooth : Waveform.Triangle, hold, Hz(n)) { Envelope = new Envelope(0.02f, 0.4f, 0.6f, hold * 0.6f), LowPass = rising ? 2000f : 900f, Volume = 0.16f }, Rate, at);
        // a cymbal swell for the win, a low drum roll for the loss
        Synth.AddTo(buf, new SynthVoice(Waveform.Noise, hold) { Envelope = new Envelope(0.01f, hold * 0.9f, 0f, 0f), LowPass = rising ? 6000f : 300f, Volume = 0.25f, Seed = rising ? 201 : 202 }, Rate, at);
        Synth.Normalize(buf, 0.85f);
        return Synth.ToClip(name, buf, Rate);
    }
}
