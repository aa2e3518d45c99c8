using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The weapon test scene "assult_scene": a walled range with plates at 10 to 60 m, cover to lean round, a ladder of
/// steps to climb, and a post where a soldier shoots back, so every weapon and being shot can be tried. Every weapon
/// is offered here, bought or not; the range starts on the one the weapon screen sent ("test_weapon_no"), and what
/// is taken up here does not change the weapon a match starts with.
/// </summary>
public static class FiringRangeScene
{
    public const string Name = "assult_scene";
    /// <summary>The weapon the weapon screen sends to be tried.</summary>
    public const string TestWeaponKey = "test_weapon_no";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    const int Ground = 10, Cover = 13;

    public static void Build(Scene scene)
    {
        SceneAudio.AddAudioState();
        RangeTarget.TotalHits = 0;
        RenderSettings.AmbientColor = new Color(0.38f, 0.38f, 0.42f);
        RenderSettings.SkyTopColor = new Color(0.32f, 0.5f, 0.8f);
        RenderSettings.SkyHorizonColor = new Color(0.78f, 0.82f, 0.86f);
        RenderSettings.FogColor = new Color(0.78f, 0.82f, 0.86f);
        RenderSettings.FogStartDistance = 60f;
        RenderSettings.FogEndDistance = 220f;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = VMath.Euler(55f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;

        var world = new GameObject("Range");
        var sand = new Material("Range ground", new Color(0.72f, 0.64f, 0.48f));
        var concrete = new Material("Concrete", new Color(0.62f, 0.62f, 0.6f));
        var wood = new Material("Wood", new Color(0.55f, 0.4f, 0.24f));
        var steel = new Material("Post", new Color(0.3f, 0.3f, 0.32f));

        var source = new NavMeshSource();
        Block(world, "Ground", new Vector3(0, -0.5f, 40), new Vector3(60, 1, 110), sand, Ground, source, isGround: true);
        // berm and side walls
        Block(world, "Berm", new Vector3(0, 3f, 92), new Vector3(60, 6, 4), concrete, Cover, source);
        Block(world, "Wall left", new Vector3(-30, 1.5f, 40), new Vector3(1, 3, 110), concrete, Cover, source);
        Block(world, "Wall right", new Vector3(30, 1.5f, 40), new Vector3(1, 3, 110), concrete, Cover, source);
        Block(world, "Wall back", new Vector3(0, 1.5f, -14.5f), new Vector3(60, 3, 1), concrete, Cover, source);
        // firing line bench and cover to lean round
        Block(world, "Bench", new Vector3(0, 0.45f, 3f), new Vector3(14, 0.9f, 0.8f), wood, Cover, source);
        Block(world, "Cover wall", new Vector3(-12, 1.1f, 14), new Vector3(4, 2.2f, 0.6f), concrete, Cover, source);
        Block(world, "Cover wall 2", new Vector3(12, 1.1f, 22), new Vector3(0.6f, 2.2f, 5f), concrete, Cover, source);
        for (int i = 0; i < 4; i++)
            Block(world, "Crate " + i, new Vector3(-20 + i * 1.3f, 0.6f, 30 + (i % 2) * 1.4f), new Vector3(1.2f, 1.2f, 1.2f), wood, Cover, source);
        // steps to climb and jump from
        for (int i = 0; i < 6; i++)
            Block(world, "Step " + i, new Vector3(22, 0.15f + i * 0.3f, -6 + i * 1.2f), new Vector3(4, 0.3f + i * 0.6f, 1.2f), concrete, Cover, source);

        // plates in four lanes
        float[] lanes = { -6f, -2f, 2f, 6f };
        float[] ranges = { 10f, 20f, 35f, 60f };
        for (int i = 0; i < lanes.Length; i++) Target(world, new Vector3(lanes[i], 0, ranges[i]), steel);
        Target(world, new Vector3(-16, 0, 45), steel);
        Target(world, new Vector3(16, 0, 75), steel);
        StaticBatcher.Combine(world);

        NavMeshBuilder.Bake(source, new NavMeshBuildSettings { CellSize = 0.5f, AgentRadius = 0.45f });

        var manager = new GameObject(NpcRegistry.ObjectName);
        manager.AddComponent<NpcRegistry>();

        // the post that shoots back: behind a low wall, 30 m down range
        Block(world, "Post wall", new Vector3(9, 0.55f, 28), new Vector3(3, 1.1f, 0.5f), concrete, Cover, null);
        var post = new GameObject("Shooting post");
        post.Transform.Position = new Vector3(9, 0, 29.2f);
        post.Transform.Rotation = VMath.Euler(0, 180, 0);
        post.AddComponent<RangePost>().Soldier = KitTemplates.Soldier(2, false, false, new Color(0.45f, 0.5f, 0.3f));

        var rig = PlayerParts.Build(new Vector3(0, 0, -2));
        SceneAudio.AddCues(rig.MainCameraObject);
        rig.Weapons.startSlotKey = TestWeaponKey;
        rig.Weapons.storeSlot = false;
        BuildHud(rig);
        LanguageParts.AddToScene();
        Physics.WarmUp();
    }

    static GameObject Block(GameObject parent, string name, Vector3 centre, Vector3 size, Material mat, int layer, NavMeshSource? nav, bool isGround = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = centre;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size, Color.White);
        r.SharedMaterial = mat;
        r.IsStatic = true;
        go.AddComponent<BoxCollider>().Size = size;
        if (nav is not null)
        {
            if (isGround) nav.AddGroundRect(centre + new Vector3(0, size.Y * 0.5f, 0), size.X, size.Z);
            else nav.AddBox(centre, size * 0.5f);
        }
        return go;
    }

