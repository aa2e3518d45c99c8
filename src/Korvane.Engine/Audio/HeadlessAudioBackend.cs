namespace Korvane.Engine.Audio;

/// <summary>One start of a voice, as the headless backend saw it.</summary>
public readonly record struct PlayedSound(
    int Voice, string ClipName, float Volume, float Pitch, float Pan, bool Loop, bool OneShot, float StartTime,
    float GameTime, float RealTime);

/// <summary>What a live voice of the headless backend holds now.</summary>
public readonly record struct HeadlessVoice(int Voice, string ClipName, float Volume, float Pitch, float Pan, bool Loop,
    bool OneShot, bool Paused, float Position);

/// <summary>
/// A backend without a device: it keeps time per voice (so clips end when they would) and records every start,
/// so tests and headless runs can read what would have been heard.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    struct Voice
    {
        public int Id, Clip;
        public float Volume, Pitch, Pan, Position, Length;
        public bool Loop, OneShot, Paused;
    }

    readonly List<AudioClip?> _clips = new() { null }; // handle = index; 0 stays empty
    Voice[] _voices = new Voice[32];
    int _voiceCount;
    int _nextVoice = 1;
    readonly List<PlayedSound> _played = new();

    /// <summary>Starts kept in <see cref="Played"/>; older ones are dropped in halves so a long run stays bounded.</summary>
    public int MaxRecords { get; set; } = 4096;

    /// <summary>Starts in order (the most recent <see cref="MaxRecords"/>).</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    public int TotalPlays { get; private set; }

    /// <summary>Calls of <see cref="SetVoice"/> (the system should only send real changes).</summary>
    public int SetVoiceCalls { get; private set; }

    public int LoadCalls { get; private set; }

    public int ActiveVoiceCount => _voiceCount;

    public void ClearRecords()
    {
        _played.Clear();
        SetVoiceCalls = 0;
    }

    public bool TryGetVoice(int voice, out HeadlessVoice state)
    {
        int i = Find(voice);
        if (i < 0) { state = default; return false; }
        ref var v = ref _voices[i];
        state = new HeadlessVoice(v.Id, _clips[v.Clip]!.Name, v.Volume, v.Pitch, v.Pan, v.Loop, v.OneShot, v.Paused, v.Position);
        return true;
    }

    /// <summary>The live voices, for assertions.</summary>
    public void GetVoices(List<HeadlessVoice> results)
    {
        results.Clear();
        for (int i = 0; i < _voiceCount; i++)
        {
            TryGetVoice(_voices[i].Id, out var s);
            results.Add(s);
        }
    }

    public int Load(AudioClip clip)
    {
        LoadCalls++;
        if (clip is null || !clip.IsValid) return 0;
        _clips.Add(clip);
        return _clips.Count - 1;
    }

    public void Unload(int clipHandle)
    {
        if (clipHandle <= 0 || clipHandle >= _clips.Count || _clips[clipHandle] is null) return;
        for (int i = _voiceCount - 1; i >= 0; i--)
            if (_voices[i].Clip == clipHandle) RemoveAt(i);
        _clips[clipHandle] = null;
    }

    public int Play(int clipHandle, float volume, float pitch, float pan, bool loop, bool oneShot, float startTime)
    {
        if (clipHandle <= 0 || clipHandle >= _clips.Count) return 0;
        var clip = _clips[clipHandle];
        if (clip is null) return 0;
        if (_voiceCount == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        int id = _nextVoice++;
        _voices[_voiceCount++] = new Voice
        {
            Id = id,
            Clip = clipHandle,
            Volume = volume,
            Pitch = pitch,
            Pan = pan,
            Loop = loop,
            OneShot = oneShot,
            Position = Math.Clamp(startTime, 0f, clip.Length),
            Length = clip.Length,
        };
        TotalPlays++;
        int max = Math.Max(2, MaxRecords);
        // room for every record at the first start, so a long run never grows the list while playing
        if (_played.Capacity < max) _played.Capacity = max;
        if (_played.Count >= max) _played.RemoveRange(0, _played.Count / 2);
        float game = 0f, real = 0f;
        if (World.HasCurrent)
        {
            game = World.Current.Time.GameTime;
            real = World.Current.Time.RealtimeSinceStartup;
        }
        _played.Add(new PlayedSound(id, clip.Name, volume, pitch, pan, loop, oneShot, startTime, game, real));
        return id;
    }

    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i >= 0) RemoveAt(i);
    }

    public void Pause(int voice)
    {
        int i = Find(voice);
        if (i >= 0) _voices[i].Paused = true;
    }

    public void Resume(int voice)
    {
        int i = Find(voice);
        if (i >= 0) _voices[i].Paused = false;
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        SetVoiceCalls++;
        int i = Find(voice);
        if (i < 0) return;
        ref var v = ref _voices[i];
        v.Volume = volume;
        v.Pitch = pitch;
        v.Pan = pan;
    }

    public bool IsPlaying(int voice) => Find(voice) >= 0;

    public void Update(float realDeltaTime)
    {
        if (realDeltaTime <= 0f) return;
        for (int i = _voiceCount - 1; i >= 0; i--)
        {
            ref var v = ref _voices[i];
            if (v.Paused) continue;
            v.Position += realDeltaTime * MathF.Max(v.Pitch, 0f);
            if (v.Position < v.Length) continue;
            if (v.Loop && v.Length > 0f) v.Position %= v.Length;
            else RemoveAt(i);
        }
    }

    int Find(int voice)
    {
        if (voice <= 0) return -1;
        for (int i = 0; i < _voiceCount; i++)
            if (_voices[i].Id == voice) return i;
        return -1;
    }

    void RemoveAt(int i)
    {
        // keep start order so GetVoices lists the oldest first
        _voiceCount--;
        if (i < _voiceCount) Array.Copy(_voices, i + 1, _voices, i, _voiceCount - i);
        _voices[_voiceCount] = default;
    }
}
