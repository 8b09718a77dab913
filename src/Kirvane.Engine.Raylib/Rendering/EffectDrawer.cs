/*
 * Turns particle systems, trails, lines and lightning bolts into quads that share one soft
 * texture, queued through rlgl. Draw is the entry point: it walks the engine's static lists of
 * these components and skips those that are inactive, on a layer the camera masks out or too short
 * to draw. Lines, bolts and trails without a tip go through Segment, which turns each stretch
 * between two points toward the camera. The arrays _pts, _tips and _t are scratch space that the
 * next trail, line or bolt overwrites, so their contents must be used before moving on.
 */
using System.Numerics;
using Kirvane.Engine.Rendering;
using Raylib_cs;
using EngineColor = Kirvane.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Kirvane.Engine.Raylib.Rendering;

/// <summary>
/// Particles as camera-facing soft quads, trails and lines as ribbons, lightning as a glowing ribbon with a
/// bright core. Drawn after the transparent meshes without writing depth, alpha-blended or additive by the
/// effect's material.
/// </summary>
internal sealed class EffectDrawer
{
    private readonly Texture2D _soft;
    private Vector3[] _pts = new Vector3[256];
    private Vector3[] _tips = new Vector3[256];
    /// <summary>
    /// Blend factor for each point of _pts: position along the ribbon from 0 to 1 for lines and
    /// bolts, age for trails.
    /// </summary>
    private float[] _t = new float[256];

    public EffectDrawer(Texture2D soft) => _soft = soft;

    public void Draw(Camera cam)
    {
        // Geometry queued earlier is flushed first, so that it is drawn with depth writes and
        // culling still as its own code set them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Ribbons and blade sweeps can show either side to the camera, so culling would make parts
        // of them vanish.
        Rlgl.DisableBackfaceCulling();
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var camPos = cam.Transform.Position;
        var mask = cam.CullingMask;

        // Alpha-blended systems go first and additive ones second, whatever their order in the
        // list, so the blend mode is set at most once per pass.
        DrawParticles(additive: false, right, up, mask);
        DrawParticles(additive: true, right, up, mask);

        var trails = TrailRenderer.AllTrails;
        for (var i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (tr.IsActiveAndEnabled && InMask(tr.GameObject.Layer, mask))
            {
                DrawTrail(tr, camPos);
            }
        }

        var lines = LineRenderer.AllLines;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!l.IsActiveAndEnabled || !InMask(l.GameObject.Layer, mask) || l.DrawnCount < 2)
            {
                continue;
            }

            // A loop repeats its first point at the end. With 4 points n is 5, the indices run 0,
            // 1, 2, 3, 0 and _t runs 0, 0.25, 0.5, 0.75, 1. At least two points are drawn here, so
            // n - 1 is not zero.
            var n = l.DrawnCount + (l.Loop ? 1 : 0);
            Ensure(n);
            for (var k = 0; k < n; k++)
            {
                _pts[k] = l.WorldPosition(k % l.DrawnCount);
                _t[k] = k / (float)(n - 1);
            }

