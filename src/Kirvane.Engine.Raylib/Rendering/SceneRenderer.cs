/*
 * Renders the scene one camera at a time, onto the window or into a render texture. The caller
 * runs BeginFrame, then Render per camera, then EndFrame, which ages the cached GPU meshes. Within
 * Render, DrawOpaque draws opaque chunks at once and queues the others in _transparent, which
 * DrawTransparent sorts and draws after the blob shadows. Meshes are drawn immediately, but
 * shadows and debug lines wait in rlgl's batch, so the batch is flushed before depth or culling
 * state changes under it.
 */
using System.Numerics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Raylib_cs;
using EngineColor = Kirvane.Engine.Rendering.Color;
using EngineMaterial = Kirvane.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace Kirvane.Engine.Raylib.Rendering;

/// <summary>
/// Draws the 3D view of one camera: sky or clear colour, opaque meshes, blob shadows, transparent meshes back
/// to front, then effects. Renderers outside the camera's frustum or culling mask are skipped. The left-handed
/// world becomes OpenGL's right-handed view space in the view matrix alone (a flip of z), so model matrices
/// are the engine's world matrices and front faces stay front faces.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly ShaderLibrary _shaders;
    private readonly GpuMeshCache _meshes = new();
    private readonly EffectDrawer _effects;
    private readonly List<TransparentDraw> _transparent = new(128);
    /// <summary>
    /// GPU targets owned here and keyed by object identity: TryGetTarget creates them, BeginFrame
    /// frees the released ones and Dispose the rest.
    /// </summary>
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _released = new();
    private readonly EngineMaterial _fallback = new(ShaderKind.Lit, "Fallback");
    private readonly Texture2D _blob;
    private readonly Plane[] _planes = new Plane[6];

    public SceneRenderer(ShaderLibrary shaders, Texture2D softDisc, Texture2D blob)
    {
        _shaders = shaders;
        _blob = blob;
        _effects = new EffectDrawer(softDisc);
    }

    /// <summary>
    /// Summed over the frame's cameras, one per mesh chunk; shadows and debug lines do not count.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Counted per camera, so a renderer outside two views adds two; those skipped by layer or
    /// visibility add nothing.
    /// </summary>
    public int Culled { get; private set; }

    /// <summary>The GPU texture of a render texture (allocated on first use).</summary>
    public bool TryGetTarget(RenderTexture rt, out RenderTexture2D target)
    {
        // A released texture is refused even while its GPU copy still waits in _targets for the
        // next BeginFrame, and it is not allocated again afterwards.
        if (rt.IsReleased)
        {
            target = default;
            return false;
        }

        if (!_targets.TryGetValue(rt, out target))
        {
            target = RL.LoadRenderTexture(rt.Width, rt.Height);
            RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            _targets[rt] = target;
        }

        return true;
    }

    public void BeginFrame()
    {
        DrawCalls = 0;
        Culled = 0;
        _released.Clear();
        foreach (var (rt, target) in _targets)
        {
            if (rt.IsReleased)
            {
                RL.UnloadRenderTexture(target);
                _released.Add(rt);
            }
        }

        // Entries leave the dictionary only here, so the loop above does not change what it
        // enumerates.
        foreach (var rt in _released)
        {
            _targets.Remove(rt);
        }
    }

    /// <summary>
    /// Belongs after the last camera, once per frame: the mesh cache measures disuse by counting
    /// these calls.
    /// </summary>
    public void EndFrame() => _meshes.EndFrame();

    /// <summary>Draws <paramref name="cam"/> into its target (the window or its render texture), with debug lines when given.</summary>
    public void Render(Camera cam, SceneEnvironment env, List<Kirvane.Engine.Physics.DebugLine>? debugLines = null)
    {
        var toTexture = cam.TargetTexture != null;
        if (toTexture)
        {
            if (!TryGetTarget(cam.TargetTexture!, out var target))
            {
                // Texture mode has not begun yet, so leaving here needs no matching end call.
                return;
            }

            RL.BeginTextureMode(target);
        }

        var w = cam.PixelWidth;
        var h = cam.PixelHeight;
        switch (cam.ClearMode)
        {
            case CameraClearMode.Sky:
                RL.ClearBackground(ToRl(env.SkyHorizon));
                RL.DrawRectangleGradientV(0, 0, w, h, ToRl(env.SkyTop), ToRl(env.SkyHorizon));
                break;
            case CameraClearMode.SolidColor:
                RL.ClearBackground(ToRl(cam.BackgroundColor));
                break;
            case CameraClearMode.DepthOnly:
                // Submits 2D or 3D work still in the batch first, so it is tested against the old
                // depth and not the cleared one.
                Rlgl.DrawRenderBatchActive();
                GlNative.ClearDepth();
                break;
        }

        Begin3D(cam);
        env.GetMainLight(out var lightDir, out var lightColor);
        var camPos = cam.Transform.Position;
        var shaders = _shaders.Distinct;
        for (var i = 0; i < shaders.Count; i++)
        {
            // Repeated for each camera because the camera position differs; the draws below rely
            // on these values staying in the shader.
            shaders[i].SetFrame(lightDir, lightColor, env.AmbientColor, camPos, env);
        }

        // Has to precede DrawOpaque, which culls against this shared array.
        cam.GetFrustumPlanes(_planes);
        DrawOpaque(cam, camPos);
        DrawBlobShadows(cam, env);
        DrawTransparent();
        _effects.Draw(cam);
        if (debugLines != null)
        {
            DrawDebugLines(debugLines);
        }

        End3D();

        if (toTexture)
        {
            RL.EndTextureMode();
        }
    }

    private static void Begin3D(Camera cam)
    {
        // Only serves to let BeginMode3D flush the batch and turn on depth testing; both of its
        // matrices are replaced below.
        var dummy = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        RL.BeginMode3D(dummy);
        // The limits keep the projection from dividing by zero: near and far both at 0.3 give a
        // far plane of 0.301, and a near plane of 0 becomes 0.0001.
        var proj = Raymath.MatrixPerspective(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathEx.Deg2Rad, cam.Aspect, MathF.Max(1e-4f, cam.NearClip), MathF.Max(cam.NearClip + 1e-3f, cam.FarClip));
        Rlgl.SetMatrixProjection(proj);
        // The engine's matrices are for row vectors and Raylib's for column vectors, hence the
        // transpose; the projection comes from Raymath and needs none.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.WorldToCameraMatrix * FlipZ));

        // Mirroring z turns the world's clockwise front faces into GL's back faces: cull GL's front.
        Rlgl.SetCullFace(0);
    }

    private static void End3D()
    {
        // EndMode3D flushes the batch, so normal culling returns only after it, once the mirrored
        // geometry is out.
        RL.EndMode3D();
        Rlgl.SetCullFace(1);
    }

    private void DrawOpaque(Camera cam, Vector3 camPos)
    {
        // Drops the previous camera's queue; its distances and culling do not hold for this one.
        _transparent.Clear();
        var list = Renderer.Active;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible || !r.IsActiveAndEnabled || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0)
            {
                continue;
            }

            if (r is SkinnedMeshRenderer skinned)
            {
                // Runs before the mesh and its bounds are read, so culling and upload work on the
                // updated skin.
                skinned.UpdateSkin();
            }

            var mesh = r.CurrentMesh;
            if (mesh == null || mesh.VertexCount == 0)
            {
                continue;
            }

            // Zero extents are taken as bounds not yet computed; culling would otherwise test a
            // single point.
            if (mesh.Bounds.Extents.LengthSquared() == 0f)
            {
                mesh.RecalculateBounds();
            }

            var world = r.Transform.DrawMatrix;
            var bounds = mesh.Bounds.Transformed(world);
            if (!Camera.Intersects(_planes, bounds))
            {
                Culled++;
                continue;
            }

            var gpu = _meshes.Get(mesh, r is SkinnedMeshRenderer);
            var model = Matrix4x4.Transpose(world);
            var chunks = gpu.Chunks;
            for (var c = 0; c < chunks.Count; c++)
            {
                var chunk = chunks[c];
                var mats = r.Materials;
                // With two materials, sub-mesh 2 uses index 1, the last one; an empty array or a
                // null entry gives the fallback.
                var mat = mats.Length == 0 ? _fallback : mats[Math.Min(chunk.SubMesh, mats.Length - 1)] ?? _fallback;
                if (mat.IsTransparent)
                {
                    // Squared distance sorts like the true one without a root. It is taken from
                    // the centre of the whole mesh, so chunks of one renderer tie.
                    _transparent.Add(new TransparentDraw
                    {
                        Chunk = chunk,
                        Material = mat,
                        Model = model,
                        Distance = Vector3.DistanceSquared(camPos, bounds.Center),
                    });
                    continue;
                }

                Draw(chunk, mat, model);
            }
        }
    }

    private void Draw(GpuMesh.Chunk chunk, EngineMaterial mat, in Matrix4x4 model)
    {
        // The shader's uniforms are shared by its draws, so the material is set directly before
        // DrawMesh, which draws at once.
        var shader = _shaders.Get(mat.Shader);
        shader.SetMaterial(mat);
        RL.DrawMesh(chunk.Mesh, shader.Material, model);
        DrawCalls++;
    }

    private void DrawTransparent()
    {
        // Insertion sort, farthest first: few items and no comparer delegate to allocate.
        for (var i = 1; i < _transparent.Count; i++)
        {
            // Squared distances 4, 25, 9 become 25, 4, 9 and then 25, 9, 4. The strict comparison
            // leaves ties in queue order.
            var item = _transparent[i];
            var j = i - 1;
            while (j >= 0 && _transparent[j].Distance < item.Distance)
            {
                _transparent[j + 1] = _transparent[j];
                j--;
            }

            _transparent[j + 1] = item;
        }

        if (_transparent.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        // Depth is still tested, so opaque meshes hide these, but they write none and cannot cut
        // holes in one another.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _transparent.Count; i++)
        {
            var t = _transparent[i];
            if (t.Material.Shader == ShaderKind.ParticleAdditive)
            {
                RL.BeginBlendMode(BlendMode.Additive);
                Draw(t.Chunk, t.Material, t.Model);
                RL.EndBlendMode();
            }
            else
            {
                Draw(t.Chunk, t.Material, t.Model);
            }
        }

        // Has to be restored: with the mask off, a later depth clear would have no effect.
        Rlgl.EnableDepthMask();
    }

    private void DrawBlobShadows(Camera cam, SceneEnvironment env)
    {
        var list = Renderer.Active;
        var any = false;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.BlobShadow || !r.Visible || !r.IsActiveAndEnabled || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0)
            {
                continue;
            }

            var b = r.DrawBounds;
            // Height of the caster's underside above the ground; a caster sunk into it counts as
            // 0. At 1.5 the shadow has half strength, and from 3 up it is skipped.
            var height = MathF.Max(0f, b.Min.Y - env.GroundHeight);
            // A half extent of 0.5 gives radius 0.85; one of 0.05 gives 0.085 and is raised to
            // 0.15.
            var radius = MathF.Max(0.15f, MathF.Max(b.Extents.X, b.Extents.Z) * 1.7f);
            // Shadows thin out as the caster rises (a jump, a flung piece).
            var strength = env.ShadowStrength * Math.Clamp(1f - height / 3f, 0f, 1f);
            if (strength <= 0.01f)
            {
                continue;
            }

            if (!any)
            {
                // State is switched only for the first visible shadow, after flushing what was
                // batched under the old state; a view without shadows changes nothing.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(_blob.Id);
                Rlgl.Begin(7);
                any = true;
            }

            // Lifted slightly so the quad does not flicker against a floor at ground height.
            var c = new Vector3(b.Center.X, env.GroundHeight + 0.015f, b.Center.Z);
            // Black with this alpha, while the blob texture shapes the edge; strength 0.5 gives
            // 127.
            var a = (byte)(Math.Clamp(strength, 0f, 1f) * 255f);
            Rlgl.Color4ub(0, 0, 0, a);
            Quad(c, radius);
        }

        if (any)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            // The quads are really drawn here, so this has to come before culling and depth writes
            // are restored.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>Physics debug lines, drawn over everything so colliders inside walls stay visible.</summary>
    private static void DrawDebugLines(List<Kirvane.Engine.Physics.DebugLine> lines)
    {
        // Flushed on both sides of the lines: earlier geometry keeps its depth test, and the lines
        // are drawn before the test returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Begin(1);
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var c = ToRl(l.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(l.From.X, l.From.Y, l.From.Z);
            Rlgl.Vertex3f(l.To.X, l.To.Y, l.To.Z);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Adds a flat square of side 2r around c, spanning the whole texture. The caller has already
    /// called Rlgl.Begin and set texture and colour.
    /// </summary>
    private static void Quad(Vector3 c, float r)
    {
        // Clockwise seen from above in the left-handed world, i.e. front-facing after the view flip.
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(c.X - r, c.Y, c.Z - r);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(c.X - r, c.Y, c.Z + r);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(c.X + r, c.Y, c.Z + r);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(c.X + r, c.Y, c.Z - r);
    }

    /// <summary>
    /// Adding 0.5 rounds to the nearest byte, so 0.5 becomes 128; channels outside 0 to 1 are
    /// clamped first, where the cast alone would not saturate.
    /// </summary>
    internal static Raylib_cs.Color ToRl(EngineColor c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Frees the meshes and targets created here; the shader library and blob texture were passed
    /// in and remain the caller's to free.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        foreach (var t in _targets.Values)
        {
            RL.UnloadRenderTexture(t);
        }

        _targets.Clear();
    }
}
