using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Dresses a soldier's fallen body when it is shown: a death cry and blood, or, when the player holds the
/// flamethrower, a burning cry, fire for 5 s and a body that turns black after 2.5 s. The blackening goes through
/// the body's own material copies, so other soldiers of the same template keep their colours.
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

    Material? tEMP_EnemyMat, tEMP_EnemyWeaponMat;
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
        tEMP_EnemyMat = EnemyMat != null ? EnemyMat.Material : null;
        tEMP_EnemyWeaponMat = EnemyWeaponMat != null ? EnemyWeaponMat.Material : null;
        yield return _burnStep;
        var black = new Color(0f, 0f, 0f, 1f);
        if (tEMP_EnemyMat != null) tEMP_EnemyMat.Color = black;
        if (tEMP_EnemyWeaponMat != null) tEMP_EnemyWeaponMat.Color = black;
        foreach (var r in EnemyParts)
            if (r != null) r.Material.Color = black;
        yield return _burnStep;
        Flame?.SetActive(false);
    }
}
