using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Grows (or shrinks) its object to <see cref="final_scale_factor"/> along <see cref="curve"/> each time it is shown,
/// starting from <see cref="initial_scale_factor"/>, and then shows <see cref="next_obj"/>. Sound-timed
/// (<see cref="is_sound_depended"/>), the first part of the pop follows the hit sound: it plays when shown and again
/// on impact at 0.1 of the way, where <see cref="sound_end_effect"/> is put down; the rest runs at
/// <see cref="speed"/>. With sound off or no clip there is no length to follow, so it runs at its speed throughout.
/// </summary>
#pragma warning disable CS8981 // the name scenes bind it by
public class popup_scaling : Component
#pragma warning restore CS8981
{
    public const float PausedScale = 0.1f;
    public const float PausedStep = 0.03f;
    /// <summary>Progress at which a sound-timed pop-up lands.</summary>
    public const float ImpactAt = 0.1f;

    public AnimationCurve? curve;
    public float speed = 1f;
    public Vector3 targetToReach;
    public Vector3 currentPosition;
    public float incrementStep;
    public Transform? thisTransform;
    public bool QuickSlideOnEnable = true;
    public bool first_time = true;
    public GameObject?[] next_obj = Array.Empty<GameObject?>();
    public bool once;
    public Vector3 start_scale, final_scale;
    public float initial_scale_factor, final_scale_factor = 1f;
    public bool is_sound_depended;
    public AudioClip? hit_sound;
    public AudioSource? sound_player;
    public float sound_time;
    public Template? sound_end_effect;
    public float instantiate_z_pos = -22f;

    // this showing still follows the hit sound; the setting itself stays for the next showing
    bool _bySound;

    protected override void Awake() => thisTransform ??= Transform;

    protected override void OnEnable()
    {
        if (first_time) return;
        BeginShowing(playNow: true);
    }

    protected override void Start()
    {
        first_time = false;
        BeginShowing(playNow: false);
    }

    void BeginShowing(bool playNow)
    {
        once = false;
        CurveMotion.SetAll(next_obj, false);
        targetToReach = thisTransform!.Position;
        _bySound = false;
        if (!QuickSlideOnEnable) return;
        SetScale(initial_scale_factor);
        incrementStep = 0f;
        if (!is_sound_depended) return;
        _bySound = true;
        sound_time = 0f;
        if (GameManager1.isSoundMute) return;
        sound_player ??= GetComponent<AudioSource>();
        if (hit_sound != null) sound_time = hit_sound.Length;
        if (playNow && sound_player != null && hit_sound != null) sound_player.PlayOneShot(hit_sound, 1f);
    }

    protected override void Update()
    {
        if (incrementStep >= 1f) return;
        if (Time.TimeScale <= PausedScale)
        {
            incrementStep += PausedStep;
            ScaleTowards(CurveMotion.Fraction(curve, incrementStep));
        }
        ScaleTowards(CurveMotion.Fraction(curve, incrementStep));
        // no length to follow (sound off, no clip): the speed, never a division by zero
        if (_bySound && sound_time > 0f) incrementStep += Time.DeltaTime / sound_time;
        else incrementStep += speed * Time.DeltaTime;
        if (_bySound && !once && incrementStep >= ImpactAt) Impact();
        if (incrementStep < 1f) return;
        // a curve that ends short of 1 would leave it short of its size
        SetScale(final_scale_factor);
        if (once) return;
        once = true;
        CurveMotion.SetAll(next_obj, true);
    }

    void Impact()
    {
        _bySound = false;
        if (!GameManager1.isSoundMute && sound_player != null && hit_sound != null) sound_player.PlayOneShot(hit_sound, 1f);
        if (sound_end_effect == null) return;
        var effect = sound_end_effect.Create(null, Quaternion.Identity, null);
        var rect = GetComponent<RectTransform>();
        var effectRect = effect.GetComponent<RectTransform>();
        if (rect != null && effectRect != null)
        {
            // on a canvas the world position means nothing: the mark is centred where the pop-up sits
            effect.Transform.SetParent(Transform.Parent, false);
            effect.Transform.SetAsFirstSibling(); // under what it marks
            effectRect.AnchorMin = rect.AnchorMin;
            effectRect.AnchorMax = rect.AnchorMax;
            var centre = rect.AnchoredPosition + (new Vector2(0.5f) - rect.Pivot) * rect.SizeDelta;
            effectRect.AnchoredPosition = centre - (new Vector2(0.5f) - effectRect.Pivot) * effectRect.SizeDelta;
            return;
        }
        var p = Transform.Position;
        effect.Transform.Position = new Vector3(p.X, p.Y, instantiate_z_pos);
    }

    void ScaleTowards(float fraction)
    {
        float now = thisTransform!.LocalScale.X;
        SetScale(now + (final_scale_factor - now) * fraction);
    }

    void SetScale(float s) => thisTransform!.LocalScale = new Vector3(s, s, s);
}
