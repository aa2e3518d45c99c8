using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Dresses a soldier's fallen body when it is shown: a death cry and blood, or, when the player holds the
/// flamethrower, a burning cry, fire for 5 s and a body that turns black after 2.5 s. The blackening swaps the
/// body's pieces to the one shared <see cref="DeathEffects.Charred"/> material, so other soldiers of the same template
/// keep their colours and no death copies a material.
/// </summary>
public class EnemyDeath : Component
{
    public const float BurnBlackenAfter = 2.5f;
    public const float BurnFireFor = 5f;

    public MeshRenderer? EnemyMat;
    public MeshRenderer? EnemyWeaponMat;
    /// <summary>The body's other pieces (head, limbs), blackened with it; our bodies are made of several meshes.</summary>
    public MeshRenderer[] EnemyParts = Array.Empty<MeshRenderer>();
    public AudioClip[] deathSounds = Array.Empty<AudioClip>();
    public AudioClip? DieFromFlameThrougherSound;
    public GameObject? Flame;
    public GameObject? blood;
    public GameObject? Parent;

    Engine.Physics.Rigidbody? rig;
    AudioSource? AS;

    readonly WaitForSeconds _burnStep = new(BurnBlackenAfter);

    /// <summary>The burning death was chosen on the last showing.</summary>
    public bool Burning { get; private set; }

    protected override void OnEnable()
    {
        AS = GetComponent<AudioSource>();
        rig = GetComponent<Engine.Physics.Rigidbody>();
        _ = rig;
        Burning = false;
        if (FlameThrougher.FlameInHand)
        {
            Burning = true;
            if (AS != null && DieFromFlameThrougherSound != null) AS.PlayOneShot(DieFromFlameThrougherSound, 1f);
            Flame?.SetActive(true);
            StartCoroutine(Burn());
            return;
        }
        if (deathSounds.Length > 0)
        {
            var clip = deathSounds[Rand.Range(0, deathSounds.Length)];
            if (AS != null && clip != null) AS.PlayOneShot(clip, 1f);
            blood?.SetActive(true);
        }
    }

    IEnumerator Burn()
    {
        yield return _burnStep;
        var charred = DeathEffects.Charred;
        if (EnemyMat != null) EnemyMat.SharedMaterial = charred;
        if (EnemyWeaponMat != null) EnemyWeaponMat.SharedMaterial = charred;
        foreach (var r in EnemyParts)
            if (r != null) r.SharedMaterial = charred;
        yield return _burnStep;
        Flame?.SetActive(false);
    }
}
