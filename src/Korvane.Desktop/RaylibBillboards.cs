/*
 * Draws each visible particle as one quad, with its corners worked out here in world space and its
 * colour carried by the vertices. Draw flushes raylib's batch, sets depth and culling state, emits
 * the quads system by system through Vertex, then flushes again and restores the state for
 * whatever is drawn next. Nothing is sorted, so blending follows list order.
 */
using System.Numerics;
using Korvane.Engine.Rendering;
using Raylib_cs;
using Camera = Korvane.Engine.Rendering.Camera;

namespace Korvane.Desktop;

/// <summary>
/// Draws particle systems as camera-facing (or velocity-stretched) quads through raylib's batch, inside the 3D
/// view's matrices: depth tested, not depth written, blended alpha or additive, unlit.
/// </summary>
internal static class RaylibBillboards
{
    const int RlQuads = 0x0007; // RL_QUADS

    public static void Draw(ParticleSystemSimulation? sim, Camera cam)
    {
        if (sim is null) return;
        var systems = sim.Systems;
        if (systems.Count == 0) return;

        var ct = cam.Transform;
        Vector3 camPos = ct.Position, right = ct.Right, up = ct.Up;
        int mask = cam.CullingMask;
        // rlgl queues vertices but changes this state at once, so earlier geometry is flushed
        // first; the flush after the loops does the same for the particles.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        uint white = Rlgl.GetTextureIdDefault();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            // A system on layer 5, for example, is drawn only if the mask contains 32.
            if (ps is null || ps.ParticleCount == 0 || (mask & (1 << ps.GameObject.Layer)) == 0) continue;
            Rlgl.SetBlendMode(ps.BlendMode == ParticleBlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
            var toWorld = ps.SimulationToWorld;
            bool stretched = ps.RenderMode == ParticleRenderMode.Stretched;
            float lengthScale = ps.LengthScale;
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                // Written as a negation so that a NaN size is skipped as well.
                if (!(p.Size > 0f) || p.Color.W <= 0f) continue;
                var c = Vector3.Transform(p.Position, toWorld);
                float h = p.Size * 0.5f;
                Vector3 a, b, d, e;
                if (stretched && p.Velocity.LengthSquared() > 1e-8f)
                {
                    // a streak whose head is at the eye (a shot at the player) would fill the screen
                    if (Vector3.DistanceSquared(c, camPos) < 9f) continue;
                    // TransformNormal leaves out the translation, since a velocity is a direction.
                    // At speed 10, length scale 0.2 and size 0.5 the streak is 2.5 long.
                    var v = Vector3.TransformNormal(p.Velocity, toWorld);
                    float len = v.Length() * lengthScale + p.Size;
                    var axis = v / v.Length();
                    var side = Vector3.Cross(axis, camPos - c);
                    // Seen end on, the cross product vanishes and cannot be normalised, so the
                    // camera's right stands in.
                    side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * h : right * h;
                    a = c + side;
                    b = c - side;
                    // The tail extends backwards from c, so the particle's position is the head of
                    // the streak.
                    d = c - axis * len - side;
                    e = c - axis * len + side;
                }
                else
                {
                    float rad = p.Rotation * (MathF.PI / 180f);
                    float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
                    // The camera's axes turned by the particle's angle: at 90 degrees r points
                    // along up and u along minus right.
                    var r = (right * cos + up * sin) * h;
                    var u = (up * cos - right * sin) * h;
                    a = c - r - u;
                    b = c - r + u;
                    d = c + r + u;
                    e = c + r - u;
                }
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(white);
                Rlgl.Begin(RlQuads);
                Rlgl.Color4f(p.Color.X, p.Color.Y, p.Color.Z, p.Color.W);
                Vertex(a, 0f, 1f);
                Vertex(b, 0f, 0f);
                Vertex(d, 1f, 0f);
                Vertex(e, 1f, 1f);
                Rlgl.End();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // into raylib's right-handed space, like everything else in the 3D view
    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(-p.X, p.Y, p.Z);
    }
}
