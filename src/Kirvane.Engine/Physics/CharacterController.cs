/*
 * Moves an upright capsule through the physics world by sweeping it rather than by simulating it.
 * Move first pushes the capsule out of overlaps, then slides it horizontally, tries a raised path
 * if that was blocked, slides it vertically and resolves overlaps again. Slide and StepDown find
 * contacts through SweepFirst, which shares its filter Blocks with Depenetrate. All of them work
 * on the capsule's centre and on the scaled sizes stored by BuildShapes, so Move syncs the world
 * before using them. The transform and body are written once, at the end.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along solid colliders, climbs steps up to
/// <see cref="StepOffset"/>, walks up slopes up to <see cref="SlopeLimit"/> degrees and reports
/// <see cref="IsGrounded"/> when the last move touched walkable ground below. It is a kinematic body to the
/// world, so triggers see it and queries hit it; dynamic bodies block it like walls (it does not shove them).
/// It does not fall by itself: the caller moves it down.
/// </summary>
public sealed class CharacterController : RoundCollider
{
    /// <summary>
    /// Sweeps per Slide call; motion still left after the last one is dropped.
    /// </summary>
    private const int MaxSlides = 4;

    [Authored]
    private float _height = 2f;

    [Authored]
    private float _stepOffset = 0.3f;

    [Authored]
    private float _slopeLimit = 45f;

    [Authored]
    private float _skinWidth = 0.02f;

    /// <summary>
    /// Scaled radius, half the straight length and centre offset from the latest BuildShapes; the
    /// sweeps use these, not the authored values. The defaults fit radius 0.5 and height 2: (2 - 2
    /// · 0.5) / 2 = 0.5.
    /// </summary>
    private float _r = 0.5f;
    private float _halfLength = 0.5f;
    private Vector3 _offset;

    /// <summary>Total height, caps included.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeDirty();
        }
    }

    public float StepOffset
    {
        get => _stepOffset;
        // Zero, also the result of a negative or non-finite value, turns step climbing off. The
        // shape does not depend on it, so nothing is marked dirty.
        set => _stepOffset = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = float.IsFinite(value) ? Math.Clamp(value, 0f, 90f) : 45f;
    }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = float.IsFinite(value) && value > 0f ? value : 0.02f;
    }

    /// <summary>
    /// Also an input to the next Move, which reads it to decide whether a rising move may climb a
    /// step. Moves that return early leave it unchanged.
    /// </summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Displacement of the last move divided by that frame's delta time.</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what it hits.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!MathEx.IsFinite(motion))
        {
            Diagnostics.Log.Warning($"CharacterController '{Name}': non-finite motion {motion} ignored");
            return CollisionFlags.None;
        }

        var world = World;
        // Without a world or registration there is nothing to collide with: the transform takes
        // the whole motion, and the grounded state, flags and velocity stay as they were.
        if (world == null || !Registered)
        {
            Transform.Position += motion;
            return CollisionFlags.None;
        }

        // Must run before Shapes, _offset and the capsule sizes are read, so that no value from
        // before the sync is used in the sweeps.
        world.SyncForQuery();
        if (Shapes.Count == 0)
        {
            Transform.Position += motion;
            return CollisionFlags.None;
        }

        // The capsule's centre, not the object's position. Only the difference from it is added to
        // the transform later, so the offset cancels out.
        var start = Transform.Position + _offset;
        var pos = Depenetrate(world, start);
        var flags = CollisionFlags.None;
        var grounded = false;
        var wasGrounded = IsGrounded;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        if (horizontal.LengthSquared() > 1e-12f)
        {
            // The plain slide keeps its own flags, so that contacts of the attempt not chosen do
            // not reach the result.
            var plainFlags = CollisionFlags.None;
            var plainGround = false;
            var plain = Slide(world, pos, horizontal, true, ref plainFlags, ref plainGround, out var blocked);
            var chosen = plain;
            var chosenFlags = plainFlags;
            var chosenGround = plainGround;
            // A step is tried only after a steep contact, and not while rising through the air.
            if (blocked && _stepOffset > 0f && (wasGrounded || motion.Y <= 0f))
            {
                var stepFlags = CollisionFlags.None;
                var stepGround = false;
                // Up, across, then down. A ceiling can cut the rise short, so the drop is measured
                // from the height really reached: a full 0.3 rise with skin 0.02 gives 0.34. The
                // foothold limit is the capsule's bottom plus the step offset and two skins.
                var raised = Slide(world, pos, MathEx.Up * _stepOffset, false, ref stepFlags, ref stepGround, out _);
                var across = Slide(world, raised, horizontal, true, ref stepFlags, ref stepGround, out _);
                var drop = (raised.Y - pos.Y) + _skinWidth * 2f;
                var down = StepDown(world, across, drop, horizontal, pos.Y - _halfLength - _r + _stepOffset + _skinWidth * 2f, out var landed);
                var plainProgress = Horizontal(plain - pos).Length();
                var stepProgress = Horizontal(down - pos).Length();
                // The step wins only if it landed, ended higher and got farther horizontally than
                // the plain slide; the small margins keep rounding noise from deciding.
                if (landed && down.Y > pos.Y + 1e-3f && stepProgress > plainProgress + 1e-4f)
                {
                    chosen = down;
                    chosenFlags = (stepFlags & ~CollisionFlags.Below) | CollisionFlags.Below;
                    chosenGround = true;
                }
            }

            pos = chosen;
            flags |= chosenFlags;
            grounded |= chosenGround;
        }

        // Done after the horizontal part, so the fall is tested where the capsule ended up. With
        // no vertical motion there is no ground probe, and grounded can come only from a walkable
        // contact or a step above.
        if (MathF.Abs(motion.Y) > 1e-9f)
        {
            pos = Slide(world, pos, new Vector3(0f, motion.Y, 0f), false, ref flags, ref grounded, out _);
        }

        pos = Depenetrate(world, pos);
        var delta = pos - start;
        if (MathEx.IsFinite(delta))
        {
            Transform.Position += delta;
            PlaceBody();
        }

        IsGrounded = grounded;
        CollisionFlags = flags;
        // Covers this call only, including pushes out of overlaps. A zero delta time gives zero
        // velocity instead of a division by zero.
        var dt = Timing.Time.DeltaTime;
        Velocity = dt > 0f ? delta / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Like <see cref="Move"/> with <paramref name="speed"/> · delta time and a fixed downward pull of gravity.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        // The fall is a constant 9.81 units per second, not an acceleration: at 0.02 s it is
        // 0.1962 down in each call. The y of speed is ignored.
        var dt = Timing.Time.DeltaTime;
        Move(new Vector3(speed.X * dt, -9.81f * dt, speed.Z * dt));
        return IsGrounded;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 translation, Vector3 scale, bool movingBody, ShapePool pool)
    {
        // Always upright: the capsule stands on y whatever the object's rotation.
        CapsuleGeometry.ScaledSize(CheckedRadius, CheckSize(_height, 2f, "height"), AbsScale(scale), 1, out _r, out var length);
        // Halved because the sweeps' capsule takes the half length. Height 2 and radius 0.5 at y
        // scale 2 give length 4 - 1 = 3, so 1.5 here.
        _halfLength = length * 0.5f;
        _offset = ScaledCenter(scale);
        AddConvex(into, ConvexKey.Capsule(_r, length), Quaternion.Identity, translation, _offset, pool);
    }

    /// <summary>
    /// Uses the unscaled sizes and ignores rotation; the height is at least the diameter, as for
    /// the shape.
    /// </summary>
    internal override Bounds ComputeFallbackBounds() =>
        new(Transform.Position + Center, new Vector3(Radius * 2f, MathF.Max(_height, Radius * 2f), Radius * 2f));

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    private void PlaceBody()
    {
        var body = OwnBody;
        if (body == null)
        {
            return;
        }

        // The body takes the object's position without _offset, since the shape already carries
        // it. The version is recorded after the transform change, so it is the one the body now
        // matches.
        body.Position = JConv.ToJ(Transform.Position);
        SyncedVersion = Transform.Version;
        MovedStamp = World?.Stamp ?? -1;
        foreach (var s in Shapes)
        {
            // The tree entry must follow the body, or later broad-phase queries would look for the
            // capsule at its old place.
            World?.J.DynamicTree.Update(s);
        }
    }

    /// <summary>
    /// The landing half of a step: drops up to <paramref name="drop"/>; touching a step's edge counts as landing
    /// when the surface just beyond the edge (in the walking direction) is walkable. Footholds above
    /// <paramref name="highestFoothold"/> do not count.
    /// </summary>
    private Vector3 StepDown(PhysicsWorld world, Vector3 pos, float drop, Vector3 walk, float highestFoothold, out bool landed)
    {
        landed = false;
        // With nothing below, the full drop is returned with landed false, and Move rejects the
        // step.
        if (!SweepFirst(world, pos, -MathEx.Up, drop + _skinWidth, out var d, out var n, out var point))
        {
            return pos - MathEx.Up * drop;
        }

        pos -= MathEx.Up * MathF.Max(d - _skinWidth, 0f);
        if (point.Y > highestFoothold)
        {
            return pos; // the foothold is higher than a step may be
        }

        // A surface is walkable if its normal's y reaches the cosine of the slope limit, about
        // 0.707 at 45 degrees; the small allowance admits slopes right at the limit.
        var minWalkY = MathF.Cos(_slopeLimit * MathEx.Deg2Rad) - 1e-4f;
        if (n.Y >= minWalkY)
        {
            landed = true;
            return pos;
        }

        // On an edge the contact normal is tilted even if the tread is flat. The ray starts 0.05
        // ahead and 0.1 above the contact and reaches 0.1 below it to read the tread itself. walk
        // must not be zero, which Move ensures.
        var ahead = point + Vector3.Normalize(walk) * 0.05f + MathEx.Up * 0.1f;
        if (world.Raycast(ahead, -MathEx.Up, out var below, 0.2f, Layers.CollisionMask(GameObject.Layer), QueryTriggers.Ignore)
            && below.Normal.Y >= minWalkY && below.Collider != this)
        {
            landed = true;
        }

        return pos;
    }

    /// <summary>
    /// Sweeps, advances to the contact and redirects what is left, until the motion is used up or
    /// MaxSlides is reached. Flags and grounded are only added to, never cleared; blocked reports a
    /// non-walkable contact in a horizontal pass.
    /// </summary>
    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 move, bool horizontalPass, ref CollisionFlags flags, ref bool grounded, out bool blocked)
    {
        blocked = false;
        var remaining = move;
        var minWalkY = MathF.Cos(_slopeLimit * MathEx.Deg2Rad) - 1e-4f;
        for (var iter = 0; iter < MaxSlides; iter++)
        {
            var dist = remaining.Length();
            if (dist < 1e-6f)
            {
                break;
            }

            var dir = remaining / dist;
            // The sweep looks one skin width beyond the motion, so a surface that the move would
            // end too close to is found as well.
            if (!SweepFirst(world, pos, dir, dist + _skinWidth, out var hitDistance, out var n, out _))
            {
                pos += remaining;
                break;
            }

            // Stops a skin width short of the contact: for a 0.1 move, a hit at 0.07 and skin
            // 0.02, travel is 0.05 and 0.05 remains. Inside the skin it is 0, never a step back.
            var travel = MathF.Max(MathF.Min(hitDistance - _skinWidth, dist), 0f);
            pos += dir * travel;
            remaining = dir * (dist - travel);
            var walkable = n.Y >= minWalkY;
            if (walkable)
            {
                flags |= CollisionFlags.Below;
                grounded = true;
            }
            else if (n.Y < -0.5f)
            {
                flags |= CollisionFlags.Above;
            }
            else
            {
                flags |= CollisionFlags.Sides;
            }

            if (!horizontalPass && move.Y < 0f && walkable)
            {
                // Standing on walkable ground: do not slide down it.
                break;
            }

            if (horizontalPass && !walkable)
            {
                blocked = true;
                // A steep slope is treated as an upright wall, or sliding along its tilted normal
                // would carry the capsule up it.
                var flat = new Vector3(n.X, 0f, n.Z);
                if (flat.LengthSquared() > 1e-8f)
                {
                    n = Vector3.Normalize(flat);
                }
            }

            // Removes only the part going into the surface: (0.1, 0, 0.1) against normal (-1, 0,
            // 0) leaves (0, 0, 0.1).
            var into = Vector3.Dot(remaining, n);
            if (into < 0f)
            {
                remaining -= n * into;
            }

            if (horizontalPass)
            {
                // Only a walkable slope may lift a horizontal move; downward motion is left to the
                // vertical pass.
                remaining.Y = MathF.Max(remaining.Y, 0f) * (walkable ? 1f : 0f);
            }
        }

        return pos;
    }

    /// <summary>
    /// Finds the nearest solid surface that faces the motion. dir must have unit length, because
    /// the sweep's lambda is then a distance and can be compared with dist. Without a hit it
    /// returns false and hitDistance stays float.MaxValue.
    /// </summary>
    private bool SweepFirst(PhysicsWorld world, Vector3 pos, Vector3 dir, float dist, out float hitDistance, out Vector3 normal, out Vector3 point)
    {
        hitDistance = float.MaxValue;
        normal = default;
        point = default;
        var q = world.Queries;
        var capsule = SupportPrimitives.CreateCapsule(_r, _halfLength);
        var ext = new Vector3(_r, _r + _halfLength, _r);
        // One box around the capsule at both ends of the path, so the broad phase covers the whole
        // sweep.
        var end = pos + dir * dist;
        var box = new JBoundingBox(JConv.ToJ(Vector3.Min(pos, end) - ext), JConv.ToJ(Vector3.Max(pos, end) + ext));
        var n = q.GatherBox(box);
        var mask = Layers.CollisionMask(GameObject.Layer);
        var ori = JQuaternion.Identity;
        var p = JConv.ToJ(pos);
        var sweepA = JConv.ToJ(dir);
        var sweepB = JVector.Zero;
        var found = false;
        for (var i = 0; i < n; i++)
        {
            if (!Blocks(q.Candidates[i], mask, out var s))
            {
                continue;
            }

            var oriB = s.RigidBody.Orientation;
            var posB = s.RigidBody.Position;
            if (NarrowPhase.Overlap(in capsule, in s, in ori, in oriB, in p, in posB))
            {
                continue; // resolved by depenetration
            }

            if (!NarrowPhase.Sweep(in capsule, in s, in ori, in oriB, in p, in posB, in sweepA, in sweepB, out _, out var pb, out var jn, out var lambda))
            {
                continue;
            }

            // The library's normal points into the other shape; negated, it faces the capsule.
            // Surfaces parallel to the motion or facing away are dropped below, so floor contact
            // does not stop a level move.
            var surface = -JConv.ToN(jn);
            if (!float.IsFinite(lambda) || lambda < 0f || lambda > dist || Vector3.Dot(surface, dir) > -1e-4f)
            {
                continue;
            }

            if (lambda < hitDistance)
            {
                hitDistance = lambda;
                normal = Vector3.Normalize(surface);
                point = JConv.ToN(pb);
                found = true;
            }
        }

        // Candidates belongs to the world's query object and is filled by each gather, so its n
        // entries are cleared once the loop is done.
        q.ClearCandidates(n);
        return found;
    }

    /// <summary>True when a broad-phase candidate is a solid shape the capsule must not pass through.</summary>
    private bool Blocks(IDynamicTreeProxy candidate, int mask, [NotNullWhen(true)] out RigidBodyShape? shape)
    {
        shape = candidate as RigidBodyShape;
        // Shapes without a body are refused because the callers read the body's position and
        // orientation.
        if (shape is not IColliderShape cs || shape.RigidBody == null)
        {
            return false;
        }

        return cs.Owner != this && QueryEngine.Accept(cs.Owner, mask, false);
    }

    /// <summary>
    /// Pushes the capsule out of the solids it overlaps, in up to four passes, since leaving one
    /// may press it into another. Whatever overlap remains then is left.
    /// </summary>
    private Vector3 Depenetrate(PhysicsWorld world, Vector3 pos)
    {
        var q = world.Queries;
        var capsule = SupportPrimitives.CreateCapsule(_r, _halfLength);
        var mask = Layers.CollisionMask(GameObject.Layer);
        var ori = JQuaternion.Identity;
        for (var iter = 0; iter < 4; iter++)
        {
            var ext = new Vector3(_r, _r + _halfLength, _r) + new Vector3(_skinWidth);
            var box = new JBoundingBox(JConv.ToJ(pos - ext), JConv.ToJ(pos + ext));
            var n = q.GatherBox(box);
            var p = JConv.ToJ(pos);
            var push = Vector3.Zero;
            for (var i = 0; i < n; i++)
            {
                if (!Blocks(q.Candidates[i], mask, out var s))
                {
                    continue;
                }

                var oriB = s.RigidBody.Orientation;
                var posB = s.RigidBody.Position;
                if (!NarrowPhase.Overlap(in capsule, in s, in ori, in oriB, in p, in posB))
                {
                    continue;
                }

                if (!NarrowPhase.Collision(in capsule, in s, in ori, in oriB, in p, in posB, out _, out _, out var jn, out var depth) || depth <= 0f || !float.IsFinite(depth))
                {
                    continue;
                }

                var nrm = JConv.ToN(jn);
                if (nrm.LengthSquared() < 1e-10f)
                {
                    continue;
                }

                // The normal points from the capsule into the other shape; back out against it.
                var dp = -Vector3.Normalize(nrm) * (depth + _skinWidth * 0.5f);
                // Takes the largest push per axis instead of the sum: two floor pieces that each
                // ask for 0.04 up move the capsule 0.04, not 0.08.
                if (MathF.Abs(dp.X) > MathF.Abs(push.X))
                {
                    push.X = dp.X;
                }

                if (MathF.Abs(dp.Y) > MathF.Abs(push.Y))
                {
                    push.Y = dp.Y;
                }

                if (MathF.Abs(dp.Z) > MathF.Abs(push.Z))
                {
                    push.Z = dp.Z;
                }
            }

            q.ClearCandidates(n);
            // No push means no usable overlap is left, so further passes would change nothing.
            if (push.LengthSquared() < 1e-12f)
            {
                break;
            }

            pos += push;
        }

        return pos;
    }
}
