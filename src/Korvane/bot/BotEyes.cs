using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// What the bot can see from the player's eyes: the nearest opponent in the clear, and the nearest one anywhere
/// (the radar shows those). Reads the scene only; writes nothing.
/// </summary>
public sealed class BotEyes
{
    /// <summary>The player's side in both modes.</summary>
    public const int PlayerFaction = 1;
    public float SightRange = 140f;
    /// <summary>Above a soldier's origin (which stands over the ground by <see cref="SoldierBody.OriginHeight"/>).</summary>
    public const float ChestHeight = 0.15f, HeadHeight = 0.64f;

    // rays pass through the player's own capsule and head
    const int SightMask = Physics.DefaultRaycastLayers & ~(1 << PlayerParts.CapsuleLayer) & ~(1 << PlayerParts.LeanLayer);

    readonly List<GameObject> _vehicles = new();

    public Transform? Visible { get; private set; }
    public Vector3 VisibleAim { get; private set; }
    public Transform? Nearest { get; private set; }
    public int OpponentsAlive { get; private set; }

    /// <summary>
    /// Room for every vehicle of the level before the match (those in the scene now and <paramref name="pooled"/> more
    /// kept switched off), so the first vehicle to appear grows nothing.
    /// </summary>
    public void Reserve(int pooled)
    {
        GameObject.FindGameObjectsWithTag(Tags.Vehicle, _vehicles);
        _vehicles.EnsureCapacity(_vehicles.Count + pooled);
        _vehicles.Clear();
    }

    /// <summary>Looks around from <paramref name="eye"/>; <paramref name="headShot"/> picks the head over the chest.</summary>
    public void Scan(Vector3 eye, NpcRegistry? registry, bool headShot)
    {
        Visible = null;
        Nearest = null;
        OpponentsAlive = 0;
        float bestVisible = float.MaxValue, bestAny = float.MaxValue;
        if (registry != null)
        {
            var npcs = registry.Npcs;
            for (int i = 0; i < npcs.Count; i++)
            {
                var brain = npcs[i];
                if (brain == null || !brain.IsActiveAndEnabled) continue;
                if (!NpcRegistry.Opposes(PlayerFaction, brain.factionNum)) continue;
                var hp = brain.damageReceiver;
                if (hp != null && hp.hitPoints <= 0f) continue;
                OpponentsAlive++;
                var t = brain.Transform;
                var aim = t.Position + VMath.Up * (headShot ? HeadHeight : ChestHeight);
                Consider(eye, t, aim, ref bestAny, ref bestVisible);
            }
        }
        GameObject.FindGameObjectsWithTag(Tags.Vehicle, _vehicles);
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            if (!v.ActiveInHierarchy) continue;
            OpponentsAlive++;
            Consider(eye, v.Transform, v.Transform.Position + VMath.Up, ref bestAny, ref bestVisible);
        }
        _vehicles.Clear();
    }

    void Consider(Vector3 eye, Transform t, Vector3 aim, ref float bestAny, ref float bestVisible)
    {
        float d = Vector3.Distance(eye, aim);
        if (d < bestAny)
        {
            bestAny = d;
            Nearest = t;
        }
        if (d >= bestVisible || d > SightRange || !InClear(eye, aim, d, t)) return;
        bestVisible = d;
        Visible = t;
        VisibleAim = aim;
    }

    /// <summary>Nothing but the target itself lies between the eye and the aim point.</summary>
    static bool InClear(Vector3 eye, Vector3 aim, float distance, Transform target)
    {
        if (distance < 0.01f) return true;
        var dir = (aim - eye) / distance;
        if (!Physics.Raycast(eye, dir, out var hit, distance, SightMask, QueryTriggers.Ignore)) return true;
        if (hit.Collider == null) return true;
        var ht = hit.GameObject.Transform;
        return ht == target || ht.IsChildOf(target);
    }
}