            Begin(Additive(l.Material));
            Ribbon(n, camPos, l.StartWidth, l.EndWidth, Tint(l.StartColor, l.Material), Tint(l.EndColor, l.Material));
            End();
        }

        var bolts = LightningBolt.AllBolts;
        for (var i = 0; i < bolts.Count; i++)
        {
            var b = bolts[i];
            if (b.IsActiveAndEnabled && InMask(b.GameObject.Layer, mask) && b.Points.Length >= 2)
            {
                DrawBolt(b, camPos);
            }
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Layer 3 tests bit value 8. C# uses the low five bits of the shift count, so layers must lie
    /// in 0 to 31 to stay distinct.
    /// </summary>
    private static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    /// <summary>
    /// An effect without a material counts as additive; with one, any shader other than
    /// ParticleAdditive means alpha blending.
    /// </summary>
    private static bool Additive(Kirvane.Engine.Rendering.Material? m) => m == null || m.Shader == ShaderKind.ParticleAdditive;

    private static EngineColor Tint(EngineColor c, Kirvane.Engine.Rendering.Material? m) => m == null ? c : c * m.Color;

    /// <summary>
    /// Must be paired with End. Callers then supply four vertices for each quad.
    /// </summary>
    private void Begin(bool additive)
    {
        RL.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(7);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndBlendMode();
    }

    private void DrawParticles(bool additive, Vector3 right, Vector3 up, int mask)
    {
        var systems = ParticleSystem.AllSystems;
        var begun = false;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled || Additive(ps.Material) != additive || !InMask(ps.GameObject.Layer, mask))
            {
                continue;
            }

            // Blend mode and texture are set up on the first system that matches, so a pass with
            // none changes no state.
            if (!begun)
            {
                Begin(additive);
                begun = true;
            }

            var toWorld = ps.DrawSimulationToWorld;
            var local = ps.Space == SimulationSpace.Local;
            var tint = ps.Material?.Color ?? EngineColor.White;
            var parts = ps.Particles;
            for (var k = 0; k < parts.Length; k++)
            {
                ref readonly var p = ref parts[k];
                ps.Evaluate(p, out var size, out var color);
                color *= tint;
                // Only the position goes through the simulation transform; the size is used just
                // as Evaluate returns it.
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var h = size * 0.5f;
                // The camera's right and up axes, scaled to half the size, span the quad, so it
                // faces the view whatever the particle's position.
                var rr = right * h;
                var uu = up * h;
                Color(color);
                Vertex(pos - rr - uu, 0, 1);
                Vertex(pos + rr - uu, 1, 1);
                Vertex(pos + rr + uu, 1, 0);
                Vertex(pos - rr + uu, 0, 0);
            }
        }

        if (begun)
        {
            End();
        }
    }

    private void DrawTrail(TrailRenderer tr, Vector3 camPos)
    {
        // One more than the recorded points, because the trail's current head is appended last,
        // with age 0. The ribbon thus reaches the moving object between recordings.
        var n = tr.PointCount + 1;
        if (n < 2)
        {
            return;
        }

        Ensure(n);
        for (var k = 0; k < tr.PointCount; k++)
        {
            tr.GetPoint(k, out _pts[k], out _tips[k], out var age);
            _t[k] = age;
        }

        tr.GetHead(out _pts[n - 1], out _tips[n - 1]);
        _t[n - 1] = 0f;
        Begin(Additive(tr.Material));
        if (tr.Tip != null)
        {
            // A swept blade: the ribbon spans base → tip at every recorded moment, fading with age.
            for (var k = 0; k + 1 < n; k++)
            {
                var c0 = Tint(EngineColor.Lerp(tr.StartColor, tr.EndColor, _t[k]), tr.Material);
                var c1 = Tint(EngineColor.Lerp(tr.StartColor, tr.EndColor, _t[k + 1]), tr.Material);
                Color(c0);
                Vertex(_pts[k], 0.5f, 1f);
                Vertex(_tips[k], 0.5f, 0.5f);
                Color(c1);
                Vertex(_tips[k + 1], 0.5f, 0.5f);
                Vertex(_pts[k + 1], 0.5f, 1f);
            }
        }
        else
        {
            // Ages run oldest → newest; the ribbon's colour and width follow them.
            RibbonByAge(n, camPos, tr);
        }

        End();
    }

    /// <summary>
    /// Width and colour follow age: with StartWidth 0.2 and EndWidth 0, a point of age 0.75 is 0.05
    /// wide. The head, at age 0, has the full start values.
    /// </summary>
    private void RibbonByAge(int n, Vector3 camPos, TrailRenderer tr)
    {
        for (var k = 0; k + 1 < n; k++)
        {
            var w0 = tr.StartWidth + (tr.EndWidth - tr.StartWidth) * _t[k];
            var w1 = tr.StartWidth + (tr.EndWidth - tr.StartWidth) * _t[k + 1];
            var c0 = Tint(EngineColor.Lerp(tr.StartColor, tr.EndColor, _t[k]), tr.Material);
            var c1 = Tint(EngineColor.Lerp(tr.StartColor, tr.EndColor, _t[k + 1]), tr.Material);
            Segment(_pts[k], _pts[k + 1], camPos, w0, w1, c0, c1);
        }
    }

    /// <summary>
    /// Blends width and colour by _t, so the caller must have filled _pts and _t for n points.
    /// </summary>
    private void Ribbon(int n, Vector3 camPos, float w0, float w1, EngineColor c0, EngineColor c1)
    {
        for (var k = 0; k + 1 < n; k++)
        {
            Segment(_pts[k], _pts[k + 1], camPos,
                w0 + (w1 - w0) * _t[k], w0 + (w1 - w0) * _t[k + 1],
                EngineColor.Lerp(c0, c1, _t[k]), EngineColor.Lerp(c0, c1, _t[k + 1]));
        }
    }

    private static void Segment(Vector3 a, Vector3 b, Vector3 camPos, float wa, float wb, EngineColor ca, EngineColor cb)
    {
        var dir = b - a;
        var view = (a + b) * 0.5f - camPos;
        // Perpendicular to both the segment and the line of sight, so the strip shows its full
        // width to the camera.
        var side = Vector3.Cross(dir, view);
        var len = side.Length();
        // The cross product vanishes when the two points coincide or the segment points straight
        // at the camera. Skipping it avoids a division by zero, and such a strip has no visible
        // length.
        if (len < 1e-8f)
        {
            return;
        }

        side /= len;
        // The soft texture's middle column gives the ribbon a soft edge across its width.
        Color(ca);
        // Half the width goes to each side, and the corners run around the quad's edge; swapping
        // two would twist it.
        Vertex(a - side * (wa * 0.5f), 0.5f, 0f);
        Vertex(a + side * (wa * 0.5f), 0.5f, 1f);
        Color(cb);
        Vertex(b + side * (wb * 0.5f), 0.5f, 1f);
        Vertex(b - side * (wb * 0.5f), 0.5f, 0f);
    }

    private void DrawBolt(LightningBolt b, Vector3 camPos)
    {
        var pts = b.Points;
        Ensure(pts.Length);
        pts.CopyTo(_pts);
        for (var k = 0; k < pts.Length; k++)
        {
            _t[k] = k / (float)(pts.Length - 1);
        }

        Begin(additive: true);
        // The halo is four times the bolt's width at 45% of the glow's alpha. The narrow core
        // comes after it, and additive blending adds the two up.
        var glow = b.GlowColor.WithAlpha(b.GlowColor.A * 0.45f);
        Ribbon(pts.Length, camPos, b.Width * 4f, b.Width * 4f, glow, glow);
        Ribbon(pts.Length, camPos, b.Width, b.Width, b.CoreColor, b.CoreColor);
        var branch = b.BranchPoints;
        var len = b.BranchLength;
        // Branches lie end to end in one span, len points each: 10 points with len 4 give branches
        // at 0 and 4, and the last 2 are left out. Requiring len >= 2 also stops a zero length
        // from looping forever and keeps len - 1 above zero.
        for (var s = 0; s + len <= branch.Length && len >= 2; s += len)
        {
            branch.Slice(s, len).CopyTo(_pts);
            for (var k = 0; k < len; k++)
            {
                _t[k] = k / (float)(len - 1);
            }

            // Branches taper and fade: for a bolt 0.1 wide, the halo goes from 0.2 to 0.05 and the
            // core from 0.06 to 0.01.
            Ribbon(len, camPos, b.Width * 2f, b.Width * 0.5f, glow, glow.WithAlpha(0f));
            Ribbon(len, camPos, b.Width * 0.6f, b.Width * 0.1f, b.CoreColor, b.CoreColor.WithAlpha(0.2f));
        }

        End();
    }

    /// <summary>
    /// Call before filling the arrays, since growing discards their contents. They are replaced
    /// together, so checking _pts covers the other two. Doubling (300 points allocate 600) spares
    /// further allocations as effects lengthen.
    /// </summary>
    private void Ensure(int n)
    {
        if (_pts.Length < n)
        {
            _pts = new Vector3[n * 2];
            _tips = new Vector3[n * 2];
            _t = new float[n * 2];
        }
    }

    private static void Color(EngineColor c) => Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>
    /// Clamping keeps bright colours from wrapping around in the byte, and adding 0.5 rounds to
    /// nearest: 0.5 gives 128, and 1 gives 255.
    /// </summary>
    private static byte B(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    private static void Vertex(Vector3 p, float u, float v)
    {
        // Rlgl attaches the current texture coordinate to the next vertex, so it has to be set
        // first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
