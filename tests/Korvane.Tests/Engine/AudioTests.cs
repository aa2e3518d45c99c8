/*
 * Tests sound playback without a sound device: the headless backend records what was started and
 * keeps the voices that a real one would play. Most tests make sources through Source, play clips,
 * run frames, then read Played for what was started or Voice for the state of a voice right now.
 * Changes such as a moved source or a new bus volume reach a voice when a frame runs, so a Frames
 * call stands between the change and the check. The rest cover distance curves, WAV headers and
 * generated sounds.
 */
using System.Numerics;
using System.Text;
using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane.Tests.Engine;

public class AudioTests : EngineTest
{
    readonly AudioClip _shot = AudioClip.Create("shot", new float[2205], 22050); // 0.1 s
    /// <summary>
    /// Both clips hold nothing but zeros; the tests use only their names and lengths.
    /// </summary>
    readonly AudioClip _loop = AudioClip.Create("engine", new short[22050], 22050); // 1 s

    HeadlessAudioBackend Backend => (HeadlessAudioBackend)AudioSystem.Of(W).Backend;

    /// <summary>
    /// PlayOnAwake is off so that nothing gets into the backend's records before the test plays it.
    /// With the default spatial of 0, position has no effect on volume or pan.
    /// </summary>
    AudioSource Source(string name, Vector3 at, float spatial = 0f)
    {
        var go = GameObject.Create(name, at);
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.SpatialBlend = spatial;
        return s;
    }

    AudioListener Listener(Vector3 at, float yaw = 0f)
    {
        var go = GameObject.Create("camera", at);
        go.Transform.Rotation = VMath.Euler(0f, yaw, 0f);
        return go.AddComponent<AudioListener>();
    }

    /// <summary>
    /// Voices come in the order they were started, so index 0 is the oldest one still held. With no
    /// such voice the index throws, which fails the test.
    /// </summary>
    HeadlessVoice Voice(int index = 0)
    {
        var list = new List<HeadlessVoice>();
        Backend.GetVoices(list);
        return list[index];
    }

    [Fact]
    public void One_shots_are_recorded_with_volume_scale_and_end_by_themselves()
    {
        var s = Source("gun", Vector3.Zero);
        s.Volume = 0.8f;
        s.PlayOneShot(_shot, 0.5f);
        // Set after the first shot, whose record stays at 0.8 x 0.5 = 0.4. The second has no scale
        // of its own and gets its half from here.
        AudioListener.Volume = 0.5f;
        s.PlayOneShot(_shot);

        var played = Backend.Played;
        Assert.Equal(2, played.Count);
        Assert.Equal(("shot", true, false), (played[0].ClipName, played[0].OneShot, played[0].Loop));
        Assert.Equal(0.4f, played[0].Volume, 5);
        Assert.Equal(0.4f, played[1].Volume, 5); // 0.8 at a listener volume of 0.5
        Assert.False(s.IsPlaying); // one-shots are not the source's own clip

        Frames(10); // 0.17 s: both 0.1 s shots are over
        Assert.Equal(0, AudioSystem.Of(W).ActiveVoiceCount);
        Assert.Equal(0, Backend.ActiveVoiceCount);
    }

    [Fact]
    public void Own_clip_loops_pauses_and_stops_with_the_source()
    {
        var s = Source("car", Vector3.Zero);
        s.Clip = _loop;
        s.Loop = true;
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.True(Backend.Played[^1].Loop);

        // 1.5 s into a clip of 1 s, so a looping source is halfway through its second round.
        Frames(90); // past the clip's length
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 1);

        s.Pause();
        // Had it gone on playing, these 30 frames would take the time from 0.5 round to 0, so the
        // check below shows that it was held.
        Frames(30);
        Assert.False(s.IsPlaying);
        // A paused voice stays in the backend, unlike one whose object is switched off, which is
        // removed.
        Assert.True(Voice().Paused);
        Assert.Equal(0.5f, s.Time, 1);
        s.UnPause();
        Assert.False(Voice().Paused);

