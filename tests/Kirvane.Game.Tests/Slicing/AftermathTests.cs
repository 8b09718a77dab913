/*
 * Exercises what happens around and after a cut: which bone carries the blood, how long threaded
 * cuts take on average, how the pieces are pushed, when a ragdoll switches off and how blood
 * effects are reused. The tests run on a live scene from SliceFixture and move time forward by
 * running frames, so deferred results and timeouts appear after a counted number of frames. The
 * slice collector is a shared instance that outlives a scene, which is why its starting value, its
 * reload and its hold on slicers are tested here.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;
using Kirvane.Engine.Timing;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Player;
using Kirvane.Game.Slicing;
using Kirvane.Game.Slicing.Aftermath;
using Xunit;

namespace Kirvane.Game.Tests.Slicing;

public sealed class AftermathTests : IDisposable
{
    /// <summary>
    /// A step of 0.05 s makes 20 frames one second; the frame counts in these tests depend on it.
    /// </summary>
    private readonly SliceFixture _f = new(frameDelta: 0.05f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Only the weights vary between these tests, so the two vector arrays are zero-filled to the
    /// same length.
    /// </summary>
    private static SliceLoop Loop(params BoneWeight[] weights) =>
        new(new Vector3[weights.Length], new Vector3[weights.Length], weights);

    /// <summary>
    /// An influence left out stays at bone 0 with weight 0 and so adds nothing to any sum.
    /// </summary>
    private static BoneWeight W(int b0, float w0, int b1 = 0, float w1 = 0f) => new() { Bone0 = b0, Weight0 = w0, Bone1 = b1, Weight1 = w1 };

    [Theory]
    [InlineData(new[] { 2, 2, 1 }, 2)] // bone 2 carries most of the cut
    [InlineData(new[] { 1, 3 }, 1)] // equal sums keep the lower index
    [InlineData(new[] { 4 }, 4)]
    public void BloodRidesTheBoneThatDominatesTheCut(int[] bones, int expected)
    {
        // One vertex per listed bone at full weight: { 2, 2, 1 } gives bone 2 a sum of 2 against 1
        // for bone 1.
        var weights = bones.Select(b => W(b, 1f)).ToArray();
        Assert.Equal(expected, SlicerBlood.DominantBone(Loop(weights), 6));
    }

    [Fact]
    public void AllFourInfluencesCountTowardsTheDominantBone()
    {
        // bone 3 wins on summed secondary weights although bone 1 is first on every vertex
        var loop = Loop(W(1, 0.4f, 3, 0.6f), W(1, 0.4f, 3, 0.6f));
        // Bone 1 sums to 0.8 and bone 3 to 1.2.
        Assert.Equal(3, SlicerBlood.DominantBone(loop, 4));
        // A loop without vertices has no dominant bone, which is reported as -1.
        Assert.Equal(-1, SlicerBlood.DominantBone(Loop(), 4));
    }

    [Fact]
    public void TheAverageThreadedSliceTimeStartsAtZeroCountsOnlyRealCutsAndSurvivesARestart()
    {
        // Zero holds here because the fixture installs a new store and reloads the collector
        // before the test body runs.
        Assert.Equal(0f, SlicesDataCollector.I.GetAverageSlicesDelay());
        var missed = _f.Cube<ObjectSlicer>(new Vector3(0, 0, 3), async: true);
        SlicesDataCollector.I.RegisterSlicer(missed);
        // The cube spans x from -0.5 to 0.5, so the plane x = 9 misses it and must not be counted.
        missed.Slice(SliceFixture.PlaneX(9f));
        _f.Frames(3);
        Assert.Equal(0, SlicesDataCollector.I.SlicesCount);

        var measured = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            var s = _f.Cube<ObjectSlicer>(new Vector3(0, 0, 3), async: true);
            SlicesDataCollector.I.RegisterSlicer(s);
            // Declared inside the loop so that each slicer's two handlers share their own start
            // time.
            var start = 0f;
            // The test takes its own time between the same two events for every cut, giving a mean
            // to hold against the collector's.
            s.OnBeforeSliceModifySlicer += _ => start = Time.TimeSinceStart;
            s.OnBeforeActivatingSlice += _ => measured.Add(Time.TimeSinceStart - start);
            Assert.True(s.Slice(SliceFixture.PlaneX(0f)));
            _f.Frames(3 + i); // the result comes in a later frame
        }

        var mean = measured.Average();
        Assert.True(mean > 0f);
        Assert.Equal(mean, SlicesDataCollector.I.GetAverageSlicesDelay(), 4);
        SlicesDataCollector.I.Reload(); // a restart reads the record again from storage
        Assert.Equal(mean, SlicesDataCollector.I.GetAverageSlicesDelay(), 4);
        // Reads the stored record itself, not the collector: three real cuts, with the miss left
        // out.
        Assert.Equal(3, PrefsSaver.Deserialize<SlicesData>().SlicesCount);
    }

    // A cut that did not divide its object leaves its start time for the next attempt; the collector lives for the
    // whole run, so that slicer (and the level around it) must go when its scene is unloaded.
    [Fact]
    public void ASlicerWhoseCutMissedIsLetGoWhenItsSceneUnloads()
    {
        // The slicer is made in a helper so that no local of this method keeps it alive through
        // the collections below.
        var missed = MissACut();
        _f.Loop.Scenes.Register("next", _ => { });
        _f.Loop.Scenes.LoadSceneNow("next");
        _f.Frames(2);
        // An object with a finalizer is freed only by a collection after that finalizer has run,
        // hence several rounds.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
        }

        Assert.False(missed.IsAlive);
    }

    /// <summary>
    /// Inlining would move the strong local into the caller's frame, where it could outlive the
    /// call and fail the test.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference MissACut()
    {
        var missed = _f.Cube<ObjectSlicer>(new Vector3(0, 0, 3), async: true);
        SlicesDataCollector.I.RegisterSlicer(missed);
        missed.Slice(SliceFixture.PlaneX(9f));
        _f.Frames(3);
        Assert.Equal(0, SlicesDataCollector.I.SlicesCount);
        return new WeakReference(missed);
    }

    [Fact]
    public void APushedPairFliesApartSixtyDegreesAlongTheBladeAndAnEmptyPieceIsHidden()
    {
        var slicer = _f.Cube<ObjectSlicer>(new Vector3(0, 0, 3));
        var body = slicer.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var ragdoll = slicer.GameObject.AddComponent<RagdollObject>();
        ragdoll.rigidbodies.Add(body);
        var pusher = slicer.GameObject.AddComponent<SlicedObjectPusher>();
        pusher.ragdollObject = ragdoll;
        pusher.OverrideVelocity(new Vector3(-4f, 0, 0));
        // The pusher has to be listed and initialised before the cut to take part in it.
        slicer.modificators.Add(pusher);
        pusher.Init(slicer);
        SliceOutcome? outcome = null;
        slicer.OnSliceComplete += o => outcome = o;
        // This slicer is not asynchronous, so the outcome is already set when the call returns.
        slicer.Slice(new Plane(Vector3.UnitY, 0f));

        var a = ragdoll.GetVelocity();
        var other = outcome!.PositiveObject!.GetComponent<RagdollObject>()!;
        var b = other.GetVelocity();
        Assert.True(ragdoll.IsActive && other.IsActive);
        // The pieces part by 60 degrees in total, while the given speed of 4 is kept.
        Assert.Equal(60f, Kirvane.Engine.Mathematics.MathEx.Angle(a, b), 1);
        Assert.Equal(4f, a.Length(), 3);

        var empty = new SceneObject("empty").AddComponent<RagdollObject>();
        Assert.True(empty.IsEmpty());
        var lone = new SceneObject("lone");
        var pusher2 = lone.AddComponent<SlicedObjectPusher>();
        pusher2.ragdollObject = empty;
        pusher2.OverrideVelocity(Vector3.One);
        // The ragdoll of this pusher has no bodies, so there is nothing to push and its object is
        // switched off instead.
        pusher2.PushSlicedObjects(slicer, slicer);
        Assert.False(empty.GameObject.ActiveSelf);
    }

    [Fact]
    public void ARagdollReportsTheNextPresentBodyAndSwitchesItselfOffAtRestOrAfterItsLimit()
    {
        var o = new SceneObject("ragdoll");
        var first = o.CreateChild("first").AddComponent<Rigidbody>();
        var second = o.CreateChild("second").AddComponent<Rigidbody>();
        // Without gravity the speed stays at 3, far above the 0.01 rest threshold, so only the
        // time limit can end this ragdoll.
        second.UseGravity = false;
        var r = o.AddComponent<RagdollObject>();
        r.rigidbodies.Add(first);
        r.rigidbodies.Add(second);
        r.isAutoDeactivating = true;
        r.deactivatingData = new RagdollDeactivatingData { checkDelay = 0.2f, ragdollCheckCooldown = 0.1f, maxRagdollDuration = 1f, disableVelocityMagnitude = 0.01f };
        var deactivated = 0;
        r.OnDeactivate += () => deactivated++;

        // The list keeps its entry for the destroyed body; velocity and emptiness must be answered
        // from the second one.
        SceneObject.DestroyImmediate(first.GameObject);
        r.SetRagdollActive(true).SetVelocity(new Vector3(0, 0, 3f));
        Assert.Equal(3f, r.GetVelocity().Z, 3);
        Assert.False(r.IsEmpty());

        _f.Frames(10); // 0.5 s: still flying fast, no deactivation yet
        Assert.Equal(0, deactivated);
        // 24 frames make 1.2 s in all, beyond the 1 s maximum.
        _f.Frames(14); // past the 1 s limit: switched off although still moving
        Assert.Equal(1, deactivated);
        Assert.False(r.IsActive);
        // Switching off also hands the body back to kinematic control, so it stops where it is.
        Assert.True(second.IsKinematic);
    }

    // A played-out effect is taken off its piece and handed to the next wound: it must come back as a fresh copy
    // would (placed like the template, playing from the start), never while it still plays, and never twice.
    [Fact]
    public void APlayedOutBloodEffectIsReusedAsANewOneWouldBeAndOneStillPlayingIsNot()
    {
        var template = SceneObject.CreateTemplate("Blood");
        template.Transform.LocalScale = new Vector3(0.5f);
        var blood = template.AddComponent<Blood>();
        var fx = template.AddComponent<ParticleSystem>();
        fx.Looping = false;
        // With particles living at most 0.2 s, the effect is over after about 0.4 s: still playing
        // after one frame, finished after twenty.
        fx.Duration = 0.2f;
        fx.Bursts = [new ParticleBurst(0f, 8)];
        fx.StartLifetime = new FloatRange(0.1f, 0.2f);
        blood.particleSystems.Add(fx);
        var distributor = new SceneObject("BloodFx").AddComponent<BloodFxDistributor>();
        distributor.bloodPrefabs.Add(blood);
        // No copies made ahead, so the live and spare counts below cover just the two spawned
        // effects.
        distributor.prewarm = 0;
        var pieceA = new SceneObject("A");
        var pieceB = new SceneObject("B");
        pieceB.Transform.LocalScale = new Vector3(2f);

        var first = distributor.SpawnRandomBlood(pieceA.Transform)!;
        first.Transform.LocalScale = new Vector3(7f); // as a wound on a scaled part sets it
        first.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        _f.Frames(1);
        var second = distributor.SpawnRandomBlood(pieceA.Transform)!;
        Assert.NotSame(first, second); // the first still plays

        _f.Frames(20); // a second: both played out
        var third = distributor.SpawnRandomBlood(pieceB.Transform)!;
        // The third effect is playing again by now, so this call must take the other finished one.
        var fourth = distributor.SpawnRandomBlood(pieceB.Transform)!;
        Assert.Contains(third, new[] { first, second });
        Assert.Contains(fourth, new[] { first, second });
        Assert.NotSame(third, fourth);
        foreach (var again in new[] { third, fourth })
        {
            Assert.Same(pieceB.Transform, again.Transform.Parent);
            Assert.True(again.ActiveInHierarchy);
            // The scale of 7 set on the first wound must be gone, and the new parent's scale of 2
            // must not alter the local value.
            Assert.Equal(template.Transform.LocalScale, again.Transform.LocalScale);
            Assert.Equal(template.Transform.LocalPosition, again.Transform.LocalPosition);
            Assert.True(again.GetComponent<ParticleSystem>()!.IsPlaying);
        }

        // Reuse moves the effects rather than copying them: the old piece is left empty and the
        // live count stays at 2.
        Assert.Empty(pieceA.Transform.Children);
        Assert.Equal(2, distributor.LiveCount);
        Assert.Equal(0, distributor.SpareCount);
        _f.Frames(2);
        Assert.True(third.GetComponent<ParticleSystem>()!.ParticleCount > 0);

        // Made ahead at the start, switched off; a wound then takes one instead of copying the template.
        SceneObject.Destroy(distributor.GameObject); // one distributor a scene
        _f.Frames(1);
        var ahead = new SceneObject("BloodFx2").AddComponent<BloodFxDistributor>();
        ahead.bloodPrefabs.Add(blood);
        // Set before the next frame runs, by the end of which the spare copies exist.
        ahead.prewarm = 3;
        _f.Frames(1);
        Assert.Equal(3, ahead.SpareCount);
        Assert.All(ahead.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        var taken = ahead.SpawnRandomBlood(pieceA.Transform)!;
        Assert.Equal(2, ahead.SpareCount);
        Assert.Same(pieceA.Transform, taken.Transform.Parent);
        Assert.True(taken.GetComponent<ParticleSystem>()!.IsPlaying);
    }
}
