using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The parts of the whole player, as <see cref="Build"/> puts them together:
/// <code>
/// Player (tag "Player")                  root the level start-up places at spawn points
///   PlayerBody (tag "Player", layer 11)  capsule rigidbody, mover, character, input, sights, crosshair colour, rail ride;
///                                        local (0, 1.355, 0)
///     LeanObj (layer 20)                 head collider that leans, with its damage relay
///     DeathCamStart                      where the death replay camera starts, behind and above
///     PlayerModel                        third-person body
///     PlayerHud                          canvas: pain flash, crosshair
///   CameraPivot                          look controller, view animations, the view settings
///     MainCamera (tag "MainCamera")      camera, listener, camera control, view shake, animator, layer distances
///       WeaponObj                        weapon sway, weapon switcher and the weapons
///   DeathReplayCam (inactive)            drawn over the main camera during the replay
/// PlayerRail (inactive, its own root)    the development build's rail ride: path and cart
/// </code>
/// The body is not the root's only child on purpose: the level start-up switches the body off behind the start
/// panel, and the camera must keep drawing the world meanwhile.
/// </summary>
public sealed class PlayerParts
{
    public const int CapsuleLayer = 11;
    public const int LeanLayer = 20;
    /// <summary>Where the level start-up puts the body inside the root (the capsule's centre above the spawn point).</summary>
    public static readonly Vector3 BodyLocalPosition = new(0f, 1.355f, 0f);

    public GameObject Root { get; private set; } = null!;
    public GameObject Body { get; private set; } = null!;
    public PlayerCharacter Character { get; private set; } = null!;
    public PlayerMover Mover { get; private set; } = null!;
    public KitInputState Input { get; private set; } = null!;
    public SightsController Sights { get; private set; } = null!;
    public Rigidbody Rigidbody { get; private set; } = null!;
    public CapsuleCollider Capsule { get; private set; } = null!;
    public GameObject LeanObj { get; private set; } = null!;
    public GameObject Pivot { get; private set; } = null!;
    public LookController Look { get; private set; } = null!;
    public ViewAnimations ViewAnimations { get; private set; } = null!;
    public GameObject MainCameraObject { get; private set; } = null!;
    public Camera MainCamera { get; private set; } = null!;
    public PlayerViewSettings ViewSettings { get; private set; } = null!;
    public CamFarHandler CamFar { get; private set; } = null!;
    public CameraControl CameraControl { get; private set; } = null!;
    public GameObject WeaponObj { get; private set; } = null!;
    public WeaponSway WeaponSway { get; private set; } = null!;
    public PlayerWeapons Weapons { get; private set; } = null!;
    public Canvas Hud { get; private set; } = null!;
    public GameObject CrossHair { get; private set; } = null!;
    public MakeCrossHairRed CrossHairRed { get; private set; } = null!;
    public UiImage PainFlash { get; private set; } = null!;
    public GameObject DeathReplayCam { get; private set; } = null!;
    public GameObject DeathCamStart { get; private set; } = null!;
    public PlayerModel Model { get; private set; } = null!;
    public PlayerMoveAlonge RailRide { get; private set; } = null!;
    /// <summary>The ride a development build offers; it lies outside the player, who moves along it.</summary>
    public CameraRailParts Rail { get; private set; } = null!;

    /// <summary>
    /// Creates the player at <paramref name="position"/> (the feet's spawn point) facing <paramref name="rotation"/>.
    /// Creation moments run once the whole player stands, so every component finds its partners.
    /// </summary>
    public static PlayerParts Build(Vector3 position, Quaternion? rotation = null, Transform? parent = null)
    {
        SetUpLayers();
        var rig = new PlayerParts();
        var template = new Template("Player", rig.Assemble);
        template.Create(position, rotation ?? Quaternion.Identity, parent);
        rig.Rail = CameraRailParts.Build("PlayerRail", CameraRailParts.LookoutRide, 8f);
        rig.RailRide.DollyTrack = rig.Rail.Root;
        return rig;
    }

    /// <summary>The lean collider is only a target for rays: it touches nothing but triggers (layer 2).</summary>
    static void SetUpLayers()
    {
        for (int i = 0; i < 32; i++)
            if (i != 2) Physics.IgnoreLayerCollision(LeanLayer, i, true);
    }

