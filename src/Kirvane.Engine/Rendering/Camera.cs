using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// A perspective camera. Camera space is left-handed like the world (+x right, +y up, +z forward); viewport
/// points run from (0, 0) at the bottom-left to (1, 1) at the top-right of the target, screen points are pixels
/// with the same bottom-left origin, and the z of both is the distance in metres along the camera's forward.
/// The conversions use the size of <see cref="TargetTexture"/> or of the <see cref="Display"/>, so they match
/// what is drawn for any window size.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> ActiveList = new();

    /// <summary>Vertical field of view in degrees (clamped to 1–179).</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.1f;
    public float FarClip = 300f;
    public CameraClearMode ClearMode = CameraClearMode.Sky;
    public Color BackgroundColor = new(0.12f, 0.12f, 0.14f);

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask = -1;

    /// <summary>Cameras draw in ascending depth; the main view is usually 0.</summary>
    public int Depth;

    /// <summary>When set the camera draws into this texture instead of the window (3D previews).</summary>
    public RenderTexture? TargetTexture;

    /// <summary>Every enabled camera on an active object, in enable order.</summary>
    public static IReadOnlyList<Camera> AllCameras => ActiveList;

    /// <summary>The first enabled camera tagged "MainCamera" drawing to the window, else the first one drawing to the window.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? fallback = null;
            for (var i = 0; i < ActiveList.Count; i++)
            {
                var c = ActiveList[i];
                if (c.TargetTexture != null)
                {
                    continue;
                }

                if (c.GameObject.CompareTag("MainCamera"))
                {
                    return c;
                }

                fallback ??= c;
            }

            return fallback;
        }
    }

    public int PixelWidth => TargetTexture?.Width ?? Display.Width;

    public int PixelHeight => TargetTexture?.Height ?? Display.Height;

    public float Aspect => PixelWidth / (float)PixelHeight;

    private float Fov => Math.Clamp(FieldOfView, 1f, 179f);

    private float Near => MathF.Max(1e-4f, NearClip);

    private float Far => MathF.Max(Near + 1e-3f, FarClip);

    /// <summary>
    /// A shift of the view in the camera's own axes (metres) on top of its transform: a camera kick that moves
    /// what is seen without moving the object or anything attached to it.
    /// </summary>
    public Vector3 ViewOffset { get; set; }

    /// <summary>World → camera space (left-handed, no scale).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var offset = ViewOffset;
            var at = offset == Vector3.Zero ? t.Position : t.Position + Vector3.Transform(offset, t.Rotation);
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(at);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space → clip space, left-handed with depth in [0, 1].</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Fov * MathEx.Deg2Rad, Aspect, Near, Far);

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        var f = 1f / MathF.Tan(Fov * MathEx.Deg2Rad * 0.5f);
        // Points behind the camera keep a mirrored projection with a negative z, which callers test for.
        var z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        var nx = c.X * f / Aspect / z;
        var ny = c.Y * f / z;
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var f = 1f / MathF.Tan(Fov * MathEx.Deg2Rad * 0.5f);
        var nx = viewport.X * 2f - 1f;
        var ny = viewport.Y * 2f - 1f;
        var c = new Vector3(nx * viewport.Z * Aspect / f, ny * viewport.Z / f, viewport.Z);
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, Near));
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, Near + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Writes the six world-space frustum planes (normals point inward): left, right, bottom, top, near, far.</summary>
    public void GetFrustumPlanes(Span<Plane> planes)
    {
        var m = ViewProjectionMatrix;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalize(c4 + c1);
        planes[1] = Normalize(c4 - c1);
        planes[2] = Normalize(c4 + c2);
        planes[3] = Normalize(c4 - c2);
        planes[4] = Normalize(c3);
        planes[5] = Normalize(c4 - c3);
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public static bool Intersects(ReadOnlySpan<Plane> planes, in Bounds box)
    {
        for (var i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            var r = box.Extents.X * MathF.Abs(p.Normal.X) + box.Extents.Y * MathF.Abs(p.Normal.Y) + box.Extents.Z * MathF.Abs(p.Normal.Z);
            if (Vector3.Dot(p.Normal, box.Center) + p.D < -r)
            {
                return false;
            }
        }

        return true;
    }

    private static Plane Normalize(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        var len = n.Length();
        return len < 1e-12f ? new Plane(Vector3.UnitY, 0) : new Plane(n / len, v.W / len);
    }

    protected internal override void OnEnable() => ActiveList.Add(this);

    protected internal override void OnDisable() => ActiveList.Remove(this);
}
