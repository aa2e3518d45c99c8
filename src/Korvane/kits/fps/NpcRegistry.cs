using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The soldiers' registry on the object named "NPC Manager": every living soldier brain, and the closest-opponent
/// query the brains use when nothing was seen or heard.
/// </summary>
public class NpcRegistry : Component
{
    public const string ObjectName = "NPC Manager";

    /// <summary>Detection range factor while the player lies prone, on top of the crouch factor.</summary>
    public const float ProneRangeFactor = 0.75f;

    // room for the most soldiers a match has alive at once, so a wave at its peak does not grow it in play
    public readonly List<AI> Npcs = new(256);

    /// <summary>The registry of the scene, or null when the scene has no "NPC Manager".</summary>
    public static NpcRegistry? Find() => GameObject.Find(ObjectName)?.GetComponent<NpcRegistry>();

    /// <summary>The scene's registry, creating the "NPC Manager" object when the scene has none.</summary>
    public static NpcRegistry GetOrCreate()
    {
        var found = Find();
        if (found != null) return found;
        return new GameObject(ObjectName).AddComponent<NpcRegistry>();
    }

    /// <summary>Adds a brain once; a brain already listed stays where it is.</summary>
    public void RegisterNPC(AI brain)
    {
        if (brain == null) return;
        for (int i = 0; i < Npcs.Count; i++)
            if (ReferenceEquals(Npcs[i], brain)) return;
        Npcs.Add(brain);
    }

    /// <summary>Takes a brain off the list (a dead soldier, a destroyed vehicle's passengers).</summary>
    public void UnregisterNPC(AI? brain)
    {
        if (brain is null) return;
        for (int i = Npcs.Count - 1; i >= 0; i--)
            if (ReferenceEquals(Npcs[i], brain)) Npcs.RemoveAt(i);
    }

    /// <summary>
    /// Whether a soldier of faction <paramref name="mine"/> fights one of faction <paramref name="other"/>:
    /// 1 fights 2 and 3, 2 fights 1 and 3, 3 fights everyone else.
    /// </summary>
    public static bool Opposes(int mine, int other)
    {
        if (mine == other) return false;
        return mine switch
        {
            1 => other == 2 || other == 3,
            2 => other == 1 || other == 3,
            3 => true,
            _ => other == 3,
        };
    }

    /// <summary>
    /// The distance within which the player is noticed by a search of <paramref name="range"/>: all of it when the
    /// soldier heard the player, less while the player crouches and less again while prone.
    /// </summary>
    public static float PlayerDetectionRange(AI brain, float range)
    {
        if (brain.heardPlayer) return range;
        var mover = brain.playerMover;
        if (mover == null) return range;
        if (mover.prone) return range * brain.sneakRangeMod * ProneRangeFactor;
        if (mover.crouched) return range * brain.sneakRangeMod;
        return range;
    }

    /// <summary>
    /// Picks a target for the brain: the nearest registered soldier of an opposing faction within
    /// <paramref name="range"/> of <paramref name="pos"/>, or the player when the brain hunts the player, or when a
    /// soldier not of the player's side finds the player nearer than that soldier and within its detection range.
    /// Only reads the brain; the brain takes the pick with <see cref="AI.TakeTarget"/>.
    /// </summary>
    public TargetPick FindClosestTarget(GameObject me, AI brain, Vector3 pos, float range, int faction)
    {
        if (brain == null) return TargetPick.None;

        AI? best = null;
        float bestSq = range * range;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var other = Npcs[i];
            if (other == null)
            {
                // destroyed without dying (removed by a level): drop it here
                Npcs.RemoveAt(i--);
                continue;
            }
            if (ReferenceEquals(other, brain) || ReferenceEquals(other.GameObject, me)) continue;
            if (!other.IsActiveAndEnabled) continue;
            var receiver = other.damageReceiver;
            if (receiver != null && receiver.IsDead) continue;
            if (!Opposes(faction, other.factionNum)) continue;
            float dSq = Vector3.DistanceSquared(pos, other.Transform.Position);
            if (dSq <= bestSq)
            {
                bestSq = dSq;
                best = other;
            }
        }

        var player = brain.playerTransform;
        if (player != null && player.GameObject.ActiveInHierarchy)
        {
            bool choose = brain.huntPlayer;
            if (!choose && faction != 1)
            {
                float dSq = Vector3.DistanceSquared(pos, player.Position);
                float detect = PlayerDetectionRange(brain, range);
                choose = dSq < detect * detect && (best is null || dSq < bestSq);
            }
            if (choose) return TargetPick.ThePlayer;
        }

        return best is null ? TargetPick.None : new TargetPick(best, false);
    }

    protected override void OnDestroy() => Npcs.Clear();
}

/// <summary>What the registry picked for a brain: nothing, the player, or another soldier.</summary>
public readonly record struct TargetPick(AI? Soldier, bool IsPlayer)
{
    public static TargetPick None => default;
    public static TargetPick ThePlayer => new(null, true);

    public bool Found => IsPlayer || Soldier is not null;
}
