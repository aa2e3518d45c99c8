using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// A sniper's laser sight: the beam (<see cref="LineRenderControl"/> on the rifle's muzzle) shows while the sniper has
/// the player in sight, so a player can tell where the shot will come from, and goes when the sniper loses them or dies.
/// </summary>
public class SniperLaser : Component
{
    public AI? brain;
    public NpcDamageReceiver? receiver;
    public LineRenderControl? beam;
    public LineRenderer? line;

    protected override void Update()
    {
        if (beam == null || line == null || brain == null) return;
        if (beam.target == null && brain.playerObj != null) beam.target = brain.playerObj;
        bool aiming = brain.isenemyfound && brain.targetVisible && brain.TargetsPlayer && beam.target != null
                      && (receiver == null || !receiver.IsDead);
        if (line.Visible != aiming) line.Visible = aiming;
    }

    /// <summary>Puts a laser sight on <paramref name="muzzle"/> for <paramref name="brain"/>'s rifle.</summary>
    public static SniperLaser Fit(Transform muzzle, AI brain, NpcDamageReceiver receiver)
    {
        var go = new GameObject("LaserSight") { Layer = 2 };
        go.Transform.SetParent(muzzle, false);
        var line = go.AddComponent<LineRenderer>();
        line.StartWidth = 0.025f;
        line.EndWidth = 0.04f;
        line.Visible = false;
        var material = new Material("sniper laser", new Color(1f, 0.12f, 0.08f, 0.75f)) { Unlit = true, Transparent = true };
        // the beam's tiling is set every frame it shows: its entry is made with the sniper, not at the first aim
        material.SetTextureScale(LineRenderControl.DistanceTexture, Vector2.One);
        line.Material = material;
        var beam = go.AddComponent<LineRenderControl>();
        beam.mat = material;
        var laser = brain.GameObject.AddComponent<SniperLaser>();
        laser.brain = brain;
        laser.receiver = receiver;
        laser.beam = beam;
        laser.line = line;
        return laser;
    }
}
