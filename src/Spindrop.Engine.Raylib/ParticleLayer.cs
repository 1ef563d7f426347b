/*
 * Builds particle quads on the CPU and sends them through rlgl's batch. Draw takes the camera's
 * right and up axes once, then gives each system its own blend mode, four vertices a particle and
 * a flush. It works in the 3D mode and matrices its caller has set, and changes global state that
 * it puts back before returning. The sprite's pixels are made once per layer.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// The scene's particle systems as camera-facing quads of one soft round sprite, after the transparent objects:
/// they test the depth but do not write it. The sprite is made here and uploaded through the GPU cache.
/// </summary>
internal sealed class ParticleLayer
{
    private readonly GpuCache _gpu;
    private readonly Texture _sprite = MakeSprite();

    public ParticleLayer(GpuCache gpu) => _gpu = gpu;

    /// <summary>Draws every active system with particles; returns the draw calls (one per system drawn).</summary>
    public int Draw(RenderWorld world, Camera cam)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0)
            return 0;
        var drawCalls = 0;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var sprite = _gpu.Texture(_sprite);
        // Vertices queued earlier are drawn now, under the depth and culling state they were meant
        // for.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var ps in systems)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0)
                continue;
            RL.BeginBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(sprite.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                var life = p.Life;
                // Offsets run from the centre, so a size of 0.5 reaches 0.25 each way.
                var half = ps.SizeAt(life) * 0.5f;
                var c = GpuCache.ToRaylib(ps.ColorAt(life));
                var r = right * half;
                var u = up * half;
                // Makes room for four vertices first, so a full batch is never drawn with a quad
                // cut in two.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(p.Position, r, u);
            }
            Rlgl.End();
            // The quads must be drawn while this system's blend mode is still set.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            RL.EndBlendMode();
            drawCalls++;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ClipSpace.CulledFace);
        return drawCalls;

        static void Quad(Vector3 c, Vector3 r, Vector3 u)
        {
            Rlgl.TexCoord2f(0f, 0f);
            Vertex(c - r + u);
            Rlgl.TexCoord2f(0f, 1f);
            Vertex(c - r - u);
            Rlgl.TexCoord2f(1f, 1f);
            Vertex(c + r - u);
            Rlgl.TexCoord2f(1f, 0f);
            Vertex(c + r + u);
        }

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private static Texture MakeSprite()
    {
        const int n = 32;
        var t = new Texture(n, n) { Name = "ParticleSprite" };
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Distance from the middle in radii: a corner pixel gives about 1.37, which clamps
                // to alpha 0.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
                var a = MathX.Clamp01(1f - d);
                // Smoothstep is flat at both ends, so the rim fades without an edge: 0.5 stays
                // 0.5, 0.25 drops to about 0.16.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - (2f * a))));
            }
        }
        t.MarkChanged();
        return t;
    }
}
