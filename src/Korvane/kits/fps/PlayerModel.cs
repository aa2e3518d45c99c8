using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The player's own body as others would see it: a low-poly soldier in the player's colours, shown only while
/// the camera is in third person (the death replay, the view toggle). It walks with the mover's speed, crouches,
/// lies prone and leans. While it shows, the first-person weapon under the camera is hidden; it comes back a
/// moment after the camera returned to the head (<see cref="switchTime"/>, written by the camera).
/// </summary>
public class PlayerModel : Component
{
    public CameraControl? cameraControl;
    public PlayerMover? mover;
    public GameObject? weaponObj;

    /// <summary>When the camera last came back to first person.</summary>
    public float switchTime = -10f;
    /// <summary>Seconds after <see cref="switchTime"/> before the first-person weapon shows again.</summary>
    public float weaponReturnDelay = 0.12f;

    // rig parts (set by Build)
    public Transform? hips, torso, head, armLeft, armRight, legLeft, legRight;

    public bool shown;
    float _walkPhase;
    float _crouchBlend, _proneBlend;
    readonly List<MeshRenderer> _bodyRenderers = new();
    readonly List<MeshRenderer> _scratch = new();
    readonly List<MeshRenderer> _hiddenWeapon = new();
    bool _weaponHidden;

    public static readonly Color Uniform = new(0.30f, 0.36f, 0.22f);
    public static readonly Color Vest = new(0.22f, 0.26f, 0.17f);
    public static readonly Color Skin = new(0.80f, 0.62f, 0.47f);
    public static readonly Color Helmet = new(0.26f, 0.30f, 0.19f);
    public static readonly Color Boots = new(0.12f, 0.11f, 0.10f);
    public static readonly Color Gun = new(0.15f, 0.15f, 0.16f);

