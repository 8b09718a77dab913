/*
 * Cuts a cube through a slicer taken from the shared fixture and checks the pieces, the events and
 * the conditions under which a request is refused. A request passes validation, raises its
 * preparation events, cuts the meshes and then reports through the completion events; the
 * fixture's journal records these steps as words, so tests compare whole sequences. Completion can
 * come inside the request, at an armed time or in a later frame after a worker thread, and the
 * tests step frames to reach the last two. Handlers that capture the outcome have to be attached
 * before the slice is requested.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;
using Kirvane.Engine.Timing;
using Kirvane.Game.Slicing;
using Xunit;

namespace Kirvane.Game.Tests.Slicing;

public sealed class SlicePipelineTests : IDisposable
{
    private readonly SliceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Adds up the signed volumes of the tetrahedra between the mesh origin and each triangle, a ·
    /// (b × c) / 6, over every submesh. The sum is the true volume only for a closed mesh with
    /// consistent winding, so a piece without its cut face would normally give a wrong number.
    /// Taking the absolute value makes the winding direction irrelevant.
    /// </summary>
    private static float Volume(Mesh m)
    {
        var v = 0f;
        for (var s = 0; s < m.SubMeshCount; s++)
        {
            var t = m.GetTriangles(s);
            for (var i = 0; i < t.Length; i += 3)
            {
                v += Vector3.Dot(m.Vertices[t[i]], Vector3.Cross(m.Vertices[t[i + 1]], m.Vertices[t[i + 2]])) / 6f;
            }
        }

        return MathF.Abs(v);
    }

    [Fact]
    public void ASynchronousCutRaisesEveryEventInOrderBeforeTheRequestReturnsAndSplitsTheVolume()
    {
        var slicer = _f.Cube<ObjectSlicer>(new Vector3(0, 0, 3));
        SliceOutcome? outcome = null;
        slicer.OnSliceComplete += o => outcome = o;
        Assert.True(slicer.Slice(SliceFixture.PlaneX(0.2f)));

        // No frame has been stepped since the request, so finding all six entries here proves that
        // the whole cut ran inside Slice.
        Assert.Equal(new[] { "validate", "before", "modify", "activating", "complete", "after" }, _f.Journal);
        Assert.True(outcome!.Sliced);
        var neg = outcome.NegativeObject!.GetComponent<MeshRenderer>()!.Mesh!;
        var pos = outcome.PositiveObject!.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(1f, Volume(neg) + Volume(pos), 3);
        // The cube is one unit wide and centred on x = 0, so a plane at x = 0.2 leaves 0.2 -
        // (-0.5) = 0.7 on the negative side and 0.3 on the other.
        Assert.Equal(0.7f, Volume(neg), 3);
        Assert.Equal(2, outcome.NegativeObject.GetComponent<MeshRenderer>()!.Materials.Length); // cut face added
        Assert.NotEmpty(outcome.MeshItems[0].NegativeLoops);
        // Both sides keep something to collide with.
        Assert.NotNull(outcome.PositiveObject.GetComponentInChildren<Collider>());
        Assert.NotNull(outcome.NegativeObject.GetComponentInChildren<Collider>());
    }

    /// <summary>
    /// Counts OnEnable calls, which reveals a component that was switched on for the cut and off
    /// again; its final Enabled value alone would look unchanged.
    /// </summary>
    private sealed class EnableCounter : Behaviour
    {
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void SwitchedOffPartsStayOffOnBothPiecesAndAreNotSwitchedOnForTheCut()
    {
        var slicer = _f.Cube<ObjectSlicer>(new Vector3(0, 0, 3));
        var part = new SceneObject("hidden part");
        part.Transform.SetParent(slicer.Transform, worldPositionStays: false);
        var hidden = part.AddComponent<MeshRenderer>();
        hidden.Mesh = SliceFixture.Cube(0.5f);
        hidden.Enabled = false;
        var counter = part.AddComponent<EnableCounter>();
        counter.Enabled = false;
        // The baseline is read after the component was added and disabled, so an enable during
        // that setup does not count against the cut.
        var enablesBefore = counter.Enables;
        SliceOutcome? outcome = null;
        slicer.OnSliceComplete += o => outcome = o;

        Assert.True(slicer.Slice(SliceFixture.PlaneX(0.1f)));

        Assert.True(outcome!.Sliced);
        // The original part is checked on the slicer's own object, and the copy is looked up by
        // name under the positive object further down.
        Assert.False(hidden.Enabled);
        Assert.False(counter.Enabled);
        Assert.Equal(enablesBefore, counter.Enables);
        var copyPart = outcome.PositiveObject!.Transform.Find("hidden part")!.GameObject;
        Assert.False(copyPart.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(copyPart.GetComponent<EnableCounter>()!.Enabled);
    }

    [Fact]
    public void AMissedPlaneFinishesUnslicedWithoutAfterSliceAndASecondRequestInTheSameFrameIsRefusedBeforeAnyEvent()
    {
        var slicer = _f.Cube<ObjectSlicer>(new Vector3(0, 0, 3));
        // A plane at x = 5 lies far outside the cube, yet the request returns true: the result
        // means that the cut was accepted, not that something was split.
        Assert.True(slicer.Slice(SliceFixture.PlaneX(5f)));
        // This plane would hit the cube, so the refusal comes from validation; it adds one more
        // "validate" to the journal and nothing after it.
        Assert.False(slicer.Slice(SliceFixture.PlaneX(0f)));

        Assert.Equal(new[] { "validate", "before", "modify", "activating (missed)", "complete (missed)", "validate" }, _f.Journal);
    }

    [Fact]
    public void TheFirstFailingPredicateVetoesAndLaterOnesAreNotAsked()
    {
        var slicer = _f.Cube<ObjectSlicer>(new Vector3(0, 0, 3));
        var asked = new List<int>();
        var e = new ValidationEvent();
        Func<bool> a = () => { asked.Add(1); return false; };
        Func<bool> b = () => { asked.Add(2); return true; };
        // The second a is dropped as a duplicate, which keeps Count at 2, and the first one keeps
        // its place: asked ends as 1 alone, so b never runs after the veto.
        e = e + a + b + a;
        Assert.Equal(2, e.Count);
        Assert.False(e.Invoke());
        Assert.Equal(new[] { 1 }, asked);

        slicer.OnValidateSlice += () => false;
        _f.Journal.Clear();
        Assert.False(slicer.Slice(SliceFixture.PlaneX(0f)));
        Assert.Equal(new[] { "validate" }, _f.Journal);
    }

    /// <summary>
    /// A budget of 1 falls to 0 and blocks both pieces for good, while 3 falls to 2 and allows
    /// another cut after the pause. A budget of -1 falls to -2 and still allows cuts, so a negative
    /// budget does not run out here.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, false })]
    [InlineData(3, new[] { true, true })]
    [InlineData(-1, new[] { true, true })]
    public void APieceLineageSharesOneBudgetAndEveryCutPausesBothPieces(int budget, bool[] cutAgainAfterDelay)
    {
        var slicer = _f.Cube<ObjectSlicer>(new Vector3(0, 0, 3), budget, delay: 1f);
        _f.Frames(70); // past the validator's first delay
        SliceOutcome? outcome = null;
        slicer.OnSliceComplete += o => outcome = o;
        Assert.True(slicer.Slice(SliceFixture.PlaneX(0f)));
        // The slicer that was asked stays on the negative piece, so its validator is read
        // directly; the positive piece carries a validator of its own with the same reduced
        // budget.
        var negative = slicer.GetModificator<SliceValidator>()!;
        var positiveSlicer = outcome!.PositiveObject!.GetComponent<BaseSlicer>()!;
        var positive = positiveSlicer.GetModificator<SliceValidator>()!;
        Assert.NotSame(negative, positive);
        Assert.Equal(budget - 1, negative.maxSliceCount);
        Assert.Equal(budget - 1, positive.maxSliceCount);

        // These 30 frames stay within the one-second pause that the cut started on both pieces;
        // the 40 that follow bring the total to 70 and pass it.
        _f.Frames(30);
        Assert.False(negative.ValidateSlice());
        Assert.False(positive.ValidateSlice());
        _f.Frames(40);
        Assert.Equal(cutAgainAfterDelay[0], negative.ValidateSlice());
        Assert.Equal(cutAgainAfterDelay[1], positive.ValidateSlice());
    }

    [Fact]
    public void ADeferredCompletionShowsTheResultAtTheActivatingTime()
    {
        var slicer = _f.Cube<ObjectSlicer>(new Vector3(0, 0, 3));
        var times = new Dictionary<string, float>();
        slicer.OnBeforeActivatingSlice += _ => times["activating"] = Time.TimeSinceStart;
        slicer.OnSliceComplete += _ => times["complete"] = Time.TimeSinceStart;
        slicer.OnAfterSlice += (_, _) => times["after"] = Time.TimeSinceStart;
        var armed = Time.TimeSinceStart;
        // The timer takes an absolute time and is armed before the request. The activating event
        // still fires at once, while completion waits for the armed moment.
        slicer.ActivateTimer(armed + 0.3f);
        slicer.Slice(SliceFixture.PlaneX(0f));
        Assert.Equal(armed, times["activating"]);
        Assert.False(times.ContainsKey("complete"));
        _f.Frames(25);
        // Completion can only happen on a frame, so the upper bound allows two frames of 1/60
        // second beyond the 0.3 second delay.
        Assert.InRange(times["complete"] - armed, 0.29f, 0.3f + 2f / 60f);
        Assert.Equal(times["complete"], times["after"]);
    }

    [Fact]
    public void AThreadedCutCompletesOnTheMainThreadInALaterFrame()
    {
        var slicer = _f.Cube<ObjectSlicer>(new Vector3(0, 0, 3), async: true);
        // Starts at -1, which is no managed thread id, so the final comparison fails if the
        // handler never ran.
        var thread = -1;
        slicer.OnSliceComplete += _ => thread = Environment.CurrentManagedThreadId;
        Assert.True(slicer.Slice(SliceFixture.PlaneX(0f)));
        Assert.Equal(new[] { "validate", "before", "modify" }, _f.Journal);
        Assert.True(slicer.IsCutting); // a request now would find the meshes still being read by the worker
        // The frame that follows the request waits for its worker; the result is shown in the frame after that.
        _f.Frames(2);
        Assert.Equal(new[] { "validate", "before", "modify", "activating", "complete", "after" }, _f.Journal);
        Assert.False(slicer.IsCutting);
        Assert.Equal(_f.Loop.MainThread, thread);
    }

    [Fact]
    public void CharacterControllerCollidersAreNotHandedToTheComponentManager()
    {
        var slicer = _f.Cube<ProbeSlicer>(new Vector3(0, 0, 3));
        slicer.GameObject.CreateChild("capsule").AddComponent<CharacterController>();
        slicer.Slice(SliceFixture.PlaneX(0f));
        // The cube's box collider is the single entry, although the child added above carries a
        // collider too.
        Assert.Single(slicer.Seen);
        Assert.IsType<BoxCollider>(slicer.Seen[0]);
    }

    [Fact]
    public void ModificatorLookupsMatchTheExactType()
    {
        var slicer = _f.Cube<ObjectSlicer>(new Vector3(0, 0, 3), budget: 1);
        Assert.NotNull(slicer.GetModificator<SliceValidator>());
        // The validator is present, but asking for a different type than its exact class gives
        // null instead of returning it.
        Assert.Null(slicer.GetModificator<SlicerModificator>());
    }

    private sealed class ProbeSlicer : ObjectSlicer
    {
        public List<Collider> Seen = new();

        /// <summary>
        /// Records the colliders that the slicer passes on, then lets the base class continue so
        /// that the cut runs normally. The list is copied, so later changes to it cannot alter what
        /// the test sees.
        /// </summary>
        protected override SliceComponentManager CreateComponentManager(SceneObject target, Plane plane, List<Collider> colliders)
        {
            Seen = new List<Collider>(colliders);
            return base.CreateComponentManager(target, plane, colliders);
        }
    }
}