    GameObject Assemble()
    {
        Root = new GameObject("Player");

        // ---- body ----
        Body = new GameObject("PlayerBody") { Layer = CapsuleLayer };
        Body.Tag = Tags.Player; // before the root's tag, so the moving body is the one a search by tag finds
        Root.Tag = Tags.Player;
        Body.Transform.SetParent(Root.Transform, false);
        Body.Transform.LocalPosition = BodyLocalPosition;

        Rigidbody = Body.AddComponent<Rigidbody>();
        Rigidbody.Mass = 80f;
        Rigidbody.FreezeRotation = true;
        Capsule = Body.AddComponent<CapsuleCollider>();
        Input = Body.AddComponent<KitInputState>();
        Mover = Body.AddComponent<PlayerMover>();
        Capsule.Radius = Mover.radius;
        Capsule.Height = Mover.standingHeight;
        Mover.body = Rigidbody;
        Mover.capsule = Capsule;
        Mover.input = Input;
        Mover.mainObj = Root;
        var feet = Body.AddComponent<AudioSource>();
        feet.PlayOnAwake = false;
        feet.SpatialBlend = 0f;
        Mover.feet = feet;

        Character = Body.AddComponent<PlayerCharacter>();
        Character.mover = Mover;
        Character.input = Input;
        Mover.player = Character;
        var voice = Body.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        voice.SpatialBlend = 0f;
        Character.voice = voice;

        RailRide = Body.AddComponent<PlayerMoveAlonge>();

        Sights = Body.AddComponent<SightsController>();
        Sights.player = Character;
        Sights.mover = Mover;
        Sights.input = Input;

        // ---- lean object ----
        LeanObj = new GameObject("LeanObj") { Layer = LeanLayer };
        LeanObj.Transform.SetParent(Body.Transform, false);
        LeanObj.Transform.LocalPosition = new Vector3(0f, Mover.standingEye - Mover.standingHeight * 0.5f, 0f);
        var leanBody = LeanObj.AddComponent<Rigidbody>();
        leanBody.IsKinematic = true;
        leanBody.UseGravity = false;
        var leanCol = LeanObj.AddComponent<SphereCollider>();
        leanCol.Radius = 0.28f;
        LeanObj.AddComponent<LeanColliderRelay>().playerCharacter = Character;
        Mover.leanObj = LeanObj;
        Mover.leanCol = leanCol;

        // ---- death replay ----
        DeathCamStart = new GameObject("DeathCamStart");
        DeathCamStart.Transform.SetParent(Body.Transform, false);
        DeathCamStart.Transform.LocalPosition = new Vector3(0.6f, 1.6f, -3.2f);
        DeathReplayCam = new GameObject("DeathReplayCam");
        DeathReplayCam.Transform.SetParent(Root.Transform, false);
        var replayCam = DeathReplayCam.AddComponent<Camera>();
        replayCam.Depth = 1f;
        replayCam.FieldOfView = 60f;
        DeathReplayCam.SetActive(false);
        Character.MyDeathReplyCam = DeathReplayCam;
        Character.StartingPointforDeathCam = DeathCamStart;

        // ---- third-person body ----
        Model = PlayerModel.Build(Body.Transform);
        Model.mover = Mover;
        Model.Transform.LocalPosition = new Vector3(0f, -Mover.standingHeight * 0.5f, 0f);

        // ---- camera ----
        Pivot = new GameObject("CameraPivot");
        Pivot.Transform.SetParent(Root.Transform, false);
        Pivot.Transform.LocalPosition = BodyLocalPosition + VMath.Up * (Mover.standingEye - Mover.standingHeight * 0.5f);
        Look = Pivot.AddComponent<LookController>();
        Look.input = Input;
        Look.player = Character;
        ViewAnimations = Pivot.AddComponent<ViewAnimations>();
        ViewAnimations.mover = Mover;
        Mover.look = Look;
        Character.look = Look;
        RailRide.look = Look;
        Sights.look = Look;

        MainCameraObject = new GameObject("MainCamera") { Tag = Tags.MainCamera };
        MainCameraObject.Transform.SetParent(Pivot.Transform, false);
        MainCamera = MainCameraObject.AddComponent<Camera>();
        MainCamera.FieldOfView = Sights.normalFov;
        MainCamera.NearClipPlane = 0.05f;
        MainCamera.FarClipPlane = 1500f;
        MainCameraObject.AddComponent<AudioListener>();
        CameraControl = MainCameraObject.AddComponent<CameraControl>();
        MainCameraObject.AddComponent<ViewShake>().Enabled = false;
        MainCameraObject.AddComponent<Animator>();
        CamFar = MainCameraObject.AddComponent<CamFarHandler>();
        Sights.viewCamera = MainCamera;
        ViewSettings = Pivot.AddComponent<PlayerViewSettings>();
        ViewSettings.look = Look;
        ViewSettings.input = Input;
        ViewSettings.sights = Sights;

        WeaponObj = new GameObject("WeaponObj");
        WeaponObj.Transform.SetParent(MainCameraObject.Transform, false);
        WeaponSway = WeaponObj.AddComponent<WeaponSway>();
        WeaponSway.look = Look;
        WeaponSway.sights = Sights;
        WeaponSway.viewAnimations = ViewAnimations;
        Weapons = WeaponBuilder.Build(WeaponObj);

        CameraControl.playerObj = Body;
        CameraControl.weaponObj = WeaponObj;
        CameraControl.playerMover = Mover;
        CameraControl.playerComponent = Character;
        CameraControl.lookController = Look;
        CameraControl.viewAnimations = ViewAnimations;
        CameraControl.weaponSway = WeaponSway;
        CameraControl.playerModel = Model;
        // the glide back from third person ends at our eye height above the capsule's centre
        CameraControl.fpZoomHeadHeight = Mover.standingEye - Mover.standingHeight * 0.5f;
        Model.cameraControl = CameraControl;
        Model.weaponObj = WeaponObj;

        Character.CameraControlComponent = CameraControl;
        Character.weaponObj = WeaponObj;
        Character.weaponSwitcher = Weapons;

        // ---- HUD: pain flash under the crosshair ----
        var hudObj = new GameObject("PlayerHud");
        hudObj.Transform.SetParent(Body.Transform, false);
        hudObj.AddComponent<RectTransform>();
        Hud = hudObj.AddComponent<Canvas>();
        Hud.SortOrder = 5;
        var flashRect = UiBuilder.Stretched("PainFlash", hudObj.Transform);
        PainFlash = flashRect.GameObject.AddComponent<UiImage>();
        PainFlash.Color = new Color(0.75f, 0.02f, 0.02f, 0f);
        PainFlash.RaycastTarget = false;
        PainFlash.Enabled = false;
        Character.painFlash = PainFlash;
        CrossHair = BuildCrossHair(hudObj.Transform);
        Character.CrossHair = CrossHair;
        CrossHairRed = Body.AddComponent<MakeCrossHairRed>();
        CrossHairRed._CrossHairImage = CrossHair.GetComponent<UiImage>();

        return Root;
    }

    /// <summary>Four ticks and a dot at the screen's centre; none of them catches the pointer.</summary>
    static GameObject BuildCrossHair(Transform parent)
    {
        const float size = 36f, len = 12f, w = 2f;
        var rt = UiBuilder.Rect("CrossHair", parent, 0f, 0f, size, size);
        rt.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        // the root image stays off: the crosshair is drawn by the ticks below it
        var rootImage = rt.GameObject.AddComponent<UiImage>();
        rootImage.RaycastTarget = false;
        rootImage.Color = Color.Clear;
        rootImage.Enabled = false;
        var c = new Color(1f, 1f, 1f, 0.9f);
        float mid = (size - w) * 0.5f;
        Tick("Left", rt.Transform, 0f, mid, len, w, c);
        Tick("Right", rt.Transform, size - len, mid, len, w, c);
        Tick("Top", rt.Transform, mid, 0f, w, len, c);
        Tick("Bottom", rt.Transform, mid, size - len, w, len, c);
        Tick("Dot", rt.Transform, mid, mid, w, w, c);
        return rt.GameObject;
    }

    static void Tick(string name, Transform parent, float x, float y, float width, float height, Color color)
        => UiBuilder.Image(name, parent, x, y, width, height, color).RaycastTarget = false;
}
