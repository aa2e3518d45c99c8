/*
 * Plays clips through raylib under two kinds of integer handle, a clip handle from Load and a
 * voice handle from Play, with 0 meaning failure in both. Live voices sit packed at the front of
 * one fixed array, oldest first, and Release is the single path by which a voice leaves it and
 * hands its sound back to its clip. Update has to be called regularly, because it alone notices
 * sounds that have ended, restarting loops and freeing the other voices.
 */
using Korvane.Engine;
using Korvane.Engine.Audio;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// The sound device through raylib. Each clip is loaded once; overlapping plays of one clip use aliases that share
/// its samples. Raylib sounds neither loop nor seek, so a looping voice is restarted when it ends and every voice
/// starts at the beginning. Open with <see cref="TryOpen"/>: without a working device the host runs silent.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    const int MaxVoices = 64;

    sealed class ClipEntry
    {
        public Sound Base;
        public bool BaseBusy;
        public readonly Stack<Sound> FreeAliases = new();
        public string Name = "";
    }

    struct Voice
    {
        public int Id, Clip;
        public Sound Sound;
        public bool IsAlias, Loop, OneShot, Paused;
    }

    readonly List<ClipEntry?> _clips = new() { null }; // handle = index; 0 stays empty
    readonly Voice[] _voices = new Voice[MaxVoices];
    int _count;
    int _nextVoice = 1;

    RaylibAudio() { }

    /// <summary>Opens the default device; null (and one log line) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warn("No sound device could be opened; running without sound.");
            return null;
        }
        return new RaylibAudio();
    }

    public int Load(AudioClip clip)
    {
        if (clip is null || !clip.IsValid) return 0;
        Sound s;
        if (clip.Kind == AudioClipKind.Samples) s = FromSamples(clip);
        else s = clip.FilePath is null ? default : Raylib.LoadSound(clip.FilePath);
        // A null path, missing samples and a failed load all arrive here as an invalid sound, so
        // no handle is given out.
        if (!Raylib.IsSoundValid(s))
        {
            Log.Warn($"Sound '{clip.Name}' could not be loaded by the device; it stays silent.");
            return 0;
        }
        _clips.Add(new ClipEntry { Base = s, Name = clip.Name });
        return _clips.Count - 1;
    }

    static Sound FromSamples(AudioClip clip)
    {
        var wave = new Wave
        {
            SampleCount = (uint)clip.SampleFrames, // raylib's frameCount: samples per channel
            SampleRate = (uint)clip.Frequency,
            Channels = (uint)clip.Channels,
        };
        // 16-bit samples win when a clip holds both kinds; SampleSize is in bits and must match
        // the type pointed to.
        if (clip.ShortSamples is { Length: > 0 } shorts)
        {
            fixed (short* p = shorts)
            {
                wave.SampleSize = 16;
                wave.Data = p;
                return Raylib.LoadSoundFromWave(wave); // copies the samples
            }
        }
        if (clip.FloatSamples is { Length: > 0 } floats)
        {
            fixed (float* p = floats)
            {
                wave.SampleSize = 32;
                wave.Data = p;
                return Raylib.LoadSoundFromWave(wave);
            }
        }
        return default;
    }

    public void Unload(int clipHandle)
    {
        var e = Entry(clipHandle);
        if (e is null) return;
        // Runs backwards because Release shifts later voices down. Release also returns playing
        // aliases to FreeAliases, so the next loop unloads them too, before the base whose samples
        // they share.
        for (int i = _count - 1; i >= 0; i--)
            if (_voices[i].Clip == clipHandle) Release(i);
        while (e.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(e.FreeAliases.Pop());
        Raylib.UnloadSound(e.Base);
        // The slot is emptied rather than removed, so the other clip handles keep their index.
        _clips[clipHandle] = null;
    }

    public int Play(int clipHandle, float volume, float pitch, float pan, bool loop, bool oneShot, float startTime)
    {
        var e = Entry(clipHandle);
        if (e is null) return 0;
        // A full table gives up its oldest one-shot; if all 64 voices are something else, the new
        // play fails with 0.
        if (_count == MaxVoices && !StealOneShot()) return 0;

        Sound s;
        bool alias;
        if (!e.BaseBusy)
        {
            s = e.Base;
            e.BaseBusy = true;
            alias = false;
        }
        else
        {
            // An alias is created only when the base and earlier aliases are all in use, so a clip
            // played three times at once holds two, kept for reuse until Unload.
            s = e.FreeAliases.Count > 0 ? e.FreeAliases.Pop() : Raylib.LoadSoundAlias(e.Base);
            alias = true;
        }
        // A reused sound keeps the settings of its last voice, so they are replaced before it
        // starts.
        Apply(s, volume, pitch, pan);
        Raylib.PlaySound(s);
        int id = _nextVoice++;
        _voices[_count++] = new Voice { Id = id, Clip = clipHandle, Sound = s, IsAlias = alias, Loop = loop, OneShot = oneShot };
        return id;
    }

    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i >= 0) Release(i);
    }

    public void Pause(int voice)
    {
        int i = Find(voice);
        if (i < 0 || _voices[i].Paused) return;
        _voices[i].Paused = true;
        Raylib.PauseSound(_voices[i].Sound);
    }

    public void Resume(int voice)
    {
        int i = Find(voice);
        if (i < 0 || !_voices[i].Paused) return;
        _voices[i].Paused = false;
        Raylib.ResumeSound(_voices[i].Sound);
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        int i = Find(voice);
        if (i >= 0) Apply(_voices[i].Sound, volume, pitch, pan);
    }

    /// <summary>
    /// Paused voices count as playing, and a finished one does too until the next Update.
    /// </summary>
    public bool IsPlaying(int voice) => Find(voice) >= 0;

    public void Update(float realDeltaTime)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var v = ref _voices[i];
            // raylib reports a paused sound as not playing, so without the Paused test it would be
            // restarted or released here.
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else Release(i);
        }
    }

    /// <summary>
    /// Pan -1, 0 and 1 become 1, 0.5 and 0 for raylib; pitch is held at 0.01 or more.
    /// </summary>
    static void Apply(Sound s, float volume, float pitch, float pan)
    {
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, MathF.Max(0.01f, pitch));
        // this raylib puts 1 on the left speaker and 0 on the right
        Raylib.SetSoundPan(s, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
    }

    bool StealOneShot()
    {
        for (int i = 0; i < _count; i++)
        {
            if (!_voices[i].OneShot) continue;
            Release(i);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Takes an array index, not a voice id. Shifting the rest down keeps them in start order,
    /// which StealOneShot relies on to find the oldest.
    /// </summary>
    void Release(int i)
    {
        var v = _voices[i];
        Raylib.StopSound(v.Sound);
        var e = Entry(v.Clip);
        if (e is not null)
        {
            if (v.IsAlias) e.FreeAliases.Push(v.Sound);
            else e.BaseBusy = false;
        }
        _count--;
        if (i < _count) Array.Copy(_voices, i + 1, _voices, i, _count - i);
        _voices[_count] = default;
    }

    int Find(int voice)
    {
        if (voice <= 0) return -1;
        for (int i = 0; i < _count; i++)
            if (_voices[i].Id == voice) return i;
        return -1;
    }

    ClipEntry? Entry(int handle) => handle > 0 && handle < _clips.Count ? _clips[handle] : null;

    public void Dispose()
    {
        // Clips have to go while the device is still open; Unload skips slots that are already
        // empty.
        for (int h = 1; h < _clips.Count; h++) Unload(h);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