        s.GameObject.SetActive(false);
        Assert.Equal(0, Backend.ActiveVoiceCount);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Volume_falls_with_distance_and_pan_follows_the_listeners_right()
    {
        Listener(Vector3.Zero);
        var s = Source("enemy", new Vector3(0f, 0f, 6f), spatial: 1f);
        // Linear gain is 1 - (distance - min) / (max - min). With 1 and 11, a distance of 6 gives
        // 0.5, 3 gives 0.8 and 20 is held at 0.
        s.RolloffMode = AudioRolloffMode.Linear;
        s.MinDistance = 1f;
        s.MaxDistance = 11f;
        s.Clip = _loop;
        s.Loop = true;
        s.Play();
        Frames(1);
        Assert.Equal(0.5f, Voice().Volume, 3); // halfway between min and max
        Assert.Equal(0f, Voice().Pan, 3);

        s.Transform.Position = new Vector3(3f, 0f, 0f); // to the right, 3 m
        Frames(1);
        Assert.Equal(0.8f, Voice().Volume, 3);
        Assert.Equal(1f, Voice().Pan, 3);

        s.Transform.Position = new Vector3(-20f, 0f, 0f); // left, beyond max
        Frames(1);
        Assert.Equal(0f, Voice().Volume, 3);
        Assert.Equal(-1f, Voice().Pan, 3);

        // turn the listener right: what was on its left is now behind it
        AudioSystem.Of(W).Listener!.Transform.Rotation = VMath.Euler(0f, 90f, 0f);
        s.Transform.Position = new Vector3(0f, 0f, 5f); // now on its left
        Frames(1);
        Assert.Equal(-1f, Voice().Pan, 3);

        // half 2D: volume and pan meet halfway
        s.SpatialBlend = 0.5f;
        // At 11 the distance gain is 0 and the source is fully to the left. Half blended with the
        // 2D values of 1 and 0, that gives a volume of 0.5 and a pan of -0.5.
        s.Transform.Position = new Vector3(0f, 0f, 11f);
        Frames(1);
        Assert.Equal(0.5f, Voice().Volume, 3);
        Assert.Equal(-0.5f, Voice().Pan, 3);

        Frames(2); // let the pitch settle after the jumps above
        int calls = Backend.SetVoiceCalls;
        Frames(5);
        Assert.Equal(calls, Backend.SetVoiceCalls); // nothing moved: nothing sent
    }

    /// <summary>
    /// The minimum is 1 and the maximum 100. Logarithmic gain is min / distance, so 4 gives 0.25;
    /// nearer than the minimum it stays at 1, and 1000 counts as 100. Linear falls to 0 at the
    /// maximum: 50.5 is halfway, 200 is past it.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 0.01f)] // holds at the max distance
    [InlineData(AudioRolloffMode.Linear, 50.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 200f, 0f)]
    public void Rolloff_curves(AudioRolloffMode mode, float distance, float gain)
        => Assert.Equal(gain, AudioSystem.Rolloff(mode, distance, 1f, 100f), 4);

    [Fact]
    public void Listener_pause_holds_all_but_sources_that_ignore_it_and_time_freeze_holds_those_that_ask()
    {
        var world = Source("world", Vector3.Zero);
        var ui = Source("ui", Vector3.Zero);
        ui.IgnoreListenerPause = true;
        var frozen = Source("ambience", Vector3.Zero);
        frozen.PauseWhenTimeFrozen = true;
        foreach (var s in new[] { world, ui, frozen })
        {
            s.Clip = _loop;
            s.Loop = true;
            s.Play();
        }
        // Finds a voice by its place in the play order, so these names must stand in the same
        // order as the sources in the loop above.
        bool Paused(string clipOwner) => Voice(new[] { "world", "ui", "ambience" }.ToList().IndexOf(clipOwner)).Paused;

        // The listener's pause reaches the voices at once, with no frame run before the check.
        AudioListener.Pause = true;
        Assert.True(Paused("world"));
        Assert.False(Paused("ui"));
        AudioListener.Pause = false;
        Assert.False(Paused("world"));

        Time.TimeScale = 0f;
        // A frozen time scale, by contrast, is noticed when a frame runs, and frames still run at
        // a scale of 0.
        Frames(1);
        Assert.True(Paused("ambience"));
        Assert.False(Paused("world"));
        Time.TimeScale = 1f;
        Frames(1);
        Assert.False(Paused("ambience"));
    }

