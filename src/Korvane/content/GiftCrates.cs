using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The gift crates of a level: a few per environment beside the main road (ground every environment keeps clear),
/// a medical kit and ammunition in every level, a third of either or an empty one, and the flamethrower from level
/// <see cref="FlamerFromLevel"/> on. Low-poly crates of our own, marked by what they hold, each with a trigger a
/// little larger than the crate on the layer that rays and solid bodies pass through.
/// </summary>
public static class GiftCrates
{
    public const int FlamerFromLevel = 5;
    /// <summary>The trigger's size: the crate and a margin, so walking into it is enough.</summary>
    public static readonly Vector3 TriggerSize = new(1.6f, 1.6f, 1.6f);

    /// <summary>Road-side spots (x, z), off the vehicles' start points and away from the player's first steps.</summary>
    static readonly Vector2[] Spots =
    {
        new(4.5f, 18f), new(-4.5f, -18f), new(4.5f, -34f), new(-4.5f, 34f),
        new(4.5f, 52f), new(-4.5f, -50f), new(-4.5f, 70f), new(4.5f, -78f),
    };

    static readonly Color Wood = new(0.56f, 0.40f, 0.22f);
    static readonly Color WoodDark = new(0.38f, 0.26f, 0.13f);

    /// <summary>What the crates of <paramref name="level"/> hold.</summary>
    public static GiftType[] TypesFor(int level, Random rng)
    {
        var third = rng.Next(3) switch { 0 => GiftType.medikit, 1 => GiftType.ammo, _ => GiftType.nothing };
        return level >= FlamerFromLevel
            ? new[] { GiftType.medikit, GiftType.ammo, third, GiftType.flamer }
            : new[] { GiftType.medikit, GiftType.ammo, third };
    }

    /// <summary>Puts the crates of <paramref name="level"/> into <paramref name="env"/> (under its root, so they show with it).</summary>
    public static List<gift> Place(LevelEnvironment env, int level, Random rng)
    {
        var types = TypesFor(level, rng);
        var order = new int[Spots.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        var group = new GameObject("GiftCrates");
        group.Transform.SetParent(env.Root.Transform, false);
        var material = new Material("Gift crates", Color.White);
        var crates = new List<gift>(types.Length);
        for (int i = 0; i < types.Length; i++)
        {
            var at = Spots[order[i]];
            var pos = new Vector3(at.X, env.GroundHeight(at.X, at.Y), at.Y);
            crates.Add(Crate(group.Transform, types[i], pos, rng.Next(360), material));
        }
        return crates;
    }

    /// <summary>One crate standing on <paramref name="position"/>.</summary>
    public static gift Crate(Transform? parent, GiftType type, Vector3 position, float yaw = 0f, Material? material = null)
    {
        var go = new GameObject("gift " + type) { Layer = 2 };
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh(type);
        r.SharedMaterial = material ?? new Material("Gift crate", Color.White);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0f, TriggerSize.Y * 0.5f, 0f);
        trigger.Size = TriggerSize;
        trigger.IsTrigger = true;
        var g = go.AddComponent<gift>();
        g.giftType = type;
        return g;
    }

    /// <summary>A slatted crate 0.9 m a side, with the mark of what it holds on its top and sides.</summary>
    static Mesh Mesh(GiftType type)
    {
        var b = new MeshBuilder { Color = type == GiftType.medikit ? new Color(0.92f, 0.92f, 0.9f) : type == GiftType.ammo ? new Color(0.33f, 0.4f, 0.22f) : Wood };
        b.AddBox(new Vector3(0.9f, 0.8f, 0.9f), new Vector3(0f, 0.4f, 0f));
        // frame battens on the edges
        b.Color = type == GiftType.medikit ? new Color(0.7f, 0.7f, 0.68f) : WoodDark;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                b.AddBox(new Vector3(0.1f, 0.84f, 0.1f), new Vector3(sx * 0.44f, 0.42f, sz * 0.44f));
        b.AddBox(new Vector3(0.96f, 0.08f, 0.96f), new Vector3(0f, 0.82f, 0f));
        switch (type)
        {
            case GiftType.medikit:
                b.Color = new Color(0.85f, 0.1f, 0.1f);
                b.AddBox(new Vector3(0.5f, 0.04f, 0.14f), new Vector3(0f, 0.87f, 0f));
                b.AddBox(new Vector3(0.14f, 0.04f, 0.5f), new Vector3(0f, 0.87f, 0f));
                b.AddBox(new Vector3(0.4f, 0.12f, 0.92f), new Vector3(0f, 0.45f, 0f));
                b.AddBox(new Vector3(0.12f, 0.4f, 0.92f), new Vector3(0f, 0.45f, 0f));
                break;
            case GiftType.ammo:
                b.Color = new Color(0.95f, 0.78f, 0.15f);
                b.AddBox(new Vector3(0.92f, 0.1f, 0.92f), new Vector3(0f, 0.55f, 0f));
                for (int i = 0; i < 3; i++) b.AddBox(new Vector3(0.08f, 0.14f, 0.08f), new Vector3(-0.2f + i * 0.2f, 0.93f, 0f));
                break;
            case GiftType.flamer:
                b.Color = new Color(0.95f, 0.45f, 0.08f);
                b.AddBox(new Vector3(0.92f, 0.3f, 0.92f), new Vector3(0f, 0.4f, 0f));
                b.Color = new Color(0.2f, 0.2f, 0.2f);
                b.AddBox(new Vector3(0.2f, 0.05f, 0.6f), new Vector3(0f, 0.87f, 0f));
                break;
        }
        return b.ToMesh("Gift crate " + type);
    }
}
