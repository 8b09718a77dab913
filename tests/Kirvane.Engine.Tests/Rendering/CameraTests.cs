/*
 * Checks the camera's conversions between world, viewport and screen, and its frustum culling, by
 * plain geometry. Each test first sets the Display size, since the aspect ratio comes from it,
 * then places a camera with MakeCamera. The size is static state shared with other tests, so
 * Dispose resets it after closing the engine loop.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Xunit;

namespace Kirvane.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();

    public void Dispose()
    {
        _loop.Dispose();
        Display.Reset();
    }

    /// <summary>
    /// Euler angles are in degrees, with pitch in X and yaw in Y; fov is the vertical angle, also
    /// in degrees.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = new SceneObject("cam");
        o.Transform.Position = position;
        o.Transform.Rotation = MathEx.FromEuler(euler);
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        return c;
    }

    public static TheoryData<int, int, float, float, float, float> RoundTrips => new()
    {
        // window, camera pitch and yaw, world point (x offset, y offset at 6 m in front)
        { 540, 960, 0f, 0f, 1.2f, -0.7f },
        { 1920, 1080, 20f, -35f, -2f, 0.4f },
        { 1000, 1000, -10f, 170f, 0.3f, 2.5f },
        { 300, 1200, 45f, 90f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void WorldToScreenToRayPassesThroughThePoint(int w, int h, float pitch, float yaw, float ox, float oy)
    {
        Display.SetSize(w, h);
        var cam = MakeCamera(new Vector3(1, 2, -3), new Vector3(pitch, yaw, 0), 55f);
        var t = cam.Transform;
        // Built from the camera's own axes, so the point lies 6 in front of it whatever the pitch
        // and yaw.
        var world = t.Position + t.Forward * 6f + t.Right * ox + t.Up * oy;

        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The dot product gives the distance along the ray to the point nearest the target, so
        // what is left over is the sideways miss. This needs a direction of unit length.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        var miss = Vector3.Distance(ray.GetPoint(along), world);
        Assert.True(miss < 1e-3f, $"ray misses the point by {miss}");

        // The Z of the screen point carries its depth, without which the way back would fix only a
        // ray and not a point.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"screen→world gives {back}");
    }

    [Fact]
    public void ViewportFollowsTheLeftHandedConvention()
    {
        Display.SetSize(540, 960);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        var centre = cam.WorldToViewportPoint(new Vector3(0, 0, 5));
        // The centre of the viewport is (0.5, 0.5), and Z is the distance in front of the camera,
        // not a value scaled to 0..1.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 5f), centre) < 1e-5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(1, 0, 5)).X > 0.5f); // +x is to the right
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 1, 5)).Y > 0.5f); // +y is up, origin at the bottom

        // The top edge of the view is half the vertical field of view above forward.
        var top = cam.ViewportPointToRay(new Vector3(0.5f, 1f, 0f)).Direction;
        Assert.True(MathF.Abs(MathEx.Angle(MathEx.Forward, top) - 30f) < 0.01f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -5)).Z < 0f); // behind the camera
    }

    [Fact]
    public void FrustumCullingKeepsWhatIsInViewAndDropsTheRest()
    {
        Display.SetSize(540, 960);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        cam.FarClip = 50f;
        Span<Plane> planes = stackalloc Plane[6];
        cam.GetFrustumPlanes(planes);
        Assert.True(Camera.Intersects(planes, new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        // At depth 10 the half height is 10 * tan 30° = 5.77 and the half width 5.77 * 540 / 960 =
        // 3.25; this box spans x from 2.5 to 4.5, so it is partly in view and must be kept.
        Assert.True(Camera.Intersects(planes, new Bounds(new Vector3(3.5f, 0, 10), new Vector3(2, 2, 2)))); // straddles the right edge
        Assert.False(Camera.Intersects(planes, new Bounds(new Vector3(0, 0, -5), Vector3.One))); // behind
        Assert.False(Camera.Intersects(planes, new Bounds(new Vector3(20, 0, 10), Vector3.One))); // far right
        Assert.False(Camera.Intersects(planes, new Bounds(new Vector3(0, 0, 80), Vector3.One))); // beyond far
    }
}
