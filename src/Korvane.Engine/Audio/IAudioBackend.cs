namespace Korvane.Engine.Audio;

/// <summary>
/// What the engine needs from a sound device. The desktop host implements it over its audio library; tests use
/// <see cref="HeadlessAudioBackend"/>. The engine does all the mixing decisions (distance, pan, pause) and only
/// hands the backend final per-voice values.
/// All calls come from the main thread, once per frame at most per voice. Handles and voice ids are positive;
/// 0 means "nothing" and every method must accept it (and unknown or finished ids) without failing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>
    /// Prepares a clip for playing (decode a file, upload PCM). Returns a clip handle above 0, or 0 when the clip
    /// cannot be used (missing or corrupt file); the backend logs why. Called once per clip.
    /// </summary>
    int Load(AudioClip clip);

    /// <summary>Frees a clip handle; voices still playing it stop.</summary>
    void Unload(int clipHandle);

    /// <summary>
    /// Starts a new voice of a loaded clip. Volume 0..1 (already includes distance and the listener volume),
    /// pitch as a speed factor (1 = normal), pan -1 (left) .. 1 (right). <paramref name="oneShot"/> marks
    /// fire-and-forget sounds (shots, clicks) that may overlap many times; a backend short of voices may steal
    /// the oldest one-shot first. <paramref name="startTime"/> is seconds into the clip (hosts that cannot seek
    /// start at 0). Returns a voice id above 0, or 0 when nothing plays.
    /// </summary>
    int Play(int clipHandle, float volume, float pitch, float pan, bool loop, bool oneShot, float startTime);

    /// <summary>Stops and frees a voice.</summary>
    void Stop(int voice);

    /// <summary>Holds a voice where it is; <see cref="Resume"/> continues it.</summary>
    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Changes a playing voice; only called when a value really changed.</summary>
    void SetVoice(int voice, float volume, float pitch, float pan);

    /// <summary>True while the voice exists and has not reached its end (a paused voice still counts).</summary>
    bool IsPlaying(int voice);

    /// <summary>Once per frame after all voices were updated, with the real time that passed (streams refill here).</summary>
    void Update(float realDeltaTime);
}
