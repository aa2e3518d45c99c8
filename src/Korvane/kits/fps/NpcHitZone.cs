using System.Numerics;
using Korvane.Engine;

namespace Korvane;

public enum HitZone
{
    Body,
    Head,
    Limb,
}

/// <summary>
/// Sits on each hit collider of a soldier: which part it is, how much a hit there counts, and whose damage
/// receiver takes it. Weapons that hit a collider call <see cref="ApplyHit"/> instead of finding the receiver.
/// </summary>
public class NpcHitZone : Component
{
    public const float HeadMultiplier = 4f;
    public const float BodyMultiplier = 1f;
    public const float LimbMultiplier = 0.6f;

    public HitZone zone = HitZone.Body;
    public float multiplier = BodyMultiplier;

    /// <summary>The receiver this zone reports to; the one above in the hierarchy when unset.</summary>
    public NpcDamageReceiver? receiver;

    public bool IsHead => zone == HitZone.Head;

    public static float DefaultMultiplier(HitZone zone) => zone switch
    {
        HitZone.Head => HeadMultiplier,
        HitZone.Limb => LimbMultiplier,
        _ => BodyMultiplier,
    };

    /// <summary>Sets the zone and its usual multiplier.</summary>
    public NpcHitZone Set(HitZone z, NpcDamageReceiver? owner)
    {
        zone = z;
        multiplier = DefaultMultiplier(z);
        receiver = owner;
        return this;
    }

    public NpcDamageReceiver? Receiver
    {
        get
        {
            if (receiver == null) receiver = GetComponentInParent<NpcDamageReceiver>();
            return receiver;
        }
    }

    /// <summary>
    /// Passes a hit of <paramref name="baseDamage"/> to the receiver, scaled by this zone. A hit on the head zone
    /// is a head shot. Returns true when this hit killed the soldier.
    /// </summary>
    public bool ApplyHit(float baseDamage, Vector3 direction, Vector3 point, Transform? attacker, bool isPlayer)
    {
        var r = Receiver;
        if (r == null) return false;
        return r.ApplyDamage(baseDamage * multiplier, direction, point, attacker, isPlayer, IsHead);
    }

    /// <summary>
    /// Hits whatever soldier owns <paramref name="hitObject"/>: through its hit zone when it has one, else straight
    /// to the receiver above it at body rate. Returns true when the hit killed; <paramref name="hitSoldier"/> says
    /// whether there was a soldier at all.
    /// </summary>
    public static bool HitObject(GameObject hitObject, float baseDamage, Vector3 direction, Vector3 point, Transform? attacker,
        bool isPlayer, out bool hitSoldier)
    {
        var zone = hitObject.GetComponent<NpcHitZone>();
        if (zone != null)
        {
            hitSoldier = zone.Receiver != null;
            return zone.ApplyHit(baseDamage, direction, point, attacker, isPlayer);
        }
        var receiver = hitObject.GetComponentInParent<NpcDamageReceiver>();
        hitSoldier = receiver != null;
        return receiver != null && receiver.ApplyDamage(baseDamage, direction, point, attacker, isPlayer, false);
    }
}