    /// <summary>Builds the body under <paramref name="parent"/> (feet at the parent's origin) and returns the component on its root.</summary>
    public static PlayerModel Build(Transform parent)
    {
        var root = new GameObject("PlayerModel");
        root.Transform.SetParent(parent, false);
        var m = root.AddComponent<PlayerModel>();
        var mat = new Material("PlayerModel", Color.White);

        var hips = Part("Hips", root.Transform, new Vector3(0f, 0.95f, 0f), mat, new MeshBuilder { Color = Uniform }.AddBox(new Vector3(0.36f, 0.18f, 0.22f)));
        // the rifle rides on the chest, held by both hands
        var torso = Part("Torso", hips, new Vector3(0f, 0.08f, 0f), mat,
            new MeshBuilder { Color = Uniform }.AddBox(new Vector3(0.42f, 0.5f, 0.24f), new Vector3(0f, 0.25f, 0f))
                .SetColor(Vest).AddBox(new Vector3(0.44f, 0.32f, 0.27f), new Vector3(0f, 0.3f, 0f))
                .SetColor(Gun).AddBox(new Vector3(0.07f, 0.12f, 0.8f), new Vector3(0.1f, 0.34f, 0.42f)));
        // the helmet covers the back of the head, so from behind the player sees no face
        var head = Part("Head", torso, new Vector3(0f, 0.52f, 0f), mat,
            new MeshBuilder { Color = Skin }.AddBox(new Vector3(0.2f, 0.22f, 0.2f), new Vector3(0f, 0.12f, 0.01f))
                .SetColor(Helmet).AddBox(new Vector3(0.26f, 0.1f, 0.28f), new Vector3(0f, 0.25f, 0f))
                .AddBox(new Vector3(0.24f, 0.16f, 0.06f), new Vector3(0f, 0.15f, -0.1f)));
        var armL = Part("ArmLeft", torso, new Vector3(-0.27f, 0.46f, 0f), mat,
            new MeshBuilder { Color = Uniform }.AddBox(new Vector3(0.12f, 0.5f, 0.12f), new Vector3(0f, -0.25f, 0f))
                .SetColor(Skin).AddBox(new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0f, -0.53f, 0f)));
        var armR = Part("ArmRight", torso, new Vector3(0.27f, 0.46f, 0f), mat,
            new MeshBuilder { Color = Uniform }.AddBox(new Vector3(0.12f, 0.5f, 0.12f), new Vector3(0f, -0.25f, 0f))
                .SetColor(Skin).AddBox(new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0f, -0.53f, 0f)));
        var legL = Part("LegLeft", hips, new Vector3(-0.1f, -0.05f, 0f), mat,
            new MeshBuilder { Color = Uniform }.AddBox(new Vector3(0.15f, 0.78f, 0.16f), new Vector3(0f, -0.39f, 0f))
                .SetColor(Boots).AddBox(new Vector3(0.16f, 0.12f, 0.26f), new Vector3(0f, -0.84f, 0.04f)));
        var legR = Part("LegRight", hips, new Vector3(0.1f, -0.05f, 0f), mat,
            new MeshBuilder { Color = Uniform }.AddBox(new Vector3(0.15f, 0.78f, 0.16f), new Vector3(0f, -0.39f, 0f))
                .SetColor(Boots).AddBox(new Vector3(0.16f, 0.12f, 0.26f), new Vector3(0f, -0.84f, 0.04f)));

        m.hips = hips;
        m.torso = torso;
        m.head = head;
        m.armLeft = armL;
        m.armRight = armR;
        m.legLeft = legL;
        m.legRight = legR;
        root.GetComponentsInChildren(m._bodyRenderers, includeInactive: true);
        m.SetShown(false);
        return m;
    }

    static Transform Part(string name, Transform parent, Vector3 local, Material mat, MeshBuilder mesh)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh.ToMesh("PlayerModel." + name);
        r.SharedMaterial = mat;
        return go.Transform;
    }

    protected override void Start()
    {
        if (_bodyRenderers.Count == 0) GameObject.GetComponentsInChildren(_bodyRenderers, includeInactive: true);
        mover ??= GetComponentInParent<PlayerMover>();
        cameraControl ??= Camera.Main?.GetComponent<CameraControl>();
        if (weaponObj == null && cameraControl != null) weaponObj = cameraControl.weaponObj;
        // the first replay hides every weapon renderer: both lists get room for all of them now
        if (weaponObj == null) return;
        weaponObj.GetComponentsInChildren(_scratch, includeInactive: true);
        _hiddenWeapon.EnsureCapacity(_scratch.Count);
        _scratch.Clear();
    }

    protected override void LateUpdate()
    {
        bool third = cameraControl != null && cameraControl.thirdPersonActive;
        if (third != shown) SetShown(third);
        UpdateWeaponVisibility(third);
        if (shown) Pose();
    }

    void SetShown(bool value)
    {
        shown = value;
        for (int i = 0; i < _bodyRenderers.Count; i++)
            if (_bodyRenderers[i] != null) _bodyRenderers[i].Visible = value;
    }

    void UpdateWeaponVisibility(bool third)
    {
        if (weaponObj == null) return;
        bool hide = third || Time.GameTime < switchTime + weaponReturnDelay;
        if (hide)
        {
            // catch renderers that appear while hidden (a weapon switched in third person)
            weaponObj.GetComponentsInChildren(_scratch, includeInactive: true);
            for (int i = 0; i < _scratch.Count; i++)
            {
                var r = _scratch[i];
                if (!r.Visible) continue;
                r.Visible = false;
                _hiddenWeapon.Add(r);
            }
            _scratch.Clear();
            _weaponHidden = true;
        }
        else if (_weaponHidden)
        {
            for (int i = 0; i < _hiddenWeapon.Count; i++)
                if (_hiddenWeapon[i] != null) _hiddenWeapon[i].Visible = true;
            _hiddenWeapon.Clear();
            _weaponHidden = false;
        }
    }

    void Pose()
    {
        float dt = Time.DeltaTime;
        float speed = 0f, lean = 0f, height = 2f;
        bool crouched = false, prone = false, grounded = true;
        if (mover != null)
        {
            speed = mover.horizontalSpeed;
            lean = mover.leanAmt;
            crouched = mover.crouched;
            prone = mover.prone;
            grounded = mover.grounded;
            height = mover.CapsuleHeight;
        }
        // feet on the ground under the capsule
        Transform.LocalPosition = new Vector3(0f, -height * 0.5f, 0f);

        float k = MathF.Min(1f, 8f * dt);
        _crouchBlend += ((crouched ? 1f : 0f) - _crouchBlend) * k;
        _proneBlend += ((prone ? 1f : 0f) - _proneBlend) * k;
        if (grounded) _walkPhase += speed * dt * 3.2f;

        float swing = MathF.Sin(_walkPhase) * Mathf.Clamp01(speed / 4f) * 35f;
        float knee = _crouchBlend * 55f;
        if (hips != null)
        {
            float h = 0.95f - 0.38f * _crouchBlend;
            hips.LocalPosition = new Vector3(0f, h * (1f - _proneBlend) + 0.18f * _proneBlend, -0.5f * _proneBlend);
            hips.LocalRotation = VMath.Euler(80f * _proneBlend, 0f, 0f);
        }
        if (torso != null) torso.LocalRotation = VMath.Euler(18f * _crouchBlend, 0f, -lean * 22f);
        if (legLeft != null) legLeft.LocalRotation = VMath.Euler(swing - knee, 0f, 0f);
        if (legRight != null) legRight.LocalRotation = VMath.Euler(-swing - knee, 0f, 0f);
        // arms hold the rifle forward; a little swing with the walk
        if (armLeft != null) armLeft.LocalRotation = VMath.Euler(-75f + swing * 0.15f, 0f, 22f);
        if (armRight != null) armRight.LocalRotation = VMath.Euler(-70f - swing * 0.15f, 0f, -8f);
        if (head != null) head.LocalRotation = VMath.Euler(-60f * _proneBlend, 0f, 0f);
    }
}
