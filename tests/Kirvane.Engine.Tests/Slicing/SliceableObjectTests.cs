/*
 * Cuts humanoids, crates and bare meshes with planes and checks the pieces that come out. A test
 * builds an object with a TestSliceable, calls Slice, and reads the result from the slicer's
 * Finished list; synchronous cuts have filled it when Slice returns, asynchronous ones fill it
 * during a later frame. The PhysicsScene field drives the frames, and a step after the cut is
 * needed before checking what was removed from either piece. Skinned pieces are judged by their
 * baked vertices, because only those show the pose, and the helpers at the end turn such a bake
 * into a closed mesh or a volume.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tests.Physics;
using Xunit;

namespace Kirvane.Engine.Tests.Slicing;

public sealed class SliceableObjectTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees objects left in
    /// another test's scene.
    /// </summary>
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void NeckCutGivesAHeadPieceWithTheHeadBoneAndABodyPieceWithoutIt()
    {
        var hero = new SliceHumanoid();
        _s.Steps(1);
        // A Plane is n·p + d, so d = -1.55 puts the cut at y = 1.55. A point at y = 1.7 gives
        // +0.15 and belongs to the positive piece, here the head.
        Assert.True(hero.Slicer.Slice(new Plane(Vector3.UnitY, -1.55f)));

        var (outcome, _, _) = Assert.Single(hero.Slicer.Finished);
        Assert.True(outcome.Sliced);
        var head = outcome.PositiveObject!;
        var body = outcome.NegativeObject;
        // The call must both know the bone and report it as positive; a bone the manager has no
        // side for fails here too.
        Assert.True(hero.Slicer.LastCharacterManager!.TryGetBoneSide(hero.Bone("Head"), out var headPositive) && headPositive);
        _s.Steps(1); // removals take effect at the end of the frame

        var headBone = SliceHumanoid.Find(head, "Head");
        Assert.NotNull(headBone);
        Assert.NotNull(headBone!.GetComponent<Rigidbody>());
        Assert.NotNull(headBone.GetComponent<BoxCollider>());
        Assert.True(hero.Bone("Head").IsDestroyed, "the body piece lost its head bone");
        Assert.NotNull(hero.Bone("Spine").GetComponent<Rigidbody>());
        // The legs are not ancestors of the head, so nothing on the head piece needs them, whereas
        // the hips must stay to carry the chain up to the head.
        Assert.Null(SliceHumanoid.Find(head, "LegL"));
        Assert.Null(SliceHumanoid.Find(head, "Hips")!.GetComponent<Rigidbody>()); // kept only as the head's ancestor

        // Every vertex of each piece is bound to a bone that piece kept, and each piece is closed.
        foreach (var piece in new[] { head, body })
        {
            var skin = piece.GetComponentInChildren<SkinnedMeshRenderer>()!;
            var mesh = skin.SharedMesh!;
            // The weights are read only up to VertexCount, so entries of the array beyond the used
            // vertices cannot fail the test.
            foreach (var w in mesh.BoneWeights.AsSpan(0, mesh.VertexCount))
            {
                Assert.False(skin.Bones[w.Bone0].IsDestroyed);
                // Bone0 is an index into this renderer's own Bones array. A bone without a body
                // would not be simulated with its piece, so the skin tied to it would not follow
                // the ragdoll.
                Assert.NotNull(skin.Bones[w.Bone0].GetComponent<Rigidbody>());
            }

            var baked = new Mesh("baked");
            skin.BakeMesh(baked);
            // The bake supplies posed positions and the shared mesh supplies the triangles. Zero
            // unmatched edges means that the cut face closes the hole exactly.
            Assert.Equal(0, MeshChecks.UnmatchedEdges(WithTriangles(baked, mesh)));
            // Slot 0 keeps the skin's material and slot 1 holds the cut face, so the order matters
            // as well as the count.
            Assert.Equal(2, skin.Materials.Length);
            Assert.Equal(ShaderKind.CutFace, skin.Materials[1].Shader);
        }
    }

    [Fact]
    public void PieceWithoutABoneOfItsOwnFallsAsOneRigidBody()
    {
        var hero = new SliceHumanoid();
        _s.Steps(1);
        // Off the tip of the left arm: the arm bone keeps most of its skin on the body side.
        Assert.True(hero.Slicer.Slice(new Plane(-Vector3.UnitX, -0.6f)));
        var outcome = hero.Slicer.Finished[0].Outcome;
        Assert.True(outcome.Sliced);
        // The plane value is -x - 0.6, which is positive for x below -0.6: at x = -0.65 it is
        // +0.05. The positive piece is therefore the outer 0.1 m of the arm.
        var tip = outcome.PositiveObject!;
        var skin = tip.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // The renderer is still a skinned one, but with no bones and no weights its vertices are
        // plain positions. That lets the loop below compare them with the cut directly.
        Assert.Empty(skin.Bones);
        Assert.False(skin.SharedMesh!.HasBoneWeights);
        foreach (var v in skin.SharedMesh.GetVertices())
        {
            Assert.True(v.X <= -0.6f + 1e-4f && v.X >= -0.7f - 1e-4f, $"the tip keeps its place: {v}");
        }

        Assert.NotNull(skin.GetComponent<Rigidbody>());
        // A moving body needs a convex shape, so the collider built for the tip has to be convex.
        Assert.True(skin.GetComponent<MeshCollider>() is { Convex: true });
        _s.Steps(1);
        Assert.True(SliceHumanoid.Find(tip, "Hips") == null, "no bone of the skeleton is left on the tip");
        // The height is taken after the step that clears the old skeleton, so the drop measured
        // below is only the fall of the finished piece.
        var y = skin.Transform.Position.Y;
        _s.Steps(30);
        Assert.True(skin.Transform.Position.Y < y - 0.1f, "the tip falls");
        Assert.NotNull(hero.Bone("ArmL").GetComponent<Rigidbody>());
    }

    [Fact]
    public void DrawnPoseOfACutCharacterFollowsItsNewMesh()
    {
        var hero = new SliceHumanoid(ragdoll: false);
        hero.Skin.SharedMesh!.UV = []; // the drawn copy must notice the new mesh even without UVs to compare
        // Updating before the cut makes the drawn copy exist with the whole mesh, so the later
        // update has something stale to replace.
        hero.Skin.UpdateSkin();
        var whole = hero.Skin.CurrentMesh!.TriangleCount;
        _s.Steps(1);
        Assert.True(hero.Slicer.Slice(new Plane(Vector3.UnitY, -1.3f)));
        _s.Steps(1);
        hero.Skin.UpdateSkin();
        Assert.Equal(hero.Skin.SharedMesh!.TriangleCount, hero.Skin.CurrentMesh!.TriangleCount);
        // Equal counts alone would also hold if neither mesh had changed; differing from the whole
        // figure proves that the cut reached the drawn copy.
        Assert.NotEqual(whole, hero.Skin.CurrentMesh.TriangleCount);
        Assert.Equal(hero.Skin.SharedMesh.SubMeshCount, hero.Skin.CurrentMesh.SubMeshCount);
    }

    [Fact]
    public void PosedCharacterIsCutWhereItStandsAndEachSideStaysBoundToItsBones()
    {
        var hero = new SliceHumanoid();
        // Lower the left arm to hang down from the shoulder; a horizontal cut at 1.2 m now crosses it.
        hero.Bone("ArmL").LocalRotation = MathEx.AngleAxis(90f, Vector3.UnitZ);
        _s.Steps(1);
        var plane = new Plane(Vector3.UnitY, -1.2f);
        // The volume is measured after the arm is lowered, because bending a joint deforms the
        // skin and changes the volume. The baseline has to be in the same pose as the cut.
        var before = Volume(hero.Skin);
        Assert.True(hero.Slicer.Slice(plane));
        var outcome = hero.Slicer.Finished[0].Outcome;
        Assert.True(outcome.Sliced);
        _s.Steps(1);

        var total = 0.0;
        // The sign turns the plane distance so that one comparison serves both pieces. A body
        // vertex at y = 1.0 gives -0.2 times -1 = 0.2 and passes; one at y = 1.25 gives -0.05 and
        // fails.
        foreach (var (piece, sign) in new[] { (outcome.NegativeObject, -1f), (outcome.PositiveObject!, 1f) })
        {
            var skin = piece.GetComponentInChildren<SkinnedMeshRenderer>()!;
            var baked = new Mesh("baked");
            skin.BakeMesh(baked);
            foreach (var v in baked.GetVertices())
            {
                // Baked vertices are in the renderer's space while the plane is in world space, so
                // they are transformed before the comparison.
                var world = Vector3.Transform(v, skin.Transform.LocalToWorldMatrix);
                Assert.True(sign * Plane.DotCoordinate(plane, world) >= -1e-3f, $"{piece.Name}: {world}");
            }

            total += Volume(skin);
        }

        // Both pieces are closed, so their volumes must add up to the whole. Lost skin, overlap or
        // a wrongly bound vertex would shift the sum by more than one part in ten thousand.
        Assert.True(Math.Abs(total - before) < 1e-4 * before, $"{total} vs {before}");
        // Two cross-sections, spine and arm, times two sides make the minimum of 4.
        var arm = outcome.MeshItems[0].PositiveLoops.Length + outcome.MeshItems[0].NegativeLoops.Length;
        Assert.True(arm >= 4, "the spine and the lowered arm each leave a loop on both sides");
        foreach (var loop in outcome.MeshItems[0].NegativeLoops)
        {
            // Weights run parallel to the loop's points, one for each, so that every point of the
            // cut face can be bound to bones.
            Assert.Equal(loop.Count, loop.BoneWeights.Length);
        }
    }

    [Fact]
    public void AsynchronousCutsCompleteOnTheMainThreadInALaterFrame()
    {
        var heroes = new SliceHumanoid[4];
        for (var i = 0; i < heroes.Length; i++)
        {
            heroes[i] = new SliceHumanoid();
            // The figures stand 2 m apart, so several cuts are under way at once without the
            // ragdolls touching at the start.
            heroes[i].Root.Transform.Position = new Vector3(i * 2f, 0, 0);
            heroes[i].Slicer.Asynchronous = true;
        }

        _s.Steps(1);
        var requested = Timing.Time.FrameCount;
        foreach (var h in heroes)
        {
            var n = Vector3.Normalize(new Vector3(0.3f, 1, 0));
            // For a plane through point p, d is -n·p. Here p lies 1.3 m above each figure's own
            // root, for example (2, 1.3, 0) for the second, so each is cut at the same height of
            // its body.
            Assert.True(h.Slicer.Slice(new Plane(n, -Vector3.Dot(n, h.Root.Transform.Position + new Vector3(0, 1.3f, 0)))));
            Assert.True(h.Slicer.IsSlicing);
            Assert.False(h.Slicer.Slice(new Plane(Vector3.UnitX, 0f)), "a second cut waits for the first");
            // Even a worker that is already done may not report yet: the outcome is delivered by a
            // frame of the loop, and none has run since the request.
            Assert.Empty(h.Slicer.Finished);
        }

        _s.Steps(2);
        foreach (var h in heroes)
        {
            var (outcome, thread, frame) = Assert.Single(h.Slicer.Finished);
            Assert.True(outcome.Sliced);
            // OnSliceFinished stores the thread it runs on, so this shows that the completion left
            // the worker and came back to the loop's thread.
            Assert.Equal(_s.Loop.MainThread, thread);
            Assert.True(frame > requested);
            Assert.False(h.Slicer.IsSlicing);
        }
    }

    // A cut asked between frames (a scene's start-up asks before the first frame) is not covered by the frame's wait
    // for its workers. It still completes in the next frame however long the worker takes, so a run with a fixed
    // delta completes it in the same frame every time (it once came a frame later whenever the worker was slow).
    [Fact]
    public void AThreadedCutAskedBetweenFramesCompletesInTheNextFrameHoweverLongTheWorkerTakes()
    {
        var ball = new SceneObject("ball");
        // The large mesh keeps the worker busy for a while, so a frame that did not wait for it
        // would end before the cut is done.
        ball.AddComponent<MeshRenderer>().Mesh = SliceFixtures.SphereWithTriangles(400_000);
        var slicer = ball.AddComponent<TestSliceable>();
        slicer.Asynchronous = true;
        _s.Steps(1);

        var asked = Timing.Time.FrameCount;
        Assert.True(slicer.Slice(new Plane(Vector3.UnitY, 0f)));
        _s.Steps(1);

        var (outcome, thread, frame) = Assert.Single(slicer.Finished);
        Assert.True(outcome.Sliced);
        Assert.Equal(_s.Loop.MainThread, thread);
        // The frame must be exactly the next one. Accepting any later frame would hide a
        // completion that depends on the worker's speed.
        Assert.Equal(asked + 1, frame);
    }

    // Nothing freezes the figure while the worker cuts: the pieces still come out in the pose the cut was asked in,
    // so no piece shows skin across its own cut face.
    [Fact]
    public void AnAsynchronousCutBuildsItsPiecesInThePoseOfTheRequest()
    {
        var hero = new SliceHumanoid();
        hero.Slicer.Asynchronous = true;
        _s.Steps(1);
        var spine = hero.Bone("Spine");
        var asked = spine.LocalRotation;
        var plane = new Plane(Vector3.UnitY, -1.3f);
        Assert.True(hero.Slicer.Slice(plane));

        // The pose is changed while the cut is pending. Pieces built from the current pose instead
        // of the requested one would then have skin on the wrong side of the plane.
        spine.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f) * asked;
        hero.Bone("ArmL").LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1f);
        Assert.True(SpinUntil(() => hero.Slicer.Finished.Count > 0));

        var (outcome, _, _) = Assert.Single(hero.Slicer.Finished);
        Assert.True(outcome.Sliced);
        // The dot product of two equal unit quaternions is 1. Had the 1.2 rad bend survived, it
        // would be cos(0.6), about 0.825.
        Assert.True(Quaternion.Dot(asked, spine.LocalRotation) > 0.9999f, "the cut object's spine is not in the asked pose");
        var sides = new[] { (outcome.NegativeObject, -1f), (outcome.PositiveObject!, 1f) };
        foreach (var (piece, side) in sides)
        {
            foreach (var skin in piece.GetComponentsInChildren<SkinnedMeshRenderer>())
            {
                // A disabled renderer or one without a mesh draws nothing, so it has no skin that
                // could cross the cut.
                if (!skin.Enabled || skin.SharedMesh == null)
                {
                    continue;
                }

                var drawn = new Mesh("drawn");
                skin.BakeMesh(drawn);
                var world = skin.Transform.LocalToWorldMatrix;
                foreach (var v in drawn.GetVertices())
                {
                    // Multiplying by side makes the distance positive on the piece's own half; 2
                    // mm are allowed for rounding in skinning.
                    var d = side * Plane.DotCoordinate(plane, Vector3.Transform(v, world));
                    Assert.True(d > -2e-3f, $"a vertex of the {(side > 0 ? "upper" : "lower")} piece lies {-d:F3} m across the cut");
                }
            }
        }
    }

    /// <summary>
    /// Runs frames until the condition holds, at most 200 of them with a 1 ms sleep before each, so
    /// a cut that never completes fails the test instead of hanging it. The zero delta lets
    /// completions arrive without advancing game time. The condition is asked once more at the end,
    /// so success on the last frame counts.
    /// </summary>
    private bool SpinUntil(Func<bool> done)
    {
        for (var i = 0; i < 200 && !done(); i++)
        {
            Thread.Sleep(1);
            _s.Loop.Tick(0f);
        }

        return done();
    }

    [Fact]
    public void RigidObjectDividesCollidersRebuildsMeshCollidersAndSharesTheMass()
    {
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0, 3, 0);
        var mr = crate.AddComponent<MeshRenderer>();
        mr.Mesh = SliceFixtures.Cube();
        mr.Materials = [new Material(ShaderKind.Lit, "wood")];
        var mc = crate.AddComponent<MeshCollider>();
        mc.Convex = true;
        mc.SharedMesh = mr.Mesh;
        var rb = crate.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        // The handle's box spans x from 0.425 to 0.475, wholly right of the cut at x = 0, so it
        // must move to one piece and not be divided.
        var handle = crate.CreateChild("handle", new Vector3(0.45f, 0, 0));
        handle.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.2f, 0.2f);
        var slicer = crate.AddComponent<TestSliceable>();
        slicer.DefaultCutMaterial = new Material(ShaderKind.CutFace, "cut");
        _s.Steps(1);

        Assert.True(slicer.Slice(new Plane(Vector3.UnitX, 0f)));
        var outcome = slicer.Finished[0].Outcome;
        var right = outcome.PositiveObject!;
        // The new piece takes the crate's position, so mesh and child offsets in local space still
        // line up with the original.
        Assert.Equal(crate.Transform.Position, right.Transform.Position);
        _s.Steps(1);

        Assert.True(handle.GetComponent<BoxCollider>() == null, "the handle's collider went with the right piece");
        Assert.NotNull(right.Transform.Children[0].GameObject.GetComponent<BoxCollider>());
        // The collider must share the very mesh that is drawn; an equal copy would fail.
        Assert.Same(outcome.MeshItems[0].NegativeMesh, mc.SharedMesh);
        Assert.Same(outcome.MeshItems[0].PositiveMesh, right.GetComponent<MeshCollider>()!.SharedMesh);
        // The cut halves the cube, so the 2 kg are shared as 1 kg each and the total is kept.
        Assert.Equal(1f, rb.Mass, 3);
        Assert.Equal(1f, right.GetComponent<Rigidbody>()!.Mass, 3);

        // Cutting a piece again adds to its cut face instead of stacking sub-meshes.
        slicer.Finished.Clear();
        // The plane y = 3 is in world space and passes near the middle of the crate, which has
        // fallen for only one step.
        Assert.True(slicer.Slice(new Plane(Vector3.UnitY, -3f)));
        Assert.True(slicer.Finished[0].Outcome.Sliced);
        Assert.Equal(2, mr.Materials.Length);
        Assert.Equal(2, mr.Mesh!.SubMeshCount);
    }

    [Fact]
    public void BothPiecesOfAFallingCrateAreDrawnTogetherUntilTheirNextStep()
    {
        // At 240 fps a falling body is drawn behind its stepped pose; the piece cut off it must not jump ahead.
        var (crate, slicer) = TestSliceable.Crate(SliceFixtures.Cube(), new Vector3(0, 30, 0));
        // At least 30 frames let the crate pick up speed. The loop then goes on until a frame
        // falls well between two steps, because right at a step the drawn and stepped poses could
        // hardly be told apart.
        for (var i = 0; i < 30 || Kirvane.Engine.Timing.Time.FixedStepFraction < 0.3f; i++)
        {
            _s.Loop.Tick(1f / 240f);
        }

        Assert.True(slicer.Slice(new Plane(Vector3.UnitX, 0f)));
        var left = crate.Transform;
        var right = slicer.Finished[0].Outcome.PositiveObject!.Transform;
        var steps = _s.World.StepCount;
        // Checks each frame up to the next physics step. The count has just been read, so the body
        // runs at least once.
        for (var frame = 0; _s.World.StepCount == steps; frame++)
        {
            // M42 is the vertical translation of the matrix. A falling body drawn behind its
            // stepped pose appears higher than Position.Y.
            Assert.True(left.DrawMatrix.M42 > left.Position.Y + 1e-4f, $"frame {frame}: the left piece is drawn between steps");
            Assert.Equal(left.DrawMatrix.M42, right.DrawMatrix.M42, 4);
            _s.Loop.Tick(1f / 240f);
        }
    }

    [Fact]
    public void PlaneThatMissesFinishesUnslicedWithoutACopy()
    {
        var crate = new SceneObject("crate");
        crate.AddComponent<MeshRenderer>().Mesh = SliceFixtures.Cube();
        var slicer = crate.AddComponent<TestSliceable>();
        var calls = 0;
        // The callback adds 1 for an unsliced outcome and 10 for a sliced one, so the total of 1
        // below proves one call and its kind; two calls would give 2.
        Assert.True(slicer.Slice(new Plane(Vector3.UnitY, -2f), o => calls += o.Sliced ? 10 : 1));
        var outcome = slicer.Finished[0].Outcome;
        Assert.False(outcome.Sliced);
        Assert.Null(outcome.PositiveObject);
        // A miss still counts as an accepted request, and the untouched object comes back as the
        // negative side.
        Assert.Same(crate, outcome.NegativeObject);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// An unusable plane is refused by Slice itself, so no outcome follows. Trouble with the mesh
    /// shows only during the cut, after acceptance, and so is reported through an outcome.
    /// </summary>
    public static TheoryData<string, bool, bool?> BadInputs => new()
    {
        // case, request accepted, Sliced (null: no outcome)
        { "zero normal", false, null },
        { "nan normal", false, null },
        { "renderer without mesh", true, false },
        { "open mesh", true, true },
        { "triangle past the vertices", true, false },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadInputLogsOneWarningAndNeverThrows(string name, bool accepted, bool? sliced)
    {
        var o = new SceneObject("prop");
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = SliceFixtures.Cube();
        var plane = new Plane(Vector3.UnitX, 0f);
        switch (name)
        {
            case "zero normal":
                plane = new Plane(Vector3.Zero, 0f);
                break;
            case "nan normal":
                plane = new Plane(new Vector3(float.NaN, 1, 0), 0f);
                break;
            case "renderer without mesh":
                mr.Mesh = null;
                break;
            case "open mesh":
                var tris = mr.Mesh.Triangles;
                mr.Mesh.Triangles = tris[..^6]; // one face missing
                break;
            case "triangle past the vertices":
                // The array is cloned so that the bad index reaches the mesh through the setter,
                // not by an edit behind its back.
                var bad = (int[])mr.Mesh.Triangles.Clone();
                bad[4] = 999;
                mr.Mesh.Triangles = bad;
                break;
        }

        var slicer = o.AddComponent<TestSliceable>();
        // The warning count is static and keeps running, so the test compares the difference
        // instead of the total.
        var warnings = Log.WarningCount;
        Assert.Equal(accepted, slicer.Slice(plane));
        Assert.Equal(1, Log.WarningCount - warnings);
        if (sliced.HasValue)
        {
            Assert.Equal(sliced.Value, Assert.Single(slicer.Finished).Outcome.Sliced);
        }
        else
        {
            Assert.Empty(slicer.Finished);
        }
    }

    /// <summary>
    /// Changes the baked mesh in place and returns it for chaining. It relies on the bake keeping
    /// the source's vertex order, since the indices are taken over as they are.
    /// </summary>
    private static Mesh WithTriangles(Mesh baked, Mesh source)
    {
        baked.Triangles = source.Triangles;
        return baked;
    }

    /// <summary>
    /// Measures the skin in its present pose, in the renderer's space. Sums of several renderers
    /// are comparable only while they share one scale.
    /// </summary>
    private static double Volume(SkinnedMeshRenderer skin)
    {
        var baked = new Mesh("v");
        skin.BakeMesh(baked);
        return MeshChecks.Volume(WithTriangles(baked, skin.SharedMesh!));
    }
}
