using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>The match's music: one of two looping beds on its own source, and a stinger when the match ends.</summary>
public class ingame_music : Component
{
    public AudioClip? clip1, clip2;
    /// <summary>Played once when the match is won or lost, in place of the bed.</summary>
    public AudioClip? victory_stinger, failure_stinger;

    AudioSource? _source;

    protected override void Start()
    {
        _source = GetComponent<AudioSource>();
        if (_source == null) return;
        _source.Bus = AudioBus.Music;
        _source.Volume = 0.3f;
        if (_source.Clip is null) _source.Clip = clip1;
        if (_source.Clip is not null) _source.Play();
    }

    public void change_music(int i)
    {
        if (_source == null) _source = GetComponent<AudioSource>();
        if (_source == null) return;
        _source.Stop();
        _source.Clip = i == 1 ? clip1 : clip2;
        _source.Play();
    }

    /// <summary>The bed stops and the stinger of the outcome plays once.</summary>
    public void end_of_match(bool won)
    {
        if (_source == null) _source = GetComponent<AudioSource>();
        if (_source == null) return;
        _source.Stop();
        var sting = won ? victory_stinger : failure_stinger;
        if (sting is null || !_source.IsActiveAndEnabled) return;
        _source.Volume = 0.9f; // the stinger stands out where the bed sat low
        _source.PlayOneShot(sting, 1f);
    }

    /// <summary>The match music object: a looping 2D source on the music bus with both beds (the mode's first) and the stingers.</summary>
    public static ingame_music Build(Transform? parent = null)
    {
        var go = new GameObject("ingame_music");
        if (parent != null) go.Transform.SetParent(parent, false);
        var src = go.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Loop = true;
        src.Bus = AudioBus.Music;
        var m = go.AddComponent<ingame_music>();
        m.clip1 = MusicTracks.MatchBed1;
        m.clip2 = MusicTracks.MatchBed2;
        src.Clip = GameManager.ModeNum == 0 ? m.clip1 : m.clip2; // the campaign's tense bed, team mode's driving one
        m.victory_stinger = MusicTracks.VictoryStinger;
        m.failure_stinger = MusicTracks.FailureStinger;
        go.AddComponent<AudioPause>().isMusic = true;
        return m;
    }
}
