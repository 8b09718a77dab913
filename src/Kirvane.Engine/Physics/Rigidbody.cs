using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;
using MotionType = Jitter2.Dynamics.MotionType;

namespace Kirvane.Engine.Physics;

/// <summary>
/// A simulated body. Its colliders are those on its object and on child objects that have no body of their own.
/// Dynamic bodies drive their transform after each fixed step; kinematic bodies follow their transform (moving
/// the transform by code moves the body). Values set before the body enters a world are kept and applied then.
/// Non-finite values are refused with a warning. A dynamic body is drawn between its last two steps (see
/// <see cref="Transform.DrawMatrix"/>); the transform itself always holds the last step's pose.
/// </summary>
public sealed class Rigidbody : Component, IDrawPoseSource
{
    [Authored]
    private float _mass = 1f;

    [Authored]
    private bool _isKinematic;

    [Authored]
    private bool _useGravity = true;

    [Authored]
    private float _drag;

    [Authored]
    private float _angularDrag = 0.05f;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _sleepRequested;

    internal readonly List<Collider> Colliders = new();
    internal readonly List<Joint> Joints = new();
    internal PhysicsWorld? World;
    internal JBody? Body;
    internal int SyncedVersion = -1;
    internal int Depth;
    internal bool MassQueued;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal Quaternion MoveRotationTarget;
    internal bool MoveTargetFromTransform;
    internal bool HasStepStart;
    internal Vector3 StepStartPosition;
    internal Quaternion StepStartRotation;

