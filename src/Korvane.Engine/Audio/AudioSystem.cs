/*
 * Keeps the playing voices in one packed array and, after each LateUpdate, turns source settings
 * and the listener's motion into the values a backend plays. A start loads the clip if needed,
 * mixes once so the first sample already has the right level, and stores the id the backend
 * returns. The per-frame pass then drops dead voices, settles pauses, mixes again and sends
 * differences, before giving the backend its own update. Sources and voices point at each other
 * through the source's voice id and count, so voices must leave the array by the one removal
 * method that keeps both in step.
 */
using System.Numerics;

namespace Korvane.Engine.Audio;

/// <summary>
/// Mixes the world's sounds: keeps every playing voice, and after LateUpdate (cameras have moved) works out each
/// voice's volume, pan and pitch from its source and the listener, pausing and resuming as the listener and the
/// time scale ask, and sends only what changed to the <see cref="Backend"/>.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>
    /// A mutable struct stored by value in the array: change it through a ref to its slot, since
    /// edits to a copy are lost. The Sent fields hold what the backend last received, and Position
    /// is this system's own running time, not read back from the device.
    /// </summary>
    struct Voice
    {
        public int Id;
        public AudioSource? Source;   // null for sounds placed at a point
        public AudioClip Clip;
        public Vector3 Point;
        public float Scale;           // one-shot volume scale or point volume
        public float Position;
        public bool OneShot, Loop, Paused;
        public float SentVolume, SentPitch, SentPan;
    }

    const float SpeedOfSoundDefault = 343f;
    const float SendEpsilon = 1e-4f;

    IAudioBackend _backend = new HeadlessAudioBackend();
    /// <summary>
    /// Keyed by clip instance. A stored 0 records a failed load, so a broken clip is not tried
    /// again on every play.
    /// </summary>
    readonly Dictionary<AudioClip, int> _handles = new(ReferenceEqualityComparer.Instance);
    Voice[] _voices = new Voice[32];
    int _count;
    readonly List<AudioListener> _listeners = new();
    float _listenerVolume = 1f;
    bool _listenerPaused;
    bool _toldNoListener;
    Vector3 _listenerLast, _listenerVelocity;
    int _listenerFrame = -1;
    AudioListener? _listenerTracked;
    float _master = 1f;
    readonly float[] _busGain = { 1f, 1f };
    readonly bool[] _busMute = new bool[2];

    public static AudioSystem Of(World world) => world.GetOrAddSystem<AudioSystem>();

    /// <summary>The device. Defaults to a <see cref="HeadlessAudioBackend"/>; the desktop host sets its own at start.
    /// Switching stops every voice on the old backend and frees its clips.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            // Voice ids and clip handles mean something only to the backend that issued them, so
            // voices and clips are released on the old one before the field is swapped. Clips load
            // again on their next play.
            for (int i = _count - 1; i >= 0; i--) RemoveAt(i, stop: true);
            foreach (var h in _handles.Values)
                if (h > 0) _backend.Unload(h);
            _handles.Clear();
            _backend = value;
        }
    }

    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? _listenerVolume : Math.Clamp(value, 0f, 1f);
    }

    public bool ListenerPaused
    {
        get => _listenerPaused;
        set
        {
            if (_listenerPaused == value) return;
            _listenerPaused = value;
            for (int i = 0; i < _count; i++) ApplyPause(ref _voices[i]);
        }
    }

    /// <summary>Over both buses (the player's master volume), 0..1.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsNaN(value) ? _master : Math.Clamp(value, 0f, 1f);
    }

    public float BusGain(AudioBus bus) => _busGain[(int)bus];

    public bool BusMuted(AudioBus bus) => _busMute[(int)bus];

    /// <summary>Sets a bus's gain (0..1, NaN keeps the old one) and mute; playing voices follow on the next mix.</summary>
    public void SetBus(AudioBus bus, float gain, bool mute)
    {
        int i = (int)bus;
        // The unsigned compare rejects negative and too large bus values in one test: -1 becomes
        // 4294967295.
        if ((uint)i >= (uint)_busGain.Length) return;
        if (!float.IsNaN(gain)) _busGain[i] = Math.Clamp(gain, 0f, 1f);
        _busMute[i] = mute;
    }

    /// <summary>What a voice on <paramref name="bus"/> is multiplied by: its gain (0 when muted) times the master volume.</summary>
    public float BusLevel(AudioBus bus) => _busMute[(int)bus] ? 0f : _busGain[(int)bus] * _master;

    /// <summary>
    /// For sources that ignore the bus gain. With master 0.5 and gain 0.4, BusLevel gives 0.2 while
    /// this gives 0.5; a muted bus gives 0 in both.
    /// </summary>
    float BusMuteLevel(AudioBus bus) => _busMute[(int)bus] ? 0f : _master;

    /// <summary>The listener 3D sounds are heard from: the most recently enabled one.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    public int ActiveVoiceCount => _count;

    /// <summary>Metres per second; lower exaggerates the Doppler shift.</summary>
    public float SpeedOfSound { get; set; } = SpeedOfSoundDefault;

    /// <summary>Settings for sounds played at a point (<see cref="AudioSource.PlayClipAtPoint"/>).</summary>
    public float PointMinDistance { get; set; } = 1f;
    public float PointMaxDistance { get; set; } = 500f;

    /// <summary>Frees a clip on the backend (voices of it stop); the next play loads it again.</summary>
    public void Unload(AudioClip clip)
    {
        // Removing the entry also forgets a failed load, so the next play tries the clip again.
        // Voices stop before the handle they use is freed.
        if (!_handles.Remove(clip, out var h)) return;
        for (int i = _count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Clip, clip)) RemoveAt(i, stop: true);
        if (h > 0) _backend.Unload(h);
    }

    // ---- listener registry ----

    internal void AddListener(AudioListener l)
    {
        // Removing first means that enabling a listener again moves it to the end, the place
        // Listener reads, without a duplicate entry.
        _listeners.Remove(l);
        _listeners.Add(l);
        if (_listeners.Count > 1) Log.Info($"audio: {_listeners.Count} listeners enabled; hearing from '{l.Name}'.");
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    // ---- voices ----

    /// <summary>Hands a clip to the backend ahead of its first play, so a first play while playing makes nothing.</summary>
    public void Preload(AudioClip? clip)
    {
        if (clip is not null) Handle(clip);
    }

    int Handle(AudioClip clip)
    {
        if (_handles.TryGetValue(clip, out var h)) return h;
        h = clip.IsValid ? _backend.Load(clip) : 0;
        _handles[clip] = h;
        if (h == 0 && !clip._warned)
        {
            clip._warned = true;
            Log.Warn($"audio: clip '{clip.Name}' could not be loaded{(clip.Error is null ? "" : " (" + clip.Error + ")")}; it stays silent.");
        }
        return h;
    }

    internal int StartVoice(AudioSource src, AudioClip clip, float scale, bool loop, bool oneShot, float start)
    {
        var v = new Voice { Source = src, Clip = clip, Scale = scale, Loop = loop, OneShot = oneShot, Position = start };
        return Start(ref v);
    }

    internal int PlayAtPoint(AudioClip clip, Vector3 point, float volume)
    {
        // The volume is capped at 1 here, while a source's one-shot scale is only kept from going
        // below 0. With no source, the sound has no owner to pause or stop it.
        var v = new Voice { Clip = clip, Point = point, Scale = float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f), OneShot = true };
        return Start(ref v);
    }

    /// <summary>
    /// Returns 0, with nothing stored, when the clip has no handle or the backend declines. Callers
    /// keep that 0 as "no voice".
    /// </summary>
    int Start(ref Voice v)
    {
        int h = Handle(v.Clip);
        if (h == 0) return 0;
        // The mix reads the listener's velocity, so the listener is sampled first.
        SampleListener();
        Mix(ref v, out float vol, out float pitch, out float pan);
        int id = _backend.Play(h, vol, pitch, pan, v.Loop, v.OneShot, v.Position);
        if (id == 0) return 0;
        v.Id = id;
        v.SentVolume = vol;
        v.SentPitch = pitch;
        v.SentPan = pan;
        if (_count == _voices.Length) Array.Resize(ref _voices, _count * 2);
        _voices[_count] = v;
        if (v.Source is { } s) s._voiceCount++;
        // Works on the array slot, not on v, which has already been copied. A voice started during
        // a pause or hold is therefore paused straight after its start, with its Paused flag
        // stored.
        ApplyPause(ref _voices[_count]);
        _count++;
        return id;
    }

    internal bool IsVoiceAlive(int id) => Find(id) >= 0;

    internal bool HasVoiceOf(AudioSource src)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_voices[i].Source, src)) return true;
        return false;
    }

    internal bool TryGetVoiceTime(int id, out float time)
    {
        int i = Find(id);
        // Position moves only in the frame pass, so reads within one frame return the same time.
        time = i >= 0 ? _voices[i].Position : 0f;
        return i >= 0;
    }

    internal void StopVoice(int id)
    {
        int i = Find(id);
        if (i >= 0) RemoveAt(i, stop: true);
    }

    internal void StopSource(AudioSource src)
    {
        // Walks backwards because removal moves the last voice into the gap; going down, that
        // voice has already been checked.
        for (int i = _count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Source, src)) RemoveAt(i, stop: true);
        src._voiceCount = 0;
        src._mainVoice = 0;
    }

    internal void RefreshPause(AudioSource src)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_voices[i].Source, src)) ApplyPause(ref _voices[i]);
    }

    int Find(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < _count; i++)
            if (_voices[i].Id == id) return i;
        return -1;
    }

    /// <summary>
    /// Fills the gap with the last voice, so order is not kept: removing slot 1 of 5 moves slot 4
    /// there and clears slot 4, which also drops its clip and source references. Pass stop as false
    /// when the backend has already ended the voice.
    /// </summary>
    void RemoveAt(int i, bool stop)
    {
        ref var v = ref _voices[i];
        if (stop) _backend.Stop(v.Id);
        // The owner is updated before the slot is overwritten, because v is a ref and would then
        // show the moved voice.
        if (v.Source is { } s)
        {
            s._voiceCount--;
            if (s._mainVoice == v.Id) s._mainVoice = 0;
        }
        _count--;
        _voices[i] = _voices[_count];
        _voices[_count] = default;
    }

    readonly List<object> _holds = new();

    /// <summary>
    /// Pauses every voice, those that ignore the listener's pause too, until every holder let go: something that
    /// takes the whole screen and the sound (a full-screen advert). Independent of <see cref="ListenerPaused"/>,
    /// so the game's own pause is left as it was.
    /// </summary>
    public void Hold(object holder)
    {
        // A holder counts once however often it calls, so one Release lets it go. Only the first
        // hold and the last release touch the voices.
        if (_holds.Contains(holder)) return;
        _holds.Add(holder);
        if (_holds.Count == 1) RefreshAllPauses();
    }

    public void Release(object holder)
    {
        if (_holds.Remove(holder) && _holds.Count == 0) RefreshAllPauses();
    }

    public bool IsHeld => _holds.Count > 0;

    void RefreshAllPauses()
    {
        for (int i = 0; i < _count; i++) ApplyPause(ref _voices[i]);
    }

    /// <summary>
    /// The order sets precedence: a hold beats everything, point sounds obey only the listener's
    /// pause, and a source paused by its user stays paused even if it ignores the listener. Nothing
    /// announces a change of time scale, so the frame pass picks it up by asking again.
    /// </summary>
    bool WantsPause(in Voice v)
    {
        if (_holds.Count > 0) return true;
        var s = v.Source;
        if (s is null) return _listenerPaused;
        if (s._userPaused) return true;
        if (_listenerPaused && !s.IgnoreListenerPause) return true;
        return s.PauseWhenTimeFrozen && World.Time.TimeScale == 0f;
    }

    void ApplyPause(ref Voice v)
    {
        bool want = WantsPause(v);
        // The flag mirrors the backend's state, so Pause and Resume are sent only on a change and
        // this can be called freely.
        if (want == v.Paused) return;
        v.Paused = want;
        if (want) _backend.Pause(v.Id);
        else _backend.Resume(v.Id);
    }

    // ---- the frame ----

    protected internal override void PostLateUpdate()
    {
        // Unscaled time, because voices keep sounding when the game is slowed or frozen unless
        // something pauses them.
        float realDt = World.Time.UnscaledDeltaTime;
        SampleListener();
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var v = ref _voices[i];
            if (v.Source is { } s && (s.IsDestroyed || !s.IsActiveAndEnabled))
            {
                RemoveAt(i, stop: true);
                continue;
            }
            if (!_backend.IsPlaying(v.Id))
            {
                RemoveAt(i, stop: false);
                continue;
            }
            ApplyPause(ref v);
            // Paused voices neither advance nor receive new values; changes made meanwhile are
            // sent once they resume.
            if (v.Paused) continue;
            Mix(ref v, out float vol, out float pitch, out float pan);
            // Uses the pitch last sent, which is what sounded during the elapsed time: 0.02 s at
            // 1.5 moves 0.03 s into the clip.
            Advance(ref v, realDt * v.SentPitch);
            // Compares with the last sent values, not the last mixed ones, so slow drift adds up
            // until it is sent. A fade of 0.00004 per frame goes out on the third frame.
            if (MathF.Abs(vol - v.SentVolume) > SendEpsilon || MathF.Abs(pitch - v.SentPitch) > SendEpsilon || MathF.Abs(pan - v.SentPan) > SendEpsilon)
            {
                _backend.SetVoice(v.Id, vol, pitch, pan);
                v.SentVolume = vol;
                v.SentPitch = pitch;
                v.SentPan = pan;
            }
        }
        _backend.Update(realDt);
    }

    static void Advance(ref Voice v, float seconds)
    {
        float len = v.Clip.Length;
        v.Position += seconds;
        if (v.Position < len) return;
        // With a 2 s clip, reaching 2.2 wraps to 0.2 when looping and otherwise stays at 2.
        v.Position = v.Loop && len > 0f ? v.Position % len : len;
    }

    void SampleListener()
    {
        var l = Listener;
        if (l is null || l.IsDestroyed) return;
        int frame = World.Time.FrameCount;
        // The first call in a frame takes the sample and later ones reuse it; measuring again
        // without movement would turn the velocity to zero. A change of listener samples anew with
        // zero velocity, so the jump between two listeners is not heard as motion.
        if (_listenerFrame == frame && ReferenceEquals(l, _listenerTracked)) return;
        var p = l.Transform.Position;
        float dt = World.Time.DeltaTime;
        _listenerVelocity = ReferenceEquals(l, _listenerTracked) && dt > 0f && _listenerFrame >= 0 ? (p - _listenerLast) / dt : Vector3.Zero;
        if (_listenerVelocity.LengthSquared() > SpeedOfSound * SpeedOfSound) _listenerVelocity = Vector3.Zero; // a teleport, not motion
        _listenerLast = p;
        _listenerFrame = frame;
        _listenerTracked = l;
    }

    void SampleSource(AudioSource s, int frame, float dt)
    {
        // Several voices may share a source, so it is sampled once per frame. A negative
        // _motionFrame means there is no earlier position, which gives zero velocity.
        if (s._motionFrame == frame) return;
        var p = s.Transform.Position;
        s._velocity = s._motionFrame >= 0 && dt > 0f ? (p - s._lastPosition) / dt : Vector3.Zero;
        // A jump of 10 m in 0.02 s is 500 m/s, above the default 343, and counts as standing
        // still.
        if (s._velocity.LengthSquared() > SpeedOfSound * SpeedOfSound) s._velocity = Vector3.Zero; // a teleport, not motion
        s._lastPosition = p;
        s._motionFrame = frame;
    }

    /// <summary>Volume, pitch and pan of a voice as heard now.</summary>
    void Mix(ref Voice v, out float volume, out float pitch, out float pan)
    {
        var s = v.Source;
        float blend, minD, maxD, doppler, basePitch, pan2D, vol;
        AudioRolloffMode mode;
        Vector3 pos, vel;
        bool useListenerVolume = true;
        if (s is not null)
        {
            // Mute only sets the level to 0; the voice keeps running and comes back further into
            // the clip.
            vol = s.Mute ? 0f : s.Volume * v.Scale * (s.IgnoreBusGain ? BusMuteLevel(s.Bus) : BusLevel(s.Bus));
            useListenerVolume = !s.IgnoreListenerVolume;
            blend = s.SpatialBlend;
            minD = s.MinDistance;
            maxD = s.MaxDistance;
            mode = s.RolloffMode;
            doppler = s.DopplerLevel;
            basePitch = s.Pitch;
            pan2D = s.PanStereo;
            pos = s.Transform.Position;
            if (blend > 0f && doppler > 0f) SampleSource(s, World.Time.FrameCount, World.Time.DeltaTime);
            vel = s._velocity;
        }
        else
        {
            vol = v.Scale * BusLevel(AudioBus.Sound);
            blend = 1f;
            minD = PointMinDistance;
            maxD = PointMaxDistance;
            mode = AudioRolloffMode.Logarithmic;
            doppler = 0f;
            basePitch = 1f;
            pan2D = 0f;
            pos = v.Point;
            vel = Vector3.Zero;
        }
        if (useListenerVolume) vol *= _listenerVolume;

        var l = Listener;
        // Without a listener there is no distance or direction, so a point sound plays centred
        // without any fade.
        if (blend > 0f && l is null)
        {
            if (!_toldNoListener) Log.Info("audio: no AudioListener enabled; 3D sounds play as 2D.");
            _toldNoListener = true;
            blend = 0f;
        }
        if (blend <= 0f)
        {
            volume = vol;
            pitch = basePitch;
            pan = pan2D;
            return;
        }

        var lt = l!.Transform;
        Vector3 toSource = pos - lt.Position;
        float dist = toSource.Length();
        float gain = Rolloff(mode, dist, minD, maxD);
        // The share of the direction along the listener's right axis: 0 straight ahead, 0.5 at 30
        // degrees to the right, 1 fully right. Almost on top of the listener there is no usable
        // direction, and the guard avoids dividing by zero.
        float pan3D = dist > 1e-4f ? Math.Clamp(Vector3.Dot(toSource / dist, lt.Right), -1f, 1f) : 0f;

        float shift = 1f;
        if (doppler > 0f && dist > 1e-4f)
        {
            // positive components mean closing in: the source towards the listener, the listener towards the source
            Vector3 dir = -toSource / dist;
            float c = MathF.Max(SpeedOfSound, 1f);
            // Capping both speeds at half of c keeps the divisor at c/2 or more. A source closing
            // at 34.3 m/s with c at 343 gives 343 / 308.7, about 1.11; both at the cap would give
            // 3, which is cut to 2.
            float vs = Math.Clamp(Vector3.Dot(vel, dir) * doppler, -c * 0.5f, c * 0.5f);
            float vl = Math.Clamp(Vector3.Dot(_listenerVelocity, -dir) * doppler, -c * 0.5f, c * 0.5f);
            shift = Math.Clamp((c + vl) / (c - vs), 0.5f, 2f);
        }

        // Blend weighs the plain level against the distance gain: blend 0.5 with gain 0.2 gives
        // 0.6 of the volume. Pan and pitch move from their 2D values by the same share.
        volume = vol * (1f - blend + blend * gain);
        pan = pan2D + (pan3D - pan2D) * blend;
        pitch = basePitch * (1f + (shift - 1f) * blend);
    }

    /// <summary>Distance gain of a 3D sound, 0..1.</summary>
    public static float Rolloff(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        // Forces 0.01 <= min <= max, so the divisions below hold for any pair of settings. Linear
        // with max at or below min becomes a hard cut just past min.
        minDistance = MathF.Max(minDistance, 0.01f);
        maxDistance = MathF.Max(maxDistance, minDistance);
        if (distance <= minDistance) return 1f;
        if (mode == AudioRolloffMode.Linear)
            return maxDistance <= minDistance ? 0f : 1f - Mathf.Clamp01((distance - minDistance) / (maxDistance - minDistance));
        // With min 1 and max 500, distance 4 gives 0.25, and from 500 outwards the gain stays at
        // 0.002.
        return minDistance / MathF.Min(distance, maxDistance);
    }

    protected internal override void OnComponentDestroyed(Component c)
    {
        // Stops a destroyed source's voices at once instead of at the next frame pass. Dropping a
        // listener hands hearing back to the one enabled before it.
        if (c is AudioSource s && (s._voiceCount > 0 || s._mainVoice != 0)) StopSource(s);
        else if (c is AudioListener l) _listeners.Remove(l);
    }
}