    [Fact]
    public void Wav_header_gives_the_length_and_bad_files_play_silence()
    {
        string dir = Directory.CreateTempSubdirectory("korvane-audio").FullName;
        try
        {
            string wav = Path.Combine(dir, "beep.wav");
            // 4000 frames at 8000 a second make the 0.5 s expected below. The two channels must
            // not double it.
            File.WriteAllBytes(wav, Wav(sampleRate: 8000, channels: 2, frames: 4000));
            var clip = AudioClip.FromFile(wav);
            Assert.True(clip.IsValid);
            Assert.Equal((AudioClipKind.WavFile, 8000, 2, 0.5f), (clip.Kind, clip.Frequency, clip.Channels, clip.Length));

            string junk = Path.Combine(dir, "junk.wav");
            File.WriteAllText(junk, "not audio at all");
            // A file with the wrong content, one that doesn't exist and an empty path all give a
            // clip object marked as not valid, and none of them throws.
            foreach (var bad in new[] { AudioClip.FromFile(junk), AudioClip.FromFile(Path.Combine(dir, "missing.ogg")), AudioClip.FromFile("") })
            {
                Assert.False(bad.IsValid);
                var s = Source("radio", Vector3.Zero);
                s.PlayOneShot(bad);
                // The good clip above is never played, so the record stays empty for as long as
                // bad clips are kept from the backend.
                Assert.Empty(Backend.Played);
            }
            Assert.Contains(Logged, m => m.Contains("junk.wav") && m.Contains("not a RIFF"));
            Assert.Contains(Logged, m => m.Contains("missing.ogg") && m.Contains("cannot be read"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Builds a minimal WAV file in memory: a 44-byte header and then silent 16-bit samples.
    /// </summary>
    static byte[] Wav(int sampleRate, int channels, int frames)
    {
        // Two bytes a sample: 4000 frames of 2 channels are 16,000 bytes.
        int data = frames * channels * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        // The size in the RIFF header leaves out its own first 8 bytes, hence 36 and the data. The
        // u8 literals are written as bare bytes; a string would get a length in front.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        // The writer picks the field's width from the argument's type, so the casts to short are
        // needed: without them these fields would take four bytes and shift everything after them.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(sampleRate);
        w.Write(sampleRate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void Synth_sounds_repeat_exactly_and_stay_within_full_scale()
    {
        var a = Synth.Gunshot("rifle", 0.4f, seed: 3);
        var b = Synth.Gunshot("rifle", 0.4f, seed: 3);
        Assert.Equal(a.FloatSamples, b.FloatSamples);
        // Only the seed differs, so it must be what changes the samples.
        Assert.NotEqual(a.FloatSamples, Synth.Gunshot("rifle", 0.4f, seed: 4).FloatSamples);
        Assert.True(a.IsValid);
        Assert.Equal(0.38f, a.Length, 2);
        float peak = 0f;
        foreach (var v in a.FloatSamples!) peak = MathF.Max(peak, MathF.Abs(v));
        // The lower limit catches a sound that comes out almost silent, the upper one a sound that
        // would clip.
        Assert.InRange(peak, 0.2f, 1f);

        // This envelope leaves the wave at full level from the first sample, so the bare square
        // shows: 0.01 s at 8000 a second is 80 samples, four up and four down in each cycle.
        var tone = Synth.Render(new SynthVoice(Waveform.Square, 0.01f, 1000f) { Envelope = new Envelope(0f, 0f, 1f, 0f) }, 8000);
        Assert.Equal(80, tone.Length);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, -1f, -1f, -1f, -1f }, tone[..8]); // 1 kHz at 8 kHz: 8 samples a cycle
    }

    [Fact]
    public void A_source_is_sounding_while_any_one_shot_lasts_though_its_own_clip_is_not_playing()
    {
        var s = Source("radio", Vector3.Zero);
        Assert.False(s.IsSounding);
        s.PlayOneShot(_shot); // 0.1 s
        Frames(1);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsSounding);
        Frames(4, 0.02f); // 0.08 s in: still heard
        Assert.True(s.IsSounding);
        // With the first frame of 1/60 s the shot was at about 0.097 s; these three take it to
        // about 0.157 s, past its end.
        Frames(3, 0.02f);
        Assert.False(s.IsSounding);
        s.Clip = _loop;
        s.Play();
        Frames(1);
        Assert.True(s.IsSounding);
        s.Stop();
        Assert.False(s.IsSounding);
    }

    [Fact]
    public void Buses_scale_and_mute_their_own_sources_under_the_master_volume()
    {
        var effect = Source("effect", Vector3.Zero);
        var music = Source("music", Vector3.Zero);
        music.Bus = AudioBus.Music;
        var preset = Source("preset", Vector3.Zero); // sets its own volume from the setting
        // Such a source skips its bus's gain but still gets the master volume and, as the end of
        // the test shows, the bus's mute.
        preset.IgnoreBusGain = true;
        var audio = AudioSystem.Of(W);
        audio.SetBus(AudioBus.Sound, 0.5f, mute: false);
        audio.SetBus(AudioBus.Music, 0.8f, mute: false);
        audio.MasterVolume = 0.5f;
        effect.Clip = music.Clip = preset.Clip = _loop;
        effect.Loop = music.Loop = preset.Loop = true;
        effect.Play();
        music.Play();
        preset.Play();
        Frames(1);
        // Bus times master: 0.5 x 0.5 for the effect and 0.8 x 0.5 for the music, while the preset
        // has the master's 0.5 alone. The effect never names a bus, so Sound is the default.
        Assert.Equal(0.25f, Voice(0).Volume, 3);
        Assert.Equal(0.4f, Voice(1).Volume, 3);
        Assert.Equal(0.5f, Voice(2).Volume, 3);

        // a change reaches voices already playing; a muted bus silences only its own
        audio.SetBus(AudioBus.Sound, 0.5f, mute: true);
        Frames(1);
        Assert.Equal(0f, Voice(0).Volume);
        Assert.Equal(0.4f, Voice(1).Volume, 3);
        // Silent as well: IgnoreBusGain covers the gain, not the mute.
        Assert.Equal(0f, Voice(2).Volume);

        // a sound placed at a point is an effect too
        AudioSource.PlayClipAtPoint(_shot, Vector3.Zero, 1f);
        Assert.Equal(0f, Backend.Played[^1].Volume);
        // A gain that is not a number is turned down and the 0.5 set earlier stays; let through,
        // it would make every volume multiplied by it NaN.
        audio.SetBus(AudioBus.Sound, float.NaN, mute: false);
        Assert.Equal(0.5f, audio.BusGain(AudioBus.Sound));
    }
}
