/*
 * Runs the main weapon against sliceable cubes and checks when it strikes, what it cuts and along
 * which plane. The constructor hangs the weapon, its target finder and its slice detector under a
 * camera; Target places cubes that record their cuts. The first tests let the weapon choose its
 * targets, with CountStrikes ticking it by hand between fixture frames. The later ones call Slice
 * on the detector directly and compare the plane each cube was cut along with the one computed
 * when the strike began.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Slicing;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Player.Weapon;
using Kirvane.Game.Slicing;
using Kirvane.Game.Tests.Slicing;
using Xunit;

namespace Kirvane.Game.Tests.Player;

public sealed class KatanaStrikeTests : IDisposable
{
    private readonly SliceFixture _f = new();
    private readonly MainWeapon _weapon;
    private readonly SceneObject _camera;

    /// <summary>
    /// The finder, the detector and its slice point are assigned before Init is called. The slice
    /// point sits 0.5 in front of the camera at height 1.5, so it moves and turns with the view.
    /// </summary>
    public KatanaStrikeTests()
    {
        var cam = _camera = new SceneObject("camera");
        cam.Transform.Position = new Vector3(0, 1.5f, 0);
        cam.AddComponent<PlayerCamera>();
        var w = cam.CreateChild("katana");
        _weapon = w.AddComponent<MainWeapon>();
        _weapon.isDelayedSlice = true; // no swing to wait for: the volume is swept when the strike starts
        _weapon.slicerFinder = w.AddComponent<MainWeaponSlicerFinder>();
        _weapon.slicesDetector = w.AddComponent<MainWeaponSlicesDetector>();
        _weapon.slicesDetector.baseSliceDelay = 0f;
        _weapon.slicesDetector.slicePoint = cam.CreateChild("slice point", new Vector3(0, 0, 0.5f)).Transform;
        _weapon.Init();
    }

    public void Dispose() => _f.Dispose();

    private (ObjectSlicer Slicer, List<string> Cuts) Target(Vector3 at, int priority, int colliders = 1)
    {
        var slicer = _f.Cube<ObjectSlicer>(at);
        slicer.priority = priority;
        var box = slicer.GetComponent<BoxCollider>()!;
        slicer.GameObject.AddComponent<SliceableTrigger>().component = slicer;
        // Counting starts at 1 because the cube's own collider is the first. Every trigger points
        // to the same slicer, which is how one object can be hit through several colliders.
        for (var i = 1; i < colliders; i++)
        {
            var part = slicer.GameObject.CreateChild("part", new Vector3(0, 0.3f * i, 0));
            part.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            part.AddComponent<SliceableTrigger>().component = slicer;
        }

        var cuts = new List<string>();
        // Filled just before each cut, so the list's length is the number of times this object was
        // cut.
        slicer.OnBeforeSlice += () => cuts.Add(slicer.Name);
        _ = box;
        return (slicer, cuts);
    }

    /// <summary>
    /// A strike shows only as a change of LastSwipeTime, so it is compared after each weapon tick.
    /// The weapon is ticked here by hand, before the fixture advances the frame.
    /// </summary>
    private int CountStrikes(int frames)
    {
        var strikes = 0;
        var last = _weapon.LastSwipeTime;
        for (var i = 0; i < frames; i++)
        {
            _weapon.LateTick(1f / 60f);
            if (_weapon.LastSwipeTime != last)
            {
                strikes++;
                last = _weapon.LastSwipeTime;
            }

            _f.Frames(1);
        }

        return strikes;
    }

    [Fact]
    public void TheAttackRateCapsStrikesHoweverManyTargetsThereAre()
    {
        _weapon.SetData(new Kirvane.Game.Player.Katanas.KatanaData { Attributes = new MainWeaponAttributes { AttackSpeed = 2f } });
        for (var i = 0; i < 4; i++)
        {
            // The cubes stand at x = -1, -0.4, 0.2 and 0.8, all within reach, so only the attack
            // rate limits the number of strikes.
            var t = Target(new Vector3(-1f + i * 0.6f, 1.2f, 2f), priority: 0);
            t.Slicer.OnValidateSlice += () => false; // never used up, always a target
        }

        _f.Frames(2);
        // At 2 per second the strikes fall at about 0, 0.5, 1 and 1.5 s, which makes four.
        Assert.Equal(4, CountStrikes(120)); // 2 s of game time at most 2 per second, the first at once
    }

    [Fact]
    public void AnObjectHitThroughTwoCollidersIsCutOncePerStrike()
    {
        var (_, cuts) = Target(new Vector3(0f, 1.4f, 2f), priority: 0, colliders: 3);
        _f.Frames(2);
        CountStrikes(10);
        // The cube has three colliders in the strike volume, yet one strike must cut it once.
        Assert.Single(cuts);
    }

    [Fact]
    public void APriorityBelowZeroIsNeverAimedAtButIsStillCutInTheStrikeVolume()
    {
        var (_, lowCuts) = Target(new Vector3(0f, 1.4f, 2.2f), priority: -1);
        _f.Frames(2);
        // Half a second with only the low-priority cube in front passes without a strike, so it
        // cannot draw one by itself.
        Assert.Equal(0, CountStrikes(30));
        Assert.Empty(lowCuts);

        // A real target right behind it draws a strike through both.
        var (_, cuts) = Target(new Vector3(0f, 1.4f, 3.2f), priority: 0);
        _f.Frames(2);
        Assert.Equal(1, CountStrikes(10));
        Assert.Single(cuts);
        // The low cube is cut by the strike aimed at the other one: priority decides what is aimed
        // at, not what is cut.
        Assert.Single(lowCuts);
    }

    [Fact]
    public void TheCuttingPlaneRunsThroughTheSlicePointAndTheTarget()
    {
        var (slicer, _) = Target(new Vector3(1.2f, 1.2f, 2f), priority: 0);
        SliceOutcome? outcome = null;
        slicer.OnSliceComplete += o => outcome = o;
        _f.Frames(2);
        CountStrikes(5);
        Assert.NotNull(outcome);
        Assert.True(outcome!.Sliced);
        var plane = _weapon.slicesDetector!.GetSlicePlane();
        var p = _weapon.slicesDetector.GetSlicePointPosition();
        // DotCoordinate gives a point's signed distance from the plane, so zero means that the
        // point lies on it. The target is held to a looser tolerance than the slice point.
        Assert.Equal(0f, Plane.DotCoordinate(plane, p), 3);
        Assert.Equal(0f, Plane.DotCoordinate(plane, new Vector3(1.2f, 1.2f, 2f)), 2);
    }

    // The plane a strike of this swipe angle should cut along, for the camera as it is now.
    private Plane PlaneForCameraNow(float swipeAngle)
    {
        var view = _camera.Transform.Rotation;
        var dir = KatanaGeometry.GetSliceDirection(swipeAngle, KatanaGeometry.YawOnly(view));
        var n = KatanaGeometry.GetSlicePlaneNormal(dir, KatanaGeometry.FlatForward(view));
        // With D = -n·p the plane passes through the slice point's present position. Tests must
        // call this before they turn the camera, since both the view and the point are read live.
        return new Plane(n, -Vector3.Dot(n, _weapon.slicesDetector!.GetSlicePointPosition()));
    }

    private static void AssertSamePlane(Plane expected, Plane actual, string what)
    {
        // A plane and its flip cut the same way.
        var sign = Vector3.Dot(expected.Normal, actual.Normal) < 0f ? -1f : 1f;
        // A flipped plane has both its normal and its offset negated, so one sign corrects both. A
        // dot product above 0.9999 allows the normals to differ by about 0.8 degrees.
        Assert.True(Vector3.Dot(expected.Normal, actual.Normal) * sign > 0.9999f, $"{what}: normal {actual.Normal}, expected {expected.Normal}");
        Assert.True(MathF.Abs(expected.D - actual.D * sign) < 1e-3f, $"{what}: offset {actual.D * sign}, expected {expected.D}");
    }

    /// <summary>
    /// The cut lands some frames after this call, so a function is returned that reads the plane
    /// later. It gives null as long as the object has not been cut.
    /// </summary>
    private Func<Plane?> RecordPlane(ObjectSlicer slicer)
    {
        Plane? plane = null;
        slicer.OnSliceComplete += o => plane = o.Plane;
        return () => plane;
    }

    [Theory]
    [InlineData(90f, 0.3f, 12f)]  // a delayed vertical cut, the view swinging right before it lands
    [InlineData(45f, 0f, -15f)]   // a diagonal cut on the next tick, the view swinging left in between
    public void TheCutFollowsThePlaneOfTheSweepWhenTheViewTurnsBeforeIt(float swipe, float delay, float turn)
    {
        var (slicer, _) = Target(new Vector3(0f, 1.5f, 1.7f), priority: 0);
        var cut = RecordPlane(slicer);
        _f.Frames(2);
        // The expected plane is taken before the turn. Computed after it, the plane would follow
        // the new view and the test would accept the wrong cut.
        var swept = PlaneForCameraNow(swipe);
        _weapon.slicesDetector!.Slice(swipe, delay);
        _camera.Transform.Rotation = Kirvane.Engine.Mathematics.MathEx.FromEuler(0f, turn, 0f);
        // Forty frames are about 0.67 s, enough for the longer delay of 0.3 s to run out.
        _f.Frames(40);

        Assert.NotNull(cut());
        AssertSamePlane(swept, cut()!.Value, "cut");
    }

    [Fact]
    public void OverlappingStrikesEachCutAlongTheirOwnPlane()
    {
        // One cube only a vertical strike reaches (above the slice point), one only a horizontal strike reaches.
        var (high, _) = Target(new Vector3(0f, 2.4f, 1.8f), priority: 0);
        var (side, _) = Target(new Vector3(0.9f, 1.5f, 1.8f), priority: 0);
        var highCut = RecordPlane(high);
        var sideCut = RecordPlane(side);
        _f.Frames(2);

        var vertical = PlaneForCameraNow(90f);
        _weapon.slicesDetector!.Slice(90f, 0.5f); // still waiting for its blade when the next strike lands
        _f.Frames(3);
        var horizontal = PlaneForCameraNow(0f);
        // This strike starts about 0.05 s after the first and lands after 0.1 s, well before the
        // first one's 0.5 s are over. If both shared one stored plane, the high cube would be cut
        // horizontally.
        _weapon.slicesDetector.Slice(0f, 0.1f);
        // One second covers both delays, so each cube has been cut by the time the planes are
        // compared.
        _f.Frames(60);

        Assert.NotNull(highCut());
        Assert.NotNull(sideCut());
        AssertSamePlane(vertical, highCut()!.Value, "first strike");
        AssertSamePlane(horizontal, sideCut()!.Value, "second strike");
    }
}
