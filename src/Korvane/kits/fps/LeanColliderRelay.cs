using Korvane.Engine;

namespace Korvane;

/// <summary>
/// On the lean object: the collider that sticks out of cover when the player leans takes hits for the player.
/// Whatever hurts it is passed on to the player character.
/// </summary>
public class LeanColliderRelay : Component
{
    public PlayerCharacter? playerCharacter;

    protected override void Awake() => playerCharacter ??= GetComponentInParent<PlayerCharacter>();

    public void ApplyDamage(float damage, Transform? attacker = null, bool isMeleeAttack = false)
    {
        playerCharacter ??= GetComponentInParent<PlayerCharacter>();
        playerCharacter?.ApplyDamage(damage, attacker, isMeleeAttack);
    }
}
