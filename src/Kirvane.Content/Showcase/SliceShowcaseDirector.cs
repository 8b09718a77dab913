/*
 * Runs an endless loop of cutting and replacing objects at a fixed number of stations. Start fills
 * the stations through Spawn; on each tick Update either clears and refills a station that has had
 * its cuts, or sends a random plane through its largest piece. The result comes back later in
 * OnSliced, which lists the new piece and sets both halves moving. _targets holds the pieces of
 * all stations together, told apart by their Station value, and _cuts counts the accepted cuts per
 * station.
 */
using System.Numerics;
using Kirvane.Engine.Animation;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;
using Kirvane.Engine.Timing;

namespace Kirvane.Content.Showcase;

/// <summary>
/// Every second cuts the largest piece at each station with a random plane through it and lets the pieces fall;
/// after a few cuts the station is cleared and a fresh object stands there again.
/// </summary>
public sealed class SliceShowcaseDirector : Behaviour
{
    public float Interval = 1f;
    /// <summary>
    /// With 4 cuts and an interval of 1, ticks one to four cut and the fifth clears, so a round
    /// lasts about five seconds.
    /// </summary>
    public int CutsPerRound = 4;

    private readonly List<SliceShowcaseTarget> _targets = new();
    /// <summary>
    /// Created once and passed to every cut, which saves a new delegate each time.
    /// </summary>
    private readonly Action<SliceOutcome> _onSliced;
    private int[] _cuts = [];
    private float _timer;

    public SliceShowcaseDirector() => _onSliced = OnSliced;

    /// <summary>Makes the object for a station (set by the scene builder).</summary>
    [NotCopied]
    public Func<int, SceneObject>? Spawn;

    /// <summary>
    /// Read once to size _cuts and then on every tick, so it must not grow after Start.
    /// </summary>
    public int Stations = 4;

    protected override void Start()
    {
        _cuts = new int[Stations];
        for (var i = 0; i < Stations; i++)
        {
            Respawn(i);
        }
    }

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < Interval)
        {
            return;
        }

        // Keeps the remainder so that the rhythm does not drift: 1.25 becomes 0.25. After a long
        // frame the surplus is worked off at one tick per frame.
        _timer -= Interval;
        for (var s = 0; s < Stations; s++)
        {
            if (_cuts[s] >= CutsPerRound)
            {
                Clear(s);
                Respawn(s);
                continue;
            }

            var piece = Largest(s);
            if (piece == null)
            {
                Respawn(s);
                continue;
            }

            var centre = Bounds(piece.GameObject, out var size);
            var n = Rng.OnUnitSphere;
            // The offset is at most 15% of the bounds' diagonal (0.3 for a diagonal of 2), so the
            // plane passes near the middle and the halves are seldom slivers.
            var point = centre + Rng.InsideUnitSphere * (0.15f * size);
            // The plane's points satisfy n · x + d = 0, hence d = -n · point. A normal of (0, 1,
            // 0) through height 0.5 gives d = -0.5.
            if (piece.Slice(new Plane(n, -Vector3.Dot(n, point)), _onSliced))
            {
                // Counts when the request is accepted, so a cut that later reports no pieces still
                // uses up one of the round.
                _cuts[s]++;
            }
        }
    }

    private void OnSliced(SliceOutcome outcome)
    {
        if (!outcome.Sliced || outcome.PositiveObject is not { } positive)
        {
            return;
        }

        // Only the positive piece is added, because the target that was cut is already listed.
        // Station is not set here: the piece has to bring its own, as Largest and Clear go by it.
        if (positive.GetComponent<SliceShowcaseTarget>() is { } t)
        {
            _targets.Add(t);
        }

        Loosen(outcome.NegativeObject, -outcome.Plane.Normal);
        Loosen(positive, outcome.Plane.Normal);
    }

    /// <summary>Pieces fall as physics and drift apart along the cut's normal.</summary>
    private static void Loosen(SceneObject piece, Vector3 away)
    {
        // A character piece lets its own ragdoll take over (that also stops its animator, which sits below the root).
        if (piece.GetComponent<Kirvane.Content.Characters.Ragdoll>() is { } ragdoll)
        {
            ragdoll.Drop();
        }
        else if (piece.GetComponentInChildren<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }

        foreach (var rb in piece.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            // Comes before the velocity, which a kinematic body would not follow. The two halves
            // get opposite pushes of 1.2 and so part at 2.4.
            rb.IsKinematic = false;
            rb.Velocity += away * 1.2f;
        }
    }

    private SliceShowcaseTarget? Largest(int station)
    {
        SliceShowcaseTarget? best = null;
        var bestSize = 0f;
        // Backwards, so that removing a destroyed entry does not skip the next one.
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (!Component.Exists(t))
            {
                _targets.RemoveAt(i);
                continue;
            }

            if (t.Station != station || t.IsSlicing)
            {
                continue;
            }

            Bounds(t.GameObject, out var size);
            // Starting from 0 with a strict comparison means a piece with nothing visible is never
            // chosen.
            if (size > bestSize)
            {
                best = t;
                bestSize = size;
            }
        }

        return best;
    }

    private static Vector3 Bounds(SceneObject o, out float size)
    {
        var any = false;
        var b = default(Engine.Mathematics.Bounds);
        foreach (var r in o.GetComponentsInChildren<Renderer>())
        {
            if (!r.Enabled || r.CurrentMesh == null)
            {
                continue;
            }

            if (!any)
            {
                // The first box is taken as it is; encapsulating into the default box would pull
                // the world origin in.
                b = r.WorldBounds;
                any = true;
            }
            else
            {
                b.Encapsulate(r.WorldBounds);
            }
        }

        size = any ? b.Size.Length() : 0f;
        return any ? b.Center : o.Transform.Position;
    }

    private void Clear(int station)
    {
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            if (_targets[i].Station == station)
            {
                SceneObject.Destroy(_targets[i].GameObject);
                _targets.RemoveAt(i);
            }
        }

        _cuts[station] = 0;
    }

    private void Respawn(int station)
    {
        var o = Spawn?.Invoke(station);
        // An object without a target stays in the scene but is never cut or cleared.
        if (o?.GetComponent<SliceShowcaseTarget>() is { } t)
        {
            t.Station = station;
            _targets.Add(t);
        }

    }
}