    static void Target(GameObject parent, Vector3 foot, Material postMat)
    {
        var postGo = new GameObject("Target post");
        postGo.Transform.SetParent(parent.Transform, false);
        postGo.Transform.Position = foot + new Vector3(0, 0.5f, 0);
        var pr = postGo.AddComponent<MeshRenderer>();
        pr.Mesh = MeshBuilder.Box(new Vector3(0.12f, 1f, 0.12f), Color.White);
        pr.SharedMaterial = postMat;
        pr.IsStatic = true;

        var hinge = new GameObject("Target");
        hinge.Transform.Position = foot + new Vector3(0, 1.0f, 0);
        var plate = new GameObject("Plate") { Layer = Cover };
        plate.Transform.SetParent(hinge.Transform, false);
        plate.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        var r = plate.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(0.8f, 1.1f, 0.08f), Color.White);
        r.SharedMaterial = new Material("Plate", new Color(0.85f, 0.85f, 0.8f));
        plate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.1f, 0.08f);
        // the target turns its hinge, so the plate swings back from its foot; the plate's collider relays hits to it
        var target = hinge.AddComponent<RangeTarget>();
        target.Plate = r;
        plate.AddComponent<RangeTargetRelay>().Target = target;
    }

    static void BuildHud(PlayerParts rig)
    {
        var canvas = UiBuilder.Canvas("Range HUD", 2);
        var status = UiBuilder.Label("Status", canvas.Transform, "", 24f, Color.White);
        status.RectTransform.SetRect(24f, 20f, 900f, 34f);
        status.AlignX = TextAlignX.Left;
        var help = UiBuilder.Label("Help", canvas.Transform,
            "WASD move  Shift sprint  Space jump  C crouch (hold: prone)  Q/E lean  1-9 weapons  RMB scope  R reload  V view  Esc back to the menu",
            18f, new Color(1f, 1f, 1f, 0.8f));
        help.RectTransform.SetRect(24f, 680f, 1232f, 28f);
        help.AlignX = TextAlignX.Left;
        var hud = canvas.GameObject.AddComponent<RangeHud>();
        hud.Status = status;
        hud.Player = rig.Character;
        hud.Loading = LoadingScreenParts.Build();
    }
}

/// <summary>Passes hits on a plate's collider to the target on its hinge.</summary>
public class RangeTargetRelay : Component
{
    public RangeTarget? Target;
    public void ApplyDamage(float amount) => Target?.ApplyDamage(amount);
}
