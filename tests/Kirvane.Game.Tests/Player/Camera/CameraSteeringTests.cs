using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Player.Camera;
using Xunit;

namespace Kirvane.Game.Tests.Player.Camera;

public sealed class CameraSteeringTests : IDisposable
{
    private static readonly PolylinePath Straight = new([new Vector3(0, 0, 0), new Vector3(0, 0, 20)]);
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// The first vector is the distance range and the second the look-ahead at its two ends. At
    /// 1.75 the distance is halfway from 0.5 to 3, which gives 3 + 0.5 * 3 = 4.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)] // on the path: the near look-ahead
    [InlineData(0.5f, 3f)]
    [InlineData(1.75f, 4.5f)]
    [InlineData(3f, 6f)]
    [InlineData(10f, 6f)] // far off: the far look-ahead
    public void LookAheadGrowsWithTheDistanceFromThePath(float distance, float expected) =>
        Assert.Equal(expected, CameraSteering.LookAhead(distance, new Vector2(0.5f, 3f), new Vector2(3f, 6f)), 4);

    [Fact]
    public void TheLookAheadSampleClampsToThePathsEnd()
    {
        // The position projects to 18 along the path, and 18 + 6 = 24 passes the end at 20, so the
        // fraction stops at 1. In the second sample the sideways 2 drops out and 5 + 3 gives 8.
        var p = CameraSteering.CalculateSample(Straight, new Vector3(0.5f, 0, 18f), 6f, out var fraction);
        Assert.Equal(1f, fraction);
        Assert.Equal(new Vector3(0, 0, 20), p);
        var q = CameraSteering.CalculateSample(Straight, new Vector3(2f, 0, 5f), 3f, out _);
        Assert.Equal(new Vector3(0, 0, 8), q);
    }

    /// <summary>
    /// With the range 2 to 8, a distance of 5 is halfway, so the weight is 0.5 * 0.5 = 0.25. In the
    /// last row the product would be 3, hence the cap.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f)] // nearer than the range: no pull
    [InlineData(5f, 0.5f, 0.25f)]
    [InlineData(20f, 0.5f, 0.5f)] // beyond it: the full factor
    [InlineData(20f, 3f, 1f)] // capped at 1
    public void FocusPullFollowsItsDistanceRange(float distance, float lerpFactor, float expected) =>
        Assert.Equal(expected, CameraSteering.FocusWeight(distance, new Vector2(2f, 8f), lerpFactor), 4);

    [Fact]
    public void FocusPointsWeighByNearnessAndFarOnesStillPullALittle()
    {
        _loop.Scenes.Register("focus", _ => new SceneObject("focus").AddComponent<FocusPointsDistributor>());
        _loop.Scenes.LoadSceneNow("focus");
        var d = FocusPointsDistributor.I!;
        Assert.False(d.RecalculateNearbyPoint(Vector3.Zero, out var none));
        Assert.Equal(Vector3.Zero, none);

        FocusPoint At(Vector3 p)
        {
            var o = new SceneObject("p");
            o.Transform.Position = p;
            var f = o.AddComponent<FocusPoint>();
            d.AddToHandling(f);
            return f;
        }

        var near = At(new Vector3(2, 0, 0));
        Assert.True(d.RecalculateNearbyPoint(Vector3.Zero, out var single));
        Assert.Equal(near.Transform.Position, single);
        At(new Vector3(8, 0, 0));
        // Adding a point that is already handled must not count it twice, or its weight would
        // double in the average below.
        d.AddToHandling(near);
        Assert.Equal(2, d.Count);
        d.RecalculateNearbyPoint(Vector3.Zero, out var two);
        // The average is (2 * 8 + 8 * 2) / 10 = 3.2, with 0.2 being the farther point's share of
        // the total weight.
        Assert.Equal(2f + 0.2f * 6f, two.X, 4); // weights 8 and 2

        At(new Vector3(0, 0, 100)); // far away: weight 0.01, not 0
        d.RecalculateNearbyPoint(Vector3.Zero, out var three);
        Assert.True(three.Z > 0f);
    }

    [Fact]
    public void ThePitchNeverChangesWhileTheCameraTurnsAlongThePath()
    {
        PlayerCamera camera = null!;
        _loop.Scenes.Register("cam", _ =>
        {
            var player = new SceneObject("player").AddComponent<Kirvane.Game.Player.Player>();
            var cam = player.GameObject.CreateChild("camera", new Vector3(0, 1.6f, 0));
            cam.Transform.LocalRotation = MathEx.FromEuler(12f, 0f, 0f);
            camera = cam.AddComponent<PlayerCamera>();
            camera.Path = new PolylinePath([new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(10, 0, 5)]);
            camera.rotateToTargetSpeed = 180f;
        });
        _loop.Scenes.LoadSceneNow("cam");
        camera.Init();
        var player = Kirvane.Game.Player.Player.I!;
        // The player ends at z = 5.95, just past the corner at z = 5, so the camera has to turn
        // while the pitch is checked on each frame.
        for (var i = 0; i < 120; i++)
        {
            player.Transform.Position = new Vector3(0, 0, i * 0.05f);
            camera.LateTick(1f / 60f);
            var e = MathEx.ToEuler(camera.Transform.LocalRotation);
            Assert.Equal(12f, e.X, 2);
            // Roll is compared around the circle, so a reading just under 360 counts as close to
            // 0.
            Assert.Equal(0f, MathEx.DeltaAngle(0f, e.Z), 2);
        }

        // Near the corner the view has turned toward the second leg (+x).
        Assert.True(camera.Transform.Forward.X > 0.3f, camera.Transform.Forward.ToString());
        Assert.True(camera.PathDirection.LengthSquared() > 0f);
    }
}
