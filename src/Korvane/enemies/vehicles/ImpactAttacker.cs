using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// A heavy loose object that hurts the player it strikes (a random amount in <see cref="DamageRange"/>), and is
/// tossed up once, 8 s after it appears.
/// </summary>
public class ImpactAttacker : Component
{
    public GameObject? Sender;
    public Vector2 DamageRange = new(2f, 7f);

    static readonly WaitForSeconds TossDelay = new(8f);

    protected override void Start() => StartCoroutine(Toss());

    IEnumerator Toss()
    {
        yield return TossDelay;
        var body = GetComponent<Rigidbody>();
        body?.AddForce(VMath.Up * 100f, ForceMode.Impulse);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var go = collision.GameObject;
        Log.Info($"ImpactAttacker '{Name}' struck {go.Name}");
        if (!go.CompareTag(Tags.Player)) return;
        float amount = Rand.Range(DamageRange.X, DamageRange.Y);
        if (!damge_to_player.IsPlayerLayer(go.Layer)) return;
        go.GetComponent<PlayerCharacter>()?.ApplyDamage(amount, null, false);
        go.GetComponent<LeanColliderRelay>()?.ApplyDamage(amount, null, false);
    }
}
