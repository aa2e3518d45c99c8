using System.Numerics;

namespace Korvane.Engine.Audio;

/// <summary>The mix group a source belongs to; each has its own gain and mute under the master volume.</summary>
public enum AudioBus
{
    /// <summary>Effects, voices, shots: everything that is not music.</summary>
    Sound,
    Music,
}

/// <summary>How a 3D sound fades between its min and max distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain min/distance: loud up close, a long quiet tail; stops falling at the max distance.</summary>
    Logarithmic,
    /// <summary>Full at the min distance, silent at the max distance.</summary>
    Linear,
}

/// <summary>
/// A sound emitter on a scene object. <see cref="Play"/> runs the source's own clip (one at a time, may loop);
/// <see cref="PlayOneShot"/> layers fire-and-forget sounds (shots, footsteps) that follow the source. The
/// <see cref="AudioSystem"/> turns the settings and the listener's pose into volume, pan and pitch each frame.
/// </summary>
public sealed class AudioSource : Component
{
    float _volume = 1f, _pitch = 1f, _pan, _spatialBlend, _minDistance = 1f, _maxDistance = 500f, _doppler = 1f;

    // playback state kept here so the system needs no look-up per source
    internal int _mainVoice;
    internal bool _userPaused;
    internal float _pendingStart;
    internal int _voiceCount;
    bool _warnedNoClip;

    // motion for the Doppler shift, sampled once per frame by the system
    internal Vector3 _lastPosition, _velocity;
    internal int _motionFrame = -1;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set => _volume = Clamp(value, 0f, 1f, _volume, nameof(Volume)); }

    /// <summary>Playback speed factor (also shifts the tone); 0.01..3.</summary>
    public float Pitch { get => _pitch; set => _pitch = Clamp(value, 0.01f, 3f, _pitch, nameof(Pitch)); }

    /// <summary>Left/right placement of the 2D part, -1..1.</summary>
    public float PanStereo { get => _pan; set => _pan = Clamp(value, -1f, 1f, _pan, nameof(PanStereo)); }

    /// <summary>0 = plain 2D (music, UI), 1 = fully placed in the world; values between mix the two.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Clamp(value, 0f, 1f, _spatialBlend, nameof(SpatialBlend)); }

    /// <summary>Within this distance a 3D sound is at full volume.</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = Clamp(value, 0.01f, float.MaxValue, _minDistance, nameof(MinDistance)); }

    /// <summary>Where the fade ends (silent for linear, stops falling for logarithmic).</summary>
    public float MaxDistance { get => _maxDistance; set => _maxDistance = Clamp(value, 0.01f, float.MaxValue, _maxDistance, nameof(MaxDistance)); }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>How strongly relative motion shifts the pitch, 0..5 (0 = off).</summary>
    public float DopplerLevel { get => _doppler; set => _doppler = Clamp(value, 0f, 5f, _doppler, nameof(DopplerLevel)); }

    // Effect routing flags, kept for the host's mixer (the engine applies no effects itself).
    public bool BypassEffects { get; set; }
    public bool BypassListenerEffects { get; set; }
    public bool BypassReverbZones { get; set; }

    public bool Mute { get; set; }

    /// <summary>Which bus scales and mutes this source (sound unless it is music).</summary>
    public AudioBus Bus { get; set; } = AudioBus.Sound;

    /// <summary>The source already sets its volume from its bus's setting: only the bus mute and the master apply.</summary>
    public bool IgnoreBusGain { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts <see cref="Clip"/> when the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is on (menu clicks, pause music).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Ignores <see cref="AudioListener.Volume"/> (menus that preview a volume setting).</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>Holds this source while the time scale is 0 (world sounds that should freeze with the game).</summary>
    public bool PauseWhenTimeFrozen { get; set; }

    /// <summary>True while the source's own clip plays (not one-shots) and it is not paused by <see cref="Pause"/>.</summary>
    public bool IsPlaying => _mainVoice != 0 && !_userPaused && World.Current.GetSystem<AudioSystem>() is { } s && s.IsVoiceAlive(_mainVoice);

    /// <summary>
    /// True while any voice of this source still sounds: its own clip or a one-shot (call-outs are one-shots, so
    /// "is something being said" needs this rather than <see cref="IsPlaying"/>). Paused voices count.
    /// </summary>
    public bool IsSounding => _voiceCount > 0 && World.Current.GetSystem<AudioSystem>() is { } s && s.HasVoiceOf(this);

    /// <summary>Seconds into the clip. Setting it while playing jumps there; while stopped, the next Play starts there.</summary>
    public float Time
    {
        get
        {
            if (_mainVoice != 0 && World.Current.GetSystem<AudioSystem>() is { } s && s.TryGetVoiceTime(_mainVoice, out var t)) return t;
            return _pendingStart;
        }
        set
        {
            float len = Clip?.Length ?? 0f;
            _pendingStart = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, len);
            if (_mainVoice != 0 && World.Current.GetSystem<AudioSystem>() is { } s && s.IsVoiceAlive(_mainVoice))
            {
                bool paused = _userPaused;
                Play();
                if (paused) Pause();
            }
        }
    }

    static AudioSystem Sys => AudioSystem.Of(World.Current);

    /// <summary>Starts <see cref="Clip"/> from the beginning (or from a set <see cref="Time"/>), replacing what the source played.</summary>
    public void Play()
    {
        if (!CanPlay(Clip, nameof(Play))) return;
        var sys = Sys;
        if (_mainVoice != 0) sys.StopVoice(_mainVoice);
        _userPaused = false;
        sys.RefreshPause(this);
        _mainVoice = sys.StartVoice(this, Clip!, 1f, Loop, oneShot: false, _pendingStart);
        _pendingStart = 0f;
    }

    /// <summary>Plays a clip over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, nameof(PlayOneShot))) return;
        if (float.IsNaN(volumeScale)) volumeScale = 1f;
        Sys.StartVoice(this, clip!, MathF.Max(volumeScale, 0f), loop: false, oneShot: true, 0f);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _userPaused = false;
        _pendingStart = 0f;
        if (_voiceCount > 0 || _mainVoice != 0) World.Current.GetSystem<AudioSystem>()?.StopSource(this);
        _mainVoice = 0;
    }

    public void Pause()
    {
        if (_userPaused) return;
        _userPaused = true;
        World.Current.GetSystem<AudioSystem>()?.RefreshPause(this);
    }

    public void UnPause()
    {
        if (!_userPaused) return;
        _userPaused = false;
        World.Current.GetSystem<AudioSystem>()?.RefreshPause(this);
    }

    /// <summary>A fire-and-forget 3D sound at a point in the world (explosions, impacts), no object needed.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        Sys.PlayAtPoint(clip, position, volume);
    }

    bool CanPlay(AudioClip? clip, string what)
    {
        if (clip is null)
        {
            if (!_warnedNoClip) Log.Warn($"AudioSource.{what} on '{Name}': no clip.");
            _warnedNoClip = true;
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warn($"AudioSource.{what} on '{Name}': the source is disabled or inactive; nothing plays.");
            return false;
        }
        return true;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnCloned(Component original)
    {
        // the copy shares settings, never the original's voices
        _mainVoice = 0;
        _voiceCount = 0;
        _userPaused = false;
        _motionFrame = -1;
        _warnedNoClip = false;
    }

    static float Clamp(float v, float min, float max, float keep, string what)
    {
        if (float.IsNaN(v))
        {
            Log.Warn($"AudioSource.{what} NaN refused; kept {keep}.");
            return keep;
        }
        return Math.Clamp(v, min, max);
    }
}
