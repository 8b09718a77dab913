using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kirvane.Engine.Physics;

// Transforms and bodies: code moves transforms, the solver moves bodies; each step reconciles the two.
public sealed partial class PhysicsWorld
{
    /// <summary>Brings body poses up to date with transforms moved since the last step (once per frame for queries).</summary>
    internal void SyncForQuery()
    {
        if (_disposed)
        {
            return;
        }

        Flush();
        var frame = Timing.Time.FrameCount;
        if (frame == _lastQuerySyncFrame)
        {
            return;
        }

        _lastQuerySyncFrame = frame;
        PushTransforms(Timing.Time.FixedDeltaTime, poseOnly: true);
    }

    private void PushTransforms(float dt, bool poseOnly)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null)
            {
                continue;
            }

            var tr = rb.Transform;
            if (rb.IsKinematic)
            {
                PushKinematic(rb, body, tr, dt, poseOnly);
                continue;
            }

            if (tr.Version != rb.SyncedVersion)
            {
                body.Position = JConv.ToJ(tr.Position);
                body.Orientation = JConv.ToJ(Quaternion.Normalize(tr.Rotation));
                rb.SyncedVersion = tr.Version;
            }

            if (!poseOnly)
            {
                // The pose this step starts from, where code may just have placed it: drawing moves on from here.
                rb.DrawFromPosition = tr.Position;
                rb.DrawFromRotation = tr.Rotation;
                rb.DrawFromStep = _stamp;
            }
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.LayerCache = c.GameObject.Layer;
            if (c is MeshCollider mc && mc.MeshChanged)
            {
                MarkDirty(c);
                continue;
            }

            if (c.Host != null && c.Transform.Version != c.SyncedVersion)
            {
                // A collider on a child of its body's object: rebuild when code moved it within the body.
                c.SyncedVersion = c.Transform.Version;
                if (c.GameObject != c.Host.GameObject && MovedWithinHost(c))
                {
                    MarkDirty(c);
                }

                continue;
            }

            var body = c.OwnBody;
            if (body == null)
            {
                continue;
            }

            var tr = c.Transform;
            if (tr.Version == c.SyncedVersion)
            {
                continue;
            }

            var scale = tr.LossyScale;
            if (Vector3.DistanceSquared(scale, c.SyncedScale) > 1e-10f)
            {
                MarkDirty(c);
                continue;
            }

            body.Position = JConv.ToJ(tr.Position);
            if (c is not CharacterController)
            {
                body.Orientation = JConv.ToJ(Quaternion.Normalize(tr.Rotation));
            }

            c.SyncedVersion = tr.Version;
            c.MovedStamp = _stamp;
        }

        if (_dirty)
        {
            Flush();
        }
    }

    /// <summary>
    /// A kinematic body moved by its transform (or <see cref="Rigidbody.MovePosition"/>) travels there during the
    /// step with the matching velocity, so it pushes what it meets; queries in between already see the new pose.
    /// Jumps longer than <see cref="TeleportDistance"/> are teleports.
    /// </summary>
    private static void PushKinematic(Rigidbody rb, JBody body, Transform tr, float dt, bool poseOnly)
    {
        var moved = tr.Version != rb.SyncedVersion;

        // Several frames can run between two steps (any frame rate above the step's): each move of the transform
        // replaces the target it set before, or the step would land the body (and write back its transform) on
        // the pose of the first of those frames. A target given by MovePosition stays until its step.
        if (moved && (!rb.HasMoveTarget || rb.MoveTargetFromTransform))
        {
            rb.MoveTarget = tr.Position;
            rb.MoveRotationTarget = Quaternion.Normalize(tr.Rotation);
            rb.MoveTargetFromTransform = true;
        }

        rb.SyncedVersion = tr.Version;
        var pending = moved || rb.HasMoveTarget || rb.HasStepStart;
        if (!pending)
        {
            return;
        }

        if (!rb.HasStepStart)
        {
            rb.StepStartPosition = JConv.ToN(body.Position);
            rb.StepStartRotation = JConv.ToN(body.Orientation);
            rb.HasStepStart = true;
        }

        rb.HasMoveTarget = true;
        if (poseOnly)
        {
            body.Position = JConv.ToJ(rb.MoveTarget);
            body.Orientation = JConv.ToJ(rb.MoveRotationTarget);
            return;
        }

        var from = rb.StepStartPosition;
        var fromRot = rb.StepStartRotation;
        rb.HasStepStart = false;
        if (Vector3.Distance(from, rb.MoveTarget) > TeleportDistance)
        {
            body.Position = JConv.ToJ(rb.MoveTarget);
            body.Orientation = JConv.ToJ(rb.MoveRotationTarget);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }

        body.Position = JConv.ToJ(from);
        body.Orientation = JConv.ToJ(fromRot);
        body.Velocity = JConv.ToJ((rb.MoveTarget - from) / dt);
        var delta = Quaternion.Normalize(rb.MoveRotationTarget * Quaternion.Conjugate(fromRot));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var angle = 2f * MathF.Acos(MathEx.Clamp(delta.W, -1f, 1f));
        var axisLen = MathF.Sqrt(MathF.Max(1f - delta.W * delta.W, 0f));
        body.AngularVelocity = axisLen > 1e-6f
            ? JConv.ToJ(new Vector3(delta.X, delta.Y, delta.Z) / axisLen * (angle / dt))
            : JVector.Zero;
    }

    private static bool MovedWithinHost(Collider c)
    {
        var ht = c.Host!.Transform;
        var tr = c.Transform;
        var inv = Quaternion.Conjugate(ht.Rotation);
        var relPos = Vector3.Transform(tr.Position - ht.Position, inv);
        var relRot = inv * tr.Rotation;
        return Vector3.DistanceSquared(relPos, c.BuiltRelativePosition) > 1e-8f
            || MathF.Abs(Quaternion.Dot(relRot, c.BuiltRelativeRotation)) < 0.99999f
            || Vector3.DistanceSquared(tr.LossyScale, c.SyncedScale) > 1e-10f;
    }

    private void PullTransforms()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null)
            {
                continue;
            }

            var tr = rb.Transform;
            var moved = rb.HasMoveTarget || (body.MotionType == MotionType.Dynamic && (body.IsActive || tr.Version != rb.SyncedVersion));
            if (!moved)
            {
                continue;
            }

            var pos = body.Position;
            var ori = body.Orientation;
            if (!JConv.IsFinite(pos) || !JConv.IsFinite(ori) || !JConv.IsFinite(body.Velocity) || !JConv.IsFinite(body.AngularVelocity))
            {
                if (!_nanWarned)
                {
                    _nanWarned = true;
                    Log.Warning($"physics: body '{rb.Name}' reached a non-finite state; reset to its last pose");
                }

                body.Position = JConv.ToJ(tr.Position);
                body.Orientation = JConv.ToJ(Quaternion.Normalize(tr.Rotation));
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }

            if (rb.HasMoveTarget)
            {
                // Land exactly on the target; integration would leave a tiny drift.
                var fromTransform = rb.MoveTargetFromTransform;
                rb.HasMoveTarget = false;
                rb.MoveTargetFromTransform = false;
                body.Position = JConv.ToJ(rb.MoveTarget);
                body.Orientation = JConv.ToJ(rb.MoveRotationTarget);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;

                // A target taken from the transform, which nothing moved since: the transform stands there already,
                // and writing it back only derives its local pose again and touches its children (the animated limbs
                // of a crowd, hundreds a step).
                if (!fromTransform || tr.Version != rb.SyncedVersion)
                {
                    tr.SetPositionAndRotation(rb.MoveTarget, rb.MoveRotationTarget);
                }

                continue;
            }

            tr.SetPositionAndRotation(JConv.ToN(pos), Quaternion.Normalize(JConv.ToN(ori)));
        }

        // Writing a parent moves its children's transforms too; only now are all versions (and world poses) final.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var tr = rb.Transform;
            rb.SyncedVersion = tr.Version;
            if (rb.Body == null || rb.IsKinematic || rb.DrawFromStep != _stamp)
            {
                rb.DrawValid = false;
                continue;
            }

            rb.DrawToPosition = tr.Position;
            rb.DrawToRotation = tr.Rotation;
            rb.DrawValid = true;
            rb.ForgetDrawPose();
        }
    }
}
