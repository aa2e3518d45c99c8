using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The match's own sounds outside the call-out player: the battle far off (a loop of distant bursts and
/// blasts over wind, played while the match runs), and the spoken lines of the start, the team-mode death and
/// first kill, and the result panels. Made once and shared.
/// </summary>
public static class BattleSounds
{
    const int Rate = Synth.DefaultSampleRate;
    static AudioClip? _ambience;

    /// <summary>20 s of a fight in the distance; every sound ends inside the loop.</summary>
    public static AudioClip Ambience
    {
        get
        {
            if (_ambience is not null) return _ambience;
            const float seconds = 20f;
            var buf = new float[(int)(seconds * Rate)];
            // wind, low and steady, faded at both ends of each half so the seam does not click
            Synth.AddTo(buf, new SynthVoice(Waveform.Noise, seconds) { Envelope = Envelope.Flat, LowPass = 250f, Volume = 0.18f, Seed = 401 }, Rate);
            uint r = 0x9E3779B9u;
            float at = 0.4f;
            int shot = 0;
            while (at < seconds - 2f)
            {
                float k = Next(ref r);
                if (k < 0.18f)
                {
                    // a far blast
                    Synth.AddTo(buf, new SynthVoice(Waveform.Noise, 1.4f) { Envelope = new Envelope(0.01f, 1.3f, 0f, 0f), LowPass = 220f, Volume = 0.7f, Seed = 410 + shot }, Rate, at);
                    at += 1.2f + Next(ref r) * 1.5f;
                }
                else
                {
                    // a burst of three to six muffled shots
                    int n = 3 + (int)(Next(ref r) * 4f);
                    for (int i = 0; i < n; i++)
                        Synth.AddTo(buf, new SynthVoice(Waveform.Noise, 0.12f) { Envelope = Envelope.Percussive(0.1f), LowPass = 900f, Volume = 0.35f, Seed = 500 + shot * 8 + i }, Rate, at + i * 0.11f);
                    at += n * 0.11f + 0.5f + Next(ref r) * 1.6f;
                }
                shot++;
            }
            Synth.Normalize(buf, 0.7f);
            return _ambience = Synth.ToClip("battle_ambience", buf, Rate);
        }
    }

    /// <summary>One of them is said when the match starts.</summary>
    public static AudioClip[] StartLines => VoiceLines.Clips("start");

    public static AudioClip TeamDeath => VoiceLines.Clip("team_death");

    public static AudioClip FirstKill => VoiceLines.Clip("first_kill");

    public static AudioClip[] GoodJob => VoiceLines.Clips("good_job");

    public static AudioClip Victory => VoiceLines.Clip("victory");

    static float Next(ref uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return (x >> 8) / 16777216f;
    }
}
