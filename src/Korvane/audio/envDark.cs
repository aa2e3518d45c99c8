using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The low-health warning of the match: spoken readouts as the health bar passes 75, 50 and 25 %, and under 15 %
/// a red screen that flashes (its <see cref="OverlayFlash"/>) with a warning on every flash. Each readout is said
/// once per scene, except the 50 % one, which can come again after the health rose above 15 % from below. A new
/// life (team mode) switches the warning's source on again.
/// </summary>
public class envDark : Component
{
    public UiImage? healthBar;
    public AudioClip? Percent_75, Percent_50, Percent_25, Percent_15;
    public bool Played_75, Played_50, Played_25;
    /// <summary>The flashing of the overlay; enabled while the health is critical.</summary>
    public OverlayFlash? animator;
    public AudioSource? audio_source;
    public UiImage? image;

    PlayerCharacter? _player;

    protected override void Start()
    {
        Played_75 = Played_50 = Played_25 = false;
        if (audio_source == null) audio_source = GetComponent<AudioSource>();
        if (image == null) image = GetComponent<UiImage>();
        if (animator == null) animator = GetComponent<OverlayFlash>();
    }

    protected override void Update()
    {
        if (healthBar == null) return;
        if (_player == null) _player = FindObjectOfType<PlayerCharacter>();
        float fill = healthBar.FillAmount;
        bool animating = animator != null && animator.Enabled;
        if (_player != null && _player.hitPoints > 0f)
        {
            // back from a death: the source the death switched off speaks again
            if (audio_source != null && !audio_source.Enabled) audio_source.Enabled = true;
            int h = (int)(fill * 100f);
            if (h >= 51 && h <= 75 && !Played_75) { Say(Percent_75); Played_75 = true; }
            else if (h >= 26 && h <= 50 && !Played_50) { Say(Percent_50); Played_50 = true; }
            else if (h >= 1 && h <= 25 && !Played_25) { Say(Percent_25); Played_25 = true; }

            if (fill < 0.15f && !animating)
            {
                if (audio_source != null) audio_source.Clip = Percent_15;
                if (image != null) image.Enabled = true;
                if (animator != null) animator.Enabled = true;
                return;
            }
            if (fill > 0.15f && animating)
            {
                if (audio_source != null) audio_source.Clip = null;
                if (image != null) image.Enabled = false;
                if (animator != null) animator.Enabled = false;
                Played_50 = false;
            }
            return;
        }
        if (fill < 0.01f && animating)
        {
            animator!.Enabled = false;
            if (audio_source != null)
            {
                audio_source.Stop();
                audio_source.Enabled = false;
            }
        }
    }

    /// <summary>Called by the flash at each peak.</summary>
    public void PlayAudio()
    {
        if (audio_source != null && audio_source.IsActiveAndEnabled && audio_source.Clip is not null) audio_source.Play();
    }

    void Say(AudioClip? clip)
    {
        if (clip is null || audio_source == null || !audio_source.IsActiveAndEnabled) return;
        audio_source.PlayOneShot(clip, 1f);
    }

    /// <summary>The full-screen red overlay over <paramref name="canvas"/>, reading <paramref name="healthFill"/>.</summary>
    public static envDark Build(Transform canvas, UiImage healthFill)
    {
        var img = UiBuilder.Image("envDark", canvas, 0f, 0f, 1280f, 720f, new Color(0.6f, 0f, 0f, 0f));
        img.RaycastTarget = false;
        img.Enabled = false;
        var go = img.GameObject;
        var src = go.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        var flash = go.AddComponent<OverlayFlash>();
        flash.Enabled = false;
        var env = go.AddComponent<envDark>();
        env.healthBar = healthFill;
        env.image = img;
        env.audio_source = src;
        env.animator = flash;
        flash.target = env;
        flash.image = img;
        env.Percent_75 = VoiceLines.Clip("health_75");
        env.Percent_50 = VoiceLines.Clip("health_50");
        env.Percent_25 = VoiceLines.Clip("health_25");
        env.Percent_15 = VoiceLines.Clip("health_15");
        return env;
    }
}
