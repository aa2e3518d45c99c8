using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The soldiers the wave system and the team-mode start-up create: the kit's rig (agent, animator, weapon, damage
/// receiver, hit colliders on layer 8, root tagged "Flesh", death-camera point, fallen body) given a mind and a
/// voice. Campaign soldiers patrol a short beat around their spawn point; team enemies advance on the player's side;
/// snipers hold their high point.
/// </summary>
public static class SoldierTemplates
{
    public static readonly Color EnemyColour = new(0.55f, 0.5f, 0.32f);
    public static readonly Color TeamEnemyColour = new(0.62f, 0.28f, 0.22f);
    public static readonly Color CompanionColour = new(0.25f, 0.38f, 0.62f);

    public static Template Campaign() => Make(new SoldierSpec { Name = "Soldier", Faction = 2, Colour = EnemyColour }, EnemyType.Compaign, patrol: true);

    public static Template Sniper() => Make(SoldierSpec.For(2, true, false, EnemyColour) with { Name = "Sniper" }, EnemyType.Compaign, patrol: false);

    public static Template Team() => Make(new SoldierSpec { Name = "Team soldier", Faction = 2, Colour = TeamEnemyColour }, EnemyType.Tdm, patrol: false, advance: true);

    public static Template Companion() => Make(SoldierSpec.For(1, false, true, CompanionColour) with { Name = "Companion" }, EnemyType.Tdm, patrol: false, companion: true);

    static Template Make(SoldierSpec design, EnemyType type, bool patrol, bool companion = false, bool advance = false)
    {
        var rig = KitTemplates.Soldier(design);
        return new Template(design.Name, () =>
        {
            var go = rig.Create(null, null, null);
            var brain = go.GetComponent<AI>()!;
            brain.MyType = type;
            Configure(brain, design);
            if (companion) KeepWithPlayer(brain);
            if (patrol) go.AddComponent<PatrolPost>();
            if (advance) go.AddComponent<TeamAdvance>();
            return go;
        });
    }

    /// <summary>
    /// Nobody grants a companion leave to fire (the wave system does that for the enemies), so it carries it; and it
    /// keeps a few steps from the player, where the fighting is, until told to stay.
    /// </summary>
    static void KeepWithPlayer(AI brain)
    {
        brain.IsAllowToAttack = true;
        brain.followPlayer = true;
        brain.pickNextDestDist = 4f;
    }

    /// <summary>Handling shared by every soldier: speeds, step rhythm, shot pacing, model offsets and voice.</summary>
    static void Configure(AI brain, SoldierSpec design)
    {
        brain.walkSpeed = 1.6f;
        brain.runSpeed = 5f;
        brain.walkStepTime = 0.55f;
        brain.runStepTime = 0.32f;
        brain.shotDuration = 0.35f;
        brain.delayShootTime = 0.35f;
        // the rifle is carried a little across the body at rest, straight ahead on the move
        brain.idleYaw = 5f;
        brain.movingYaw = 0f;
        brain.footStepVol = 0.45f;
        brain.factionNum = design.Faction;
        // a round that meets a friend stops there: no harm done, and no grudge that turns a side on itself
        brain.ignoreFriendlyFire = true;
        brain.IsSniper = design.IsSniper;
        brain.followOnUse = design.Faction == 1;
        if (design.IsSniper)
        {
            // snipers keep their high point and only turn and shoot
            brain.standWatch = true;
            brain.shotDuration = 1.4f;
            brain.delayShootTime = 0.6f;
        }
        SoldierVoices.Equip(brain);
    }
}
