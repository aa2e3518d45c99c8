using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Engine;

namespace Korvane;

/// <summary>What a player hit landed on, for the impact effect.</summary>
public enum HitSurface { World, Flesh, Metal }

/// <summary>
/// Where the player's bullets, flames and grenades deliver their damage: soldiers through their damage receiver
/// (with the hit zone's multiplier and head flag), vehicles and anything else that takes damage through an
/// "ApplyDamage" message with the amount. The receiver decides whether a hit killed and was a head shot.
/// </summary>
public static class WeaponHits
{
    /// <summary>What the player's shots see: everything but ignore-raycast (2), the player's capsule (11) and lean collider (20).</summary>
    public const int PlayerShotMask = ~((1 << 2) | (1 << 11) | (1 << 20));

    /// <summary>What blocks a blast or a flame between its source and a target: world, terrain, cover.</summary>
    public const int CoverMask = (1 << 0) | (1 << 10) | (1 << 13);

    /// <summary>What an explosion or a flame looks for: world props (barrels), soldiers' hit colliders, vehicles, cover.</summary>
    public const int DamageableMask = (1 << 0) | (1 << 8) | (1 << 9) | (1 << 13);

    // the damage message takes a boxed float: a few boxes are kept and refilled, one for each send still under way
    // (a blast wrecking a vehicle whose wreck hurts the next one), and per thread, so worlds on other threads never
    // share one
    const int NestedSends = 8;
    [ThreadStatic] static object[]? t_boxes;
    [ThreadStatic] static int t_depth;

    /// <summary>Makes this thread's damage boxes (while loading, so the first hit of a match makes none).</summary>
    public static void Prepare() => t_boxes ??= MakeBoxes();

    static object[] MakeBoxes()
    {
        var boxes = new object[NestedSends];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = 0f;
        return boxes;
    }

    /// <summary>
    /// One bullet or pellet hitting <paramref name="hitObject"/> at <paramref name="point"/> travelling along
    /// <paramref name="direction"/>. A hit on a head zone is passed on as a head shot.
    /// </summary>
    public static HitSurface Bullet(GameObject hitObject, float damage, Vector3 direction, Vector3 point, Transform? attacker)
    {
        NpcHitZone.HitObject(hitObject, damage, direction, point, attacker, true, out bool soldier);
        if (soldier) return HitSurface.Flesh;
        var vehicle = FindVehicle(hitObject);
        SendDamage(vehicle ?? hitObject, damage);
        return vehicle != null ? HitSurface.Metal : HitSurface.World;
    }

    /// <summary>Damage that is not aimed at a body part (blast, fire): no zone multiplier, never a head shot.</summary>
    public static void Area(NpcDamageReceiver receiver, float damage, Vector3 direction, Vector3 point, Transform? attacker)
        => receiver.ApplyDamage(damage, direction, point, attacker, true, false);

    /// <summary>The vehicle <paramref name="go"/> belongs to: the nearest object up its hierarchy tagged "vehicle", else none.</summary>
    public static GameObject? FindVehicle(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.CompareTag(Tags.Vehicle)) return t.GameObject;
        return null;
    }

    /// <summary>"ApplyDamage" with the amount to every component of <paramref name="target"/>; nobody listening is fine.</summary>
    public static void SendDamage(GameObject target, float amount)
    {
        var boxes = t_boxes ??= MakeBoxes();
        int depth = t_depth;
        object box;
        if (depth < boxes.Length)
        {
            // the receivers take the float out, so refilling the box of this depth changes nothing they hold
            box = boxes[depth];
            Unsafe.Unbox<float>(box) = amount;
        }
        else box = amount;
        t_depth = depth + 1;
        try { target.SendMessage(MessageNames.ApplyDamage, box); }
        finally { t_depth = depth; }
    }
}
