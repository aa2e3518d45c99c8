using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The soldiers' sounds, made once for all of them: synthesized footsteps, and their spoken calls (contact, taunts,
/// order acknowledgements, jokes) from the shipped voice lines. Shared clips, so spawning a soldier makes no sound data.
/// </summary>
public static class SoldierVoices
{
    static AudioClip[]? _footsteps;

    public static AudioClip[] Footsteps => _footsteps ??= new[]
    {
        Synth.Footstep("soldier_step_1", 11),
        Synth.Footstep("soldier_step_2", 12),
        Synth.Footstep("soldier_step_3", 13),
    };

    /// <summary>Contact calls.</summary>
    public static AudioClip[] Alerts => VoiceLines.Clips("soldier_alert");

    /// <summary>Jeers during a fight.</summary>
    public static AudioClip[] Taunts => VoiceLines.Clips("soldier_taunt");

    /// <summary>"Holding here."</summary>
    public static AudioClip Stay1 => VoiceLines.Clip("soldier_stay_1");
    public static AudioClip Stay2 => VoiceLines.Clip("soldier_stay_2");

    /// <summary>"Right behind you."</summary>
    public static AudioClip Follow1 => VoiceLines.Clip("soldier_follow_1");
    public static AudioClip Follow2 => VoiceLines.Clip("soldier_follow_2");

    /// <summary>For the player who will not stop pressing use.</summary>
    public static AudioClip Joke => VoiceLines.Clip("soldier_joke_1");
    public static AudioClip Joke2 => VoiceLines.Clip("soldier_joke_2");

    /// <summary>Gives a brain the shared voice and footsteps.</summary>
    public static void Equip(AI brain)
    {
        brain.footSteps = Footsteps;
        brain.alertSnds = Alerts;
        brain.tauntSnds = Taunts;
        brain.stayFx1 = Stay1;
        brain.stayFx2 = Stay2;
        brain.followFx1 = Follow1;
        brain.followFx2 = Follow2;
        brain.jokeFx = Joke;
        brain.jokeFx2 = Joke2;
    }
}