    // The transform's pose before and after the last step, for drawing in between. DrawFromStep is the step
    // that took the start pose; DrawValid is set once a whole step has been seen since the body joined.
    internal Vector3 DrawFromPosition;
    internal Quaternion DrawFromRotation = Quaternion.Identity;
    internal Vector3 DrawToPosition;
    internal Quaternion DrawToRotation = Quaternion.Identity;
    internal int DrawFromStep = -1;
    internal bool DrawValid;
    private long _drawFrame = -1;
    private int _drawVersion;
    private DrawPoseKind _drawKind;
    private Matrix4x4 _drawCorrection;

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Diagnostics.Log.Warning($"Rigidbody '{Name}': mass {value} is not positive and finite; kept {_mass}");
                return;
            }

            _mass = value;
            World?.MarkMassDirty(this);
        }
    }

    /// <summary>A kinematic body is moved by its transform (or <see cref="MovePosition"/>), not by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (!value)
            {
                // A pending kinematic move must not pin a body that now falls freely.
                HasMoveTarget = false;
                MoveTargetFromTransform = false;
                HasStepStart = false;
            }

            if (Body != null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = default;
                    Body.AngularVelocity = default;
                }

                SyncedVersion = -1;
                World?.MarkMassDirty(this);
                Body.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Linear drag per second (0 = none): velocity shrinks by 1 / (1 + drag · dt) each step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = float.IsFinite(value) && value >= 0f ? value : 0f;
            ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) && value >= 0f ? value : 0.05f;
            ApplyDamping();
        }
    }

    public Vector3 Velocity
    {
        get => Body != null ? JConv.ToN(Body.Velocity) : _velocity;
        set
        {
            if (!MathEx.IsFinite(value))
            {
                Diagnostics.Log.Warning($"Rigidbody '{Name}': non-finite velocity {value} ignored");
                return;
            }

            _velocity = value;
            if (Body != null && !_isKinematic)
            {
                Body.Velocity = JConv.ToJ(value);
                Body.SetActivationState(true);
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body != null ? JConv.ToN(Body.AngularVelocity) : _angularVelocity;
        set
        {
            if (!MathEx.IsFinite(value))
            {
                Diagnostics.Log.Warning($"Rigidbody '{Name}': non-finite angular velocity {value} ignored");
                return;
            }

            _angularVelocity = value;
            if (Body != null && !_isKinematic)
            {
                Body.AngularVelocity = JConv.ToJ(value);
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>World position of the body (its object's origin).</summary>
    public Vector3 Position
    {
        get => Body != null ? JConv.ToN(Body.Position) : Transform.Position;
        set
        {
            if (!MathEx.IsFinite(value))
            {
                Diagnostics.Log.Warning($"Rigidbody '{Name}': non-finite position {value} ignored");
                return;
            }

            Transform.Position = value;
        }
    }

    public Quaternion Rotation
    {
        get => Body != null ? JConv.ToN(Body.Orientation) : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>True while the body rests and is skipped by the solver.</summary>
    public bool IsSleeping => Body != null ? !Body.IsActive : _sleepRequested;

    /// <summary>The colliders that currently move with this body.</summary>
    public IReadOnlyList<Collider> AttachedColliders
    {
        get
        {
            World?.Flush();
            return Colliders;
        }
    }

    public void Sleep()
    {
        _sleepRequested = true;
        Body?.SetActivationState(false);
    }

    public void WakeUp()
    {
        _sleepRequested = false;
        Body?.SetActivationState(true);
    }

    /// <summary>Adds a force (see <see cref="ForceMode"/>); kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathEx.IsFinite(force))
        {
            Diagnostics.Log.Warning($"Rigidbody '{Name}': non-finite force {force} ignored");
            return;
        }

        if (_isKinematic)
        {
            return;
        }

        if (Body == null)
        {
            // Not simulated yet: fold instant changes into the velocity it will start with.
            if (mode == ForceMode.VelocityChange)
            {
                _velocity += force;
            }
            else if (mode == ForceMode.Impulse)
            {
                _velocity += force / _mass;
            }

            return;
        }

        // Forces act over one fixed step; applying them as that step's velocity change makes them take
        // effect in the very next step (the library would otherwise wait one more).
        var dv = mode switch
        {
            ForceMode.Force => force / _mass * Timing.Time.FixedDeltaTime,
            ForceMode.Acceleration => force * Timing.Time.FixedDeltaTime,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        Body.Velocity = JConv.ToJ(JConv.ToN(Body.Velocity) + dv);
        Body.SetActivationState(true);
    }

    /// <summary>Adds a force at a world position, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!MathEx.IsFinite(force) || !MathEx.IsFinite(position))
        {
            Diagnostics.Log.Warning($"Rigidbody '{Name}': non-finite force {force} at {position} ignored");
            return;
        }

        if (_isKinematic || Body == null)
        {
            AddForce(force, mode);
            return;
        }

        var impulse = mode switch
        {
            ForceMode.Force => force * Timing.Time.FixedDeltaTime,
            ForceMode.Acceleration => force * _mass * Timing.Time.FixedDeltaTime,
            ForceMode.Impulse => force,
            _ => force * _mass,
        };
        var i = JConv.ToJ(impulse);
        var p = JConv.ToJ(position);
        Body.ApplyImpulse(in i, in p);
    }

    /// <summary>Adds a torque (world space); Impulse and VelocityChange change the angular velocity at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!MathEx.IsFinite(torque))
        {
            Diagnostics.Log.Warning($"Rigidbody '{Name}': non-finite torque {torque} ignored");
            return;
        }

        if (_isKinematic || Body == null)
        {
            if (Body == null && mode == ForceMode.VelocityChange)
            {
                _angularVelocity += torque;
            }

            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                Body.AngularVelocity = JConv.ToJ(JConv.ToN(Body.AngularVelocity) + WorldInverseInertia(torque * Timing.Time.FixedDeltaTime));
                Body.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                Body.AngularVelocity = JConv.ToJ(JConv.ToN(Body.AngularVelocity) + torque * Timing.Time.FixedDeltaTime);
                Body.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                Body.AngularVelocity = JConv.ToJ(JConv.ToN(Body.AngularVelocity) + WorldInverseInertia(torque));
                Body.SetActivationState(true);
                break;
            default:
                Body.AngularVelocity = JConv.ToJ(JConv.ToN(Body.AngularVelocity) + torque);
                Body.SetActivationState(true);
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>: nothing beyond <paramref name="radius"/>
    /// (0 = no limit), otherwise a force of <paramref name="explosionForce"/> fading linearly to 0 at the radius,
    /// directed from a centre moved down by <paramref name="upwardsModifier"/> (which makes things lift).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !MathEx.IsFinite(explosionPosition) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier))
        {
            Diagnostics.Log.Warning($"Rigidbody '{Name}': explosion with non-finite values ignored");
            return;
        }

        var centre = Position;
        var distance = Vector3.Distance(centre, explosionPosition);
        if (radius > 0f && distance > radius)
        {
            return;
        }

        var falloff = radius > 0f ? 1f - distance / radius : 1f;
        var origin = explosionPosition - MathEx.Up * upwardsModifier;
        var dir = MathEx.NormalizeSafe(centre - origin, MathEx.Up);
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> over the next fixed step, pushing what is in the way;
    /// a dynamic body is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position) => MovePose(position, Rotation);

    public void MoveRotation(Quaternion rotation) => MovePose(HasMoveTarget ? MoveTarget : Position, rotation);

    private void MovePose(Vector3 position, Quaternion rotation)
    {
        if (!MathEx.IsFinite(position) || !MathEx.IsFinite(rotation))
        {
            Diagnostics.Log.Warning($"Rigidbody '{Name}': non-finite target pose ignored");
            return;
        }

        if (!_isKinematic || Body == null)
        {
            Transform.SetPositionAndRotation(position, rotation);
            return;
        }

        HasMoveTarget = true;
        MoveTargetFromTransform = false;
        MoveTarget = position;
        MoveRotationTarget = Quaternion.Normalize(rotation);
    }

    /// <summary>
    /// Builds the shapes of this switched-off body's colliders now, so that switching it on later only attaches
    /// them: for pooled objects, made ahead and switched on in a busy frame. Does nothing while the body is on.
    /// </summary>
    public void Prepare()
    {
        if (World == null && !IsDestroyed)
        {
            PhysicsWorld.Of(GameObject)?.Prepare(this);
        }
    }

    protected internal override void OnEnable()
    {
        Transform.DrawPoseSource = this;
        PhysicsWorld.Of(GameObject)?.Register(this);
    }

    protected internal override void OnDisable()
    {
        LeaveDrawing();
        World?.Unregister(this, park: true);
    }

    protected internal override void OnDestroy()
    {
        LeaveDrawing();
        World?.Unregister(this);
    }

    /// <summary>
    /// Where this body is seen this frame: between the poses before and after the last step, by the fraction of a
    /// step that has run since. A transform moved by code since that step (a teleport, a pooled object placed
    /// again) is drawn where it is, so nothing smears from its old place.
    /// </summary>
    DrawPoseKind IDrawPoseSource.GetDrawCorrection(out Matrix4x4 correction)
    {
        // A body waiting for its first step (a piece just cut off) still counts: it may carry its twin's poses.
        if (_isKinematic || World == null)
        {
            correction = Matrix4x4.Identity;
            return DrawPoseKind.Inherit;
        }

        var tr = Transform;
        var frame = Timing.Time.FrameCount;
        if (_drawFrame != frame || _drawVersion != tr.Version)
        {
            _drawFrame = frame;
            _drawVersion = tr.Version;
            _drawKind = ComputeDrawCorrection(tr, out _drawCorrection);
        }

        correction = _drawCorrection;
        return _drawKind;
    }

    /// <summary>
    /// A copy made of a moving body (the other piece of a cut) is drawn as its twin is until its first step, or it
    /// would show a step ahead of the twin it was cut from. Ignored when the copy does not stand where the twin does.
    /// </summary>
    internal void ContinueDrawPoseOf(Rigidbody twin)
    {
        if (!twin.DrawValid || twin._isKinematic)
        {
            return;
        }

        DrawFromPosition = twin.DrawFromPosition;
        DrawFromRotation = twin.DrawFromRotation;
        DrawToPosition = twin.DrawToPosition;
        DrawToRotation = twin.DrawToRotation;
        DrawValid = true;
        ForgetDrawPose();
    }

    /// <summary>Called after every step that wrote the transform: the pose drawn last frame is out of date.</summary>
    internal void ForgetDrawPose() => _drawFrame = -1;

    private DrawPoseKind ComputeDrawCorrection(Transform tr, out Matrix4x4 correction)
    {
        correction = Matrix4x4.Identity;
        if (!DrawValid)
        {
            return DrawPoseKind.Real;
        }

        var pos = tr.Position;
        var rot = tr.Rotation;
        if (Vector3.DistanceSquared(pos, DrawToPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, DrawToRotation)) < 1f - 1e-6f)
        {
            return DrawPoseKind.Real;
        }

        var a = Timing.Time.FixedStepFraction;
        if (a >= 1f || (DrawFromPosition == DrawToPosition && DrawFromRotation == DrawToRotation))
        {
            return DrawPoseKind.Real;
        }

        var drawPos = Vector3.Lerp(DrawFromPosition, DrawToPosition, a);
        var drawRot = Quaternion.Normalize(Quaternion.Slerp(DrawFromRotation, DrawToRotation, a));

        // Take off the real rigid pose, put on the drawn one; scale and everything below the body ride along.
        var turn = Quaternion.Concatenate(Quaternion.Conjugate(rot), drawRot);
        correction = Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(drawPos);
        return DrawPoseKind.Corrected;
    }

    private void LeaveDrawing()
    {
        DrawValid = false;
        if (Transform.DrawPoseSource == this)
        {
            Transform.DrawPoseSource = null;
        }
    }

    /// <summary>Copies the stored settings into a freshly created simulation body.</summary>
    internal void ApplySettings(JBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        if (!_isKinematic)
        {
            body.Velocity = JConv.ToJ(_velocity);
            body.AngularVelocity = JConv.ToJ(_angularVelocity);
        }

        Body = body;
        ApplyDamping();
        if (_sleepRequested)
        {
            body.SetActivationState(false);
        }
    }

    /// <summary>Remembers the simulated velocities before the body leaves the world, so it resumes with them.</summary>
    internal void KeepMotion()
    {
        if (Body == null)
        {
            return;
        }

        _velocity = JConv.ToN(Body.Velocity);
        _angularVelocity = JConv.ToN(Body.AngularVelocity);
    }

    private Vector3 WorldInverseInertia(Vector3 torque)
    {
        // Inverse inertia is kept in body space: rotate in, apply, rotate out.
        var q = JConv.ToN(Body!.Orientation);
        var local = Vector3.Transform(torque, Quaternion.Conjugate(q));
        var inv = Body.InverseInertia;
        var jl = JConv.ToJ(local);
        var w = Jitter2.LinearMath.JVector.Transform(in jl, in inv);
        return Vector3.Transform(JConv.ToN(w), q);
    }

    private void ApplyDamping()
    {
        if (Body == null)
        {
            return;
        }

        var dt = Timing.Time.FixedDeltaTime;
        var lin = _drag * dt / (1f + _drag * dt);
        var ang = _angularDrag * dt / (1f + _angularDrag * dt);
        Body.Damping = (MathEx.Clamp01(lin), MathEx.Clamp01(ang));
    }
}
