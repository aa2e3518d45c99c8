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
public class EnemyDeath : Component, IPooled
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

    // one body per component, made with it (a body is made while loading) and started again on every burning death
    BurnRoutine _burn;

    public EnemyDeath() { _burn = new BurnRoutine(this); }

    // a copy burns itself, not the original
    protected override void OnCloned(Component original) => _burn = new BurnRoutine(this);

    // the pieces' own materials, put back when a pooled soldier's body is folded away after burning
    Material?[] _colours = Array.Empty<Material?>();

    /// <summary>Remembers the pieces' materials (while loading), so a reused body loses its blackening.</summary>
    public void KeepColours()
    {
        _colours = new Material?[2 + EnemyParts.Length];
        _colours[0] = EnemyMat != null ? EnemyMat.SharedMaterial : null;
        _colours[1] = EnemyWeaponMat != null ? EnemyWeaponMat.SharedMaterial : null;
        for (int i = 0; i < EnemyParts.Length; i++) _colours[2 + i] = EnemyParts[i] != null ? EnemyParts[i].SharedMaterial : null;
    }

    /// <summary>Hands the cries to the mixer while loading, so a body's first showing in the match makes nothing.</summary>
    public void Prepare()
    {
        var mixer = AudioSystem.Of(World.Current);
        for (int i = 0; i < deathSounds.Length; i++) mixer.Preload(deathSounds[i]);
        mixer.Preload(DieFromFlameThrougherSound);
    }

    void IPooled.OnTakenFromPool() { }

    void IPooled.OnReturnedToPool()
    {
        Burning = false;
        Flame?.SetActive(false);
        blood?.SetActive(false);
        if (_colours.Length != 2 + EnemyParts.Length) return;
        if (EnemyMat != null) EnemyMat.SharedMaterial = _colours[0];
        if (EnemyWeaponMat != null) EnemyWeaponMat.SharedMaterial = _colours[1];
        for (int i = 0; i < EnemyParts.Length; i++)
            if (EnemyParts[i] != null) EnemyParts[i].SharedMaterial = _colours[2 + i];
    }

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
            StartCoroutine(_burn);
            return;
        }
        if (deathSounds.Length > 0)
        {
            var clip = deathSounds[Rand.Range(0, deathSounds.Length)];
            if (AS != null && clip != null) AS.PlayOneShot(clip, 1f);
            blood?.SetActive(true);
        }
    }

    void Blacken(Material charred)
    {
        if (EnemyMat != null) EnemyMat.SharedMaterial = charred;
        if (EnemyWeaponMat != null) EnemyWeaponMat.SharedMaterial = charred;
        foreach (var r in EnemyParts)
            if (r != null) r.SharedMaterial = charred;
    }

    /// <summary>Blackens the body after <see cref="BurnBlackenAfter"/> s, puts the fire out as long again after.</summary>
    sealed class BurnRoutine : RoutineBody
    {
        readonly EnemyDeath _owner;
        readonly WaitForSeconds _step = new(BurnBlackenAfter);
        // read with the body (while loading), which also sets up the shared material at load, not at the first burn
        readonly Material _charred = DeathEffects.Charred;

        public BurnRoutine(EnemyDeath owner) : base("Burn") { _owner = owner; }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    Current = _step;
                    State = 1;
                    return true;
                case 1:
                    _owner.Blacken(_charred);
                    Current = _step;
                    State = 2;
                    return true;
                case 2:
                    State = 3;
                    _owner.Flame?.SetActive(false);
                    return false;
            }
            return false;
        }
    }
}
