/*
 * Draws particle systems as textured quads turned to face the camera, through raylib's
 * immediate-mode batch. Draw flushes what is queued, switches matrices, culling and depth writes,
 * queues four Corner calls per particle, then flushes again and puts the state back. Positions,
 * sizes and colours come from each system, so nothing is simulated here.
 */
using System.Numerics;
using Raylib_cs;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.Raylib;

/// <summary>Draws the particles the engine simulated as camera-facing quads.</summary>
internal sealed class ParticleDrawer(GpuCache gpu)
{
    public void Draw(RenderWorld world, Camera camera, Matrix4x4 view, Matrix4x4 projection)
    {
        if (world.ParticleSystems.Count == 0) return;
        // Queued vertices take the matrices and depth state in force when they are flushed, so
        // earlier drawing must go out before these change.
        Rlgl.DrawRenderBatchActive();
        var savedView = Rlgl.GetMatrixModelview();
        var savedProjection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.DisableBackfaceCulling();
        // Without depth writes, overlapping quads blend instead of cutting holes in one another.
        Rlgl.DisableDepthMask();

        // The quads face these axes, so the view passed in must belong to the same camera.
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var systems = world.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0 || !camera.SeesLayer(ps.GameObject.Layer)) continue;
            var material = ps.Material;
            var texture = material?.MainTexture != null ? gpu.Texture(material.MainTexture) : gpu.SoftDot;
            var tint = material?.Color ?? Color.White;
            Rlgl.SetBlendMode(material?.Blend == Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                // Makes room for a whole quad before its first vertex, so a full batch is never
                // flushed halfway through one.
                Rlgl.CheckRenderBatchLimit(4);
                var centre = ps.WorldPosition(p);
                float half = ps.SizeOf(p) * 0.5f;
                float a = p.Rotation * MathUtil.Deg2Rad;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                // Turns the camera's axes by the particle's angle: at 90 degrees r is up * half
                // and u is -right * half, a counter-clockwise quarter turn on the screen.
                var r = (right * cos + up * sin) * half;
                var u = (up * cos - right * sin) * half;
                var c = SceneDrawer.ToRl(ps.ColorOf(p) * tint);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Counter-clockwise from the bottom left; v is 1 along the bottom edge, since the
                // picture's first row is its top.
                Corner(centre - r - u, 0, 1);
                Corner(centre + r - u, 1, 1);
                Corner(centre + r + u, 1, 0);
                Corner(centre - r + u, 0, 0);
            }
            Rlgl.End();
        }
        // Systems of the same picture and blending share one draw: a change of either ends the last.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.SetMatrixProjection(savedProjection);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
