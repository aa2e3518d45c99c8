using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>Puts the death effects on a soldier made from a template: <see cref="EnemyDeath"/> on its fallen body.</summary>
public static class DeathEffects
{
    /// <summary>What a burnt body turns to: one material shared by every burnt body, so a death copies none.</summary>
    public static readonly Material Charred = new("Charred", new Color(0f, 0f, 0f, 1f));

    /// <summary>Equips the soldier whose root is <paramref name="soldier"/>; a soldier without a fallen body is left as it is.</summary>
    public static EnemyDeath? Equip(GameObject soldier)
    {
        var body = soldier.GetComponent<NpcDamageReceiver>()?.deadBody;
        if (body == null || body.GetComponent<DeadBody>() == null)
        {
            Log.Warn($"Soldier '{soldier.Name}' has no fallen body; no death effects.");
            return null;
        }
        return EquipBody(body, soldier);
    }

    /// <summary>Equips one fallen body (<paramref name="soldier"/>: whose it is, none for a body of a pool of bodies).</summary>
    static EnemyDeath EquipBody(GameObject body, GameObject? soldier)
    {
        var dead = body.GetComponent<DeadBody>()!;
        var audio = body.GetComponent<AudioSource>() ?? body.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.SpatialBlend = 1f;
        var e = body.GetComponent<EnemyDeath>() ?? body.AddComponent<EnemyDeath>();
        e.EnemyMat = dead.bodyRenderer;
        e.EnemyWeaponMat = dead.weaponRenderer;
        var renderers = new List<MeshRenderer>();
        body.GetComponentsInChildren(renderers, includeInactive: true);
        renderers.RemoveAll(r => r == dead.bodyRenderer || r == dead.weaponRenderer);
        e.EnemyParts = renderers.ToArray();
        e.blood = dead.blood;
        e.Flame = dead.flame;
        e.deathSounds = DeathSounds.Grunts;
        e.DieFromFlameThrougherSound = DeathSounds.Burning;
        e.Parent = soldier;
        e.KeepColours();
        return e;
    }

    /// <summary>A template of soldiers with the death effects on, on their own bodies and on the bodies their pools lend.</summary>
    public static Template With(Template soldier)
    {
        Template? bodies = null;
        return new(soldier.Name, () =>
        {
            var go = soldier.Create(null, null, null);
            Equip(go);
            var receiver = go.GetComponent<NpcDamageReceiver>();
            if (receiver?.bodyTemplate is { } plain) receiver.bodyTemplate = bodies ??= BodiesWith(plain);
            return go;
        });
    }

    static Template BodiesWith(Template plain) => new(plain.Name, () =>
    {
        var body = plain.Create(null, null, null);
        if (body.GetComponent<DeadBody>() != null) EquipBody(body, null);
        return body;
    });
}
