using System.Numerics;
using Kirvane.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;
using JWorld = Jitter2.World;

namespace Kirvane.Engine.Physics;

/// <summary>
/// Base of joints between the <see cref="Rigidbody"/> on this object and <see cref="ConnectedBody"/> (null ties
/// it to the world). The joint is made from the pose both bodies have when it first enters the world:
/// <see cref="Anchor"/> and <see cref="Axis"/> are in this object's space. When either body leaves the world
/// (destroyed, disabled, cut away) the joint goes away with it and <see cref="IsBroken"/> turns true.
/// </summary>
public abstract class Joint : Component
{
    [Authored]
    private Rigidbody? _connectedBody;

    [Authored]
    private Vector3 _anchor;

    [Authored]
    private Vector3 _axis = Vector3.UnitX;

    private readonly List<JConstraint> _constraints = new();
    private Rigidbody? _own;
    private Rigidbody? _other;
    private PhysicsWorld? _world;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Rebuild();
        }
    }

    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Rebuild();
        }
    }

    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Rebuild();
        }
    }

    /// <summary>True while the joint holds its bodies together.</summary>
    public bool IsActive => _constraints.Count > 0;

    /// <summary>True once a body of the joint left the world; a broken joint is not rebuilt.</summary>
    public bool IsBroken { get; private set; }

    protected internal override void OnEnable()
    {
        _world = PhysicsWorld.Of(GameObject);
        _world?.Register(this);
    }

    protected internal override void OnDisable() => Release(broken: false);

    protected internal override void OnDestroy() => Release(broken: false);

    /// <summary>Makes the library constraints in world space; both bodies exist.</summary>
    internal abstract void Create(JWorld world, JBody body1, JBody body2, Vector3 anchor, Vector3 axis, List<JConstraint> into);

    /// <summary>Re-applies changed settings (while the joint exists).</summary>
    protected void Rebuild()
    {
        if (_constraints.Count == 0 || _world == null)
        {
            return;
        }

        RemoveConstraints();
        _world.MarkJointsDirty();
    }

    internal void TryBuild(PhysicsWorld world)
    {
        if (_constraints.Count > 0 || IsBroken || IsDestroyed || world != _world || PhysicsWorld.IsGoing(this))
        {
            return;
        }

        var own = GetComponent<Rigidbody>();
        if (own == null || own.Body == null || own.World != world)
        {
            return;
        }

        var other = _connectedBody;
        if (other != null && (other.IsDestroyed || other.Body == null || other.World != world))
        {
            if (other.IsDestroyed)
            {
                IsBroken = true;
            }

            return;
        }

        if (other == own)
        {
            Diagnostics.Log.Warning($"{GetType().Name} '{Name}': connected to its own body; ignored");
            IsBroken = true;
            return;
        }

        var anchor = Transform.TransformPoint(_anchor);
        var axis = Transform.TransformDirection(_axis);
        if (axis.LengthSquared() < 1e-10f || !Mathematics.MathEx.IsFinite(axis) || !Mathematics.MathEx.IsFinite(anchor))
        {
            Diagnostics.Log.Warning($"{GetType().Name} '{Name}': zero or non-finite axis/anchor; using the x axis at the origin of the object");
            axis = Vector3.UnitX;
            anchor = Transform.Position;
        }

        axis = Vector3.Normalize(axis);
        try
        {
            Create(world.J, own.Body, other?.Body ?? world.J.NullBody, anchor, axis, _constraints);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Diagnostics.Log.Warning($"{GetType().Name} '{Name}': could not be made ({e.Message})");
            RemoveConstraints();
            IsBroken = true;
            return;
        }

        _own = own;
        _other = other;
        own.Joints.Add(this);
        other?.Joints.Add(this);
    }

    /// <summary>Re-makes the joint in another world (its object moved to another scene).</summary>
    internal void MoveTo(PhysicsWorld world)
    {
        Release(broken: false);
        IsBroken = false;
        _world = world;
        world.Register(this);
    }

    internal bool Connects(Rigidbody a, Rigidbody b) => (_own == a && _other == b) || (_own == b && _other == a);

    /// <summary>One of the bodies left the world: the joint goes with it.</summary>
    internal void OnBodyGone() => Release(broken: true);

    private void Release(bool broken)
    {
        RemoveConstraints();
        _own?.Joints.Remove(this);
        _other?.Joints.Remove(this);
        _own = null;
        _other = null;
        if (broken)
        {
            IsBroken = true;
        }

        _world?.Unregister(this);
        if (!broken)
        {
            _world = null;
        }
    }

    private void RemoveConstraints()
    {
        if (_world != null && !_world.IsDisposed)
        {
            foreach (var c in _constraints)
            {
                if (c.IsValid)
                {
                    _world.J.Remove(c);
                }
            }
        }

        _constraints.Clear();
        _own?.Joints.Remove(this);
        _other?.Joints.Remove(this);
    }
}
