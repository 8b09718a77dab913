using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh towards <see cref="Destination"/>: accelerates up to
/// <see cref="Speed"/>, turns at <see cref="AngularSpeed"/>, keeps <see cref="Radius"/> clear of other agents and
/// stops <see cref="StoppingDistance"/> short of the end. Time runs at the object's local clock. A destination
/// off the mesh or out of reach is replaced by the nearest reachable point.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float Speed = 3.5f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 120f;

    public float Acceleration = 8f;

    public float StoppingDistance;

    public float Radius = 0.5f;

    /// <summary>Height of the object's origin above the mesh.</summary>
    public float BaseOffset;

    public bool UpdateRotation = true;

    /// <summary>How strongly agents push apart when closer than their radii (0 = not at all).</summary>
    public float Separation = 1f;

    private readonly List<Vector3> _corners = new();
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _repath;
    private int _corner;
    private Vector3 _pathVelocity;

    /// <summary>When set the agent brakes to a halt and keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The agent's current velocity (path following plus separation).</summary>
    public Vector3 Velocity { get; private set; }

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>True once a path was found for the current destination.</summary>
    public bool HasPath => _corners.Count > 0;

    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>The path's corners (current position first).</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance
    {
        get
        {
            if (_corners.Count == 0)
            {
                return 0f;
            }

            var d = 0f;
            var p = Transform.Position;
            for (var i = _corner; i < _corners.Count; i++)
            {
                d += Flat(_corners[i] - p);
                p = _corners[i];
            }

            return d;
        }
    }

    /// <summary>True when the object stands on a navigation mesh.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            var w = NavWorld.Of(GameObject);
            var m = w?.MeshFor(Feet);
            return m != null && m.IsOnMesh(Feet);
        }
    }

    private Vector3 Feet => Transform.Position - new Vector3(0f, BaseOffset, 0f);

    /// <summary>Sets where to go; false for a non-finite point (kept as it was, with a warning).</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!MathEx.IsFinite(target))
        {
            Diagnostics.Log.Warning($"NavMeshAgent '{Name}': non-finite destination {target} ignored");
            return false;
        }

        if (_hasDestination && Vector3.DistanceSquared(target, _destination) < 1e-6f && !_repath && _corners.Count > 0)
        {
            return true;
        }

        _destination = target;
        _hasDestination = true;
        _repath = true;
        return true;
    }

    /// <summary>Drops the path; the agent brakes and waits for a new destination.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _hasDestination = false;
        _repath = false;
    }

    /// <summary>Places the agent at a point (snapped onto the mesh when one is near), keeping no velocity.</summary>
    public bool Warp(Vector3 position)
    {
        if (!MathEx.IsFinite(position))
        {
            return false;
        }

        var m = NavWorld.Of(GameObject)?.MeshFor(position);
        if (m != null && m.SamplePosition(position, 2f, out var on))
        {
            position = on;
        }

        Transform.Position = position + new Vector3(0f, BaseOffset, 0f);
        Velocity = Vector3.Zero;
        _pathVelocity = Vector3.Zero;
        _repath = _hasDestination;
        return true;
    }

    internal void InvalidatePath() => _repath = _hasDestination;

    protected internal override void OnEnable() => NavWorld.Of(GameObject)?.Agents.Add(this);

    protected internal override void OnDisable()
    {
        NavWorld.Of(GameObject)?.Agents.Remove(this);
        Velocity = Vector3.Zero;
        _pathVelocity = Vector3.Zero;
    }

    internal void Tick(NavWorld world, float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        var feet = Feet;
        var mesh = world.MeshFor(feet);
        if (mesh == null)
        {
            return;
        }

        if (_repath && _hasDestination)
        {
            _repath = false;
            PathStatus = mesh.FindPath(feet, _destination, _corners);
            _corner = _corners.Count > 1 ? 1 : 0;
        }

        var desired = Vector3.Zero;
        if (!IsStopped && _corners.Count > 0)
        {
            while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - feet) < 0.05f)
            {
                _corner++;
            }

            var remaining = RemainingDistance;

            // Near the end, an agent whose neighbour already stands closer to the goal counts as arrived; it
            // would otherwise keep pressing into that neighbour.
            var arrived = remaining <= StoppingDistance + 1e-3f || (remaining < Radius * 4f && CrowdedAtGoal(world));
            if (!arrived)
            {
                var to = _corners[_corner] - feet;
                to.Y = 0f;
                var dir = MathEx.NormalizeSafe(to);
                var speed = Speed;

                // Brake in time to stop at the stopping distance.
                var brake = Acceleration > 1e-3f ? MathF.Sqrt(2f * Acceleration * MathF.Max(remaining - StoppingDistance, 0f)) : speed;
                speed = MathF.Min(speed, brake);
                desired = dir * speed;
            }
        }

        var accel = Acceleration > 0f ? Acceleration : float.MaxValue;
        _pathVelocity = MathEx.MoveTowards(_pathVelocity, desired, accel * dt);
        if (!MathEx.IsFinite(_pathVelocity))
        {
            _pathVelocity = Vector3.Zero;
        }

        var next = feet + _pathVelocity * dt;
        if (!IsStopped && _corners.Count > 0 && _corner < _corners.Count)
        {
            // Do not overshoot the corner or the stopping point.
            var corner = _corners[_corner];
            var step = Flat(next - feet);
            var toCorner = Flat(corner - feet);
            if (_corner == _corners.Count - 1)
            {
                var stopAt = MathF.Max(toCorner - StoppingDistance, 0f);
                if (step > stopAt)
                {
                    next = feet + MathEx.NormalizeSafe(new Vector3(corner.X - feet.X, 0f, corner.Z - feet.Z)) * stopAt;
                    _pathVelocity = dt > 0f ? (next - feet) / dt : Vector3.Zero;
                }
            }
            else if (step >= toCorner)
            {
                _corner++;
            }
        }

        // Separation moves the agent on top of its path motion, so a group arriving together spreads out.
        var separation = SeparationFrom(world) * MathF.Max(Speed, 1f);
        next += separation * dt;
        Velocity = _pathVelocity + separation;

        var tri = mesh.FindTriangle(next);
        if (tri < 0)
        {
            next = mesh.ClosestPoint(next, out tri);
        }
        else
        {
            next = mesh.ClosestPoint(next, out _);
        }

        if (!MathEx.IsFinite(next))
        {
            return;
        }

        Transform.Position = next + new Vector3(0f, BaseOffset, 0f);
        var flatV = new Vector3(Velocity.X, 0f, Velocity.Z);
        if (UpdateRotation && flatV.LengthSquared() > 0.01f)
        {
            var want = MathF.Atan2(flatV.X, flatV.Z) * MathEx.Rad2Deg;
            var have = Transform.EulerAngles.Y;
            var maxTurn = AngularSpeed * dt;
            var turned = have + MathEx.Clamp(MathEx.DeltaAngle(have, want), -maxTurn, maxTurn);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turned * MathEx.Deg2Rad);
        }
    }

    private bool CrowdedAtGoal(NavWorld world)
    {
        var me = Transform.Position;
        var goal = _corners[^1];
        var mine = Flat(goal - me);
        var agents = world.Agents;
        for (var i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == this)
            {
                continue;
            }

            var op = other.Transform.Position;
            if (Flat(op - me) < (Radius + other.Radius) * 1.1f && Flat(goal - op) < mine)
            {
                return true;
            }
        }

        return false;
    }

    private Vector3 SeparationFrom(NavWorld world)
    {
        if (Separation <= 0f)
        {
            return Vector3.Zero;
        }

        var push = Vector3.Zero;
        var me = Transform.Position;
        var agents = world.Agents;
        for (var i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == this)
            {
                continue;
            }

            var d = me - other.Transform.Position;
            d.Y = 0f;
            var reach = Radius + other.Radius;
            var dist = d.Length();
            if (dist >= reach)
            {
                continue;
            }

            var away = dist > 1e-4f ? d / dist : ApartFromTwin(agents);
            push += away * ((reach - dist) / reach);
        }

        return push * Separation;
    }

    /// <summary>
    /// The way out for an agent standing exactly on another: a direction of its own, taken from its place in the
    /// world's list (golden-angle steps), so twins part in different directions and every run parts them alike.
    /// </summary>
    private Vector3 ApartFromTwin(List<NavMeshAgent> agents)
    {
        var index = agents.IndexOf(this);
        var angle = index * 2.3999632f;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
