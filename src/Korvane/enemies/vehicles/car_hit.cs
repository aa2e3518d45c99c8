/*
 * Both collision callbacks feed Hit, which looks on the touched object for a PlayerCharacter and a
 * LeanColliderRelay and handles each one it finds. The lasting flag matters only to the relay,
 * pushed along the vehicle's right on first touch and forward afterwards.
 */
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>A vehicle running into the player: a shove sideways, a shake and a little damage, for as long as the contact lasts.</summary>
public class car_hit : Component
{
    public const float PushForce = 1200f;

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.GameObject, false);

    protected override void OnCollisionStay(Collision collision) => Hit(collision.GameObject, true);

    void Hit(GameObject other, bool lasting)
    {
        var pc = other.GetComponent<PlayerCharacter>();
        if (pc != null)
        {
            Push(other, Transform.Right);
            VehicleDeath.ShakeView();
            pc.ApplyDamage(Rand.Range(0.1f, 0.5f), Transform, false);
            pc.PainFadeCall();
        }
        // Looked up apart from pc, so an object with both components runs both branches; with the
        // relay alone, pc is null and PainFadeCall is skipped.
        var relay = other.GetComponent<LeanColliderRelay>();
        if (relay != null)
        {
            Push(other, lasting ? Transform.Forward : Transform.Right);
            VehicleDeath.ShakeView();
            relay.ApplyDamage(Rand.Range(0.1f, 0.5f), Transform, false);
            pc?.PainFadeCall();
        }
    }

    static void Push(GameObject other, System.Numerics.Vector3 direction)
    {
        var body = other.GetComponent<Rigidbody>();
        body?.AddForce(direction * PushForce);
    }
}
