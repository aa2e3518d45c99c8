using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Hurts the player on contact: a trigger (the machine-gun bullets of vehicles and helicopters carry one) that
/// takes <see cref="amount"/> (10 unless its template says otherwise) from the player character or the lean collider
/// it touches and shows the red flash.
/// </summary>
public class damge_to_player : Component
{
    public const float Damage = 10f;

    /// <summary>What one contact takes; a vehicle's bullet template sets it from the level.</summary>
    public float amount = Damage;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!IsPlayerLayer(go.Layer)) return;
        var pc = go.GetComponent<PlayerCharacter>();
        if (pc != null)
        {
            pc.ApplyDamage(amount, null, false);
            pc.PainFadeCall();
        }
        var relay = go.GetComponent<LeanColliderRelay>();
        if (relay != null)
        {
            relay.ApplyDamage(amount, null, false);
            var above = go.GetComponentInParent<PlayerCharacter>();
            above?.PainFadeCall();
        }
    }

    /// <summary>The player's hit objects: the capsule (11) and the lean collider (20).</summary>
    public static bool IsPlayerLayer(int layer) => layer == PlayerParts.CapsuleLayer || layer == PlayerParts.LeanLayer;
}
