/*
 * Keeps an object's pose as local position, rotation and scale plus a parent link, and works out
 * world values only when they are read. Writing a local value calls MarkDirty, which bumps Version
 * and marks the subtree stale; world getters call Refresh, which brings the ancestors up to date
 * first and then combines them with the local pose. World setters convert their value into the
 * parent's space and go through the local setters. SetParent keeps the parent link and the child
 * list in step, and tells the SceneObject only once both are final, so that it can update its
 * scene and activation.
 */
using System.Numerics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Core;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/>, local to its parent, with cached world values.
/// Left-handed, y up: <see cref="Forward"/> is +z, <see cref="Right"/> +x, <see cref="Up"/> +y.
/// </summary>
public sealed class Transform : Component
{
    // Most objects of a tree are leaves: they share this list, which is never changed, until they get a child.
    private static readonly List<Transform> NoChildren = new(0);

    /// <summary>
    /// May be the shared NoChildren list, so it has to be replaced by a list of its own before
    /// anything is added, as SetParent does.
    /// </summary>
    private List<Transform> _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    /// <summary>
    /// True while the three cached world values below are stale. A clean transform has only clean
    /// ancestors, because Refresh cleans the parent first and MarkDirty reaches the whole subtree.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Set by a physics body on this object while it is enabled: it knows where the object is seen between steps.</summary>
    internal IDrawPoseSource? DrawPoseSource;

    /// <summary>Bumped whenever this transform's world pose may have changed (own change or an ancestor's).</summary>
    public int Version { get; private set; }

    public Transform()
        : this(0)
    {
    }

    /// <param name="children">Children it is about to get (a copied object knows them up front).</param>
    internal Transform(int children) => _children = children > 0 ? new List<Transform>(children) : NoChildren;

    public Transform? Parent => _parent;

    public ListView<Transform> Children => new(_children);

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // A NaN or infinity stored here would spread into the world matrices of the whole
            // subtree, so the old value is kept.
            if (!MathEx.IsFinite(value))
            {
                Diagnostics.Log.Warning($"Transform '{Name}': non-finite local position {value} ignored");
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // A quaternion shorter than about 1e-6 has no usable direction, and normalizing a zero
            // one would give NaN.
            if (!MathEx.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Diagnostics.Log.Warning($"Transform '{Name}': invalid local rotation {value} ignored");
                return;
            }

            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            // Zero and negative scales are accepted. A zero axis makes the world matrix impossible
            // to invert, which WorldToLocalMatrix handles by returning identity.
            if (!MathEx.IsFinite(value))
            {
                Diagnostics.Log.Warning($"Transform '{Name}': non-finite local scale {value} ignored");
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            if (!MathEx.IsFinite(value))
            {
                Diagnostics.Log.Warning($"Transform '{Name}': non-finite position {value} ignored");
                return;
            }

            // With an unrotated parent at (10,0,0) of scale 2, setting world (14,0,0) stores local
            // (2,0,0).
            LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            if (!MathEx.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Diagnostics.Log.Warning($"Transform '{Name}': invalid rotation {value} ignored");
                return;
            }

            // World rotation is parent * local, so the parent's inverse goes on the left to solve
            // for local. The LocalRotation setter normalizes the result, which also covers the
            // root case.
            LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * Quaternion.Normalize(value);
        }
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.FromEuler(value);
    }

    /// <summary>World scale, exact for uniform scales and approximate under rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// The world matrix to draw with: <see cref="LocalToWorldMatrix"/>, except on and below a simulated body, which
    /// is seen between its last two physics steps so that it moves smoothly at any frame rate. For drawing only;
    /// game logic, queries and physics use the real pose.
    /// </summary>
    public Matrix4x4 DrawMatrix
    {
        // Walks up from this transform to the nearest source that answers Corrected or Real; any
        // other answer lets the search go on to the ancestors. Only one correction is applied, so
        // nested sources do not add up. It is multiplied on the right and therefore acts in world
        // space, after the real pose.
        get
        {
            var m = LocalToWorldMatrix;
            for (var t = this; t != null; t = t._parent)
            {
                if (t.DrawPoseSource is not { } source)
                {
                    continue;
                }

                var kind = source.GetDrawCorrection(out var correction);
                if (kind == DrawPoseKind.Corrected)
                {
                    return m * correction;
                }

                if (kind == DrawPoseKind.Real)
                {
                    return m;
                }
            }

            return m;
        }
    }

    /// <summary>
    /// Falls back to identity when the matrix cannot be inverted, for instance with a zero scale
    /// axis; the inverse point and vector methods then return their input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(MathEx.Forward, Rotation);
        set => Rotation = MathEx.LookRotation(value, MathEx.Up);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(MathEx.Right, Rotation);
        // The new rotation is built from the given direction alone, so any earlier turn about that
        // axis is lost. The Up setter works the same way.
        set => Rotation = MathEx.FromToRotation(MathEx.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(MathEx.Up, Rotation);
        set => Rotation = MathEx.FromToRotation(MathEx.Up, value);
    }

    /// <summary>
    /// Each setter checks its own value, so an invalid rotation still leaves a valid position
    /// applied. Two valid values raise Version twice.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Writes the fields directly so the subtree is marked once. Invalid parts keep their old value
    /// without a warning, and Version moves even then.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = MathEx.IsFinite(position) ? position : _localPosition;
        _localRotation = MathEx.IsFinite(rotation) && rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : _localRotation;
        MarkDirty();
    }

    /// <summary>
    /// Points take scale, rotation and translation; TransformDirection only rotates and so keeps
    /// the length; TransformVector scales and rotates but does not translate. The inverse methods
    /// pair up the same way.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    /// <summary>
    /// A local delta is rotated but not scaled, so its length is in world units even under a scaled
    /// parent.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathEx.FromEuler(eulerDegrees);
        if (worldSpace)
        {
            // The left factor is applied last, so this turns about the world axes; the other
            // branch multiplies on the right and turns about the object's own axes.
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    /// <summary>Turns so that forward points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, MathEx.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathEx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Changes the parent; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Nothing happens for the current parent: sibling order, Version and scene membership stay
        // as they are.
        if (parent == _parent)
        {
            return;
        }

        // A cycle would make the walks up the parent chain endless and Refresh recurse without
        // end.
        if (parent != null && (parent == this || parent.IsChildOf(this)))
        {
            Diagnostics.Log.Warning($"Transform '{Name}': cannot be parented under its own descendant '{parent.Name}'");
            return;
        }

        if (parent != null && parent.IsDestroyed)
        {
            Diagnostics.Log.Warning($"Transform '{Name}': cannot be parented under destroyed '{parent.Name}'");
            return;
        }

        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 lossy = default;
        // The world pose must be read before the links change, because the getters combine it from
        // the current parent. Without worldPositionStays the local values are kept and the object
        // moves with its new parent.
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            lossy = LossyScale;
        }

        _parent?._children.Remove(this);
        _parent = parent;
        if (parent != null)
        {
            // Adding to the shared list would give the same child to all leaf transforms.
            if (ReferenceEquals(parent._children, NoChildren))
            {
                parent._children = new List<Transform>();
            }

            parent._children.Add(this);
        }

        if (worldPositionStays)
        {
            if (parent == null)
            {
                // These writes skip the setters, so the subtree is marked once below, after all
                // three values are in place.
                _localPosition = pos;
                _localRotation = rot;
                _localScale = lossy;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                // World scale 6 under a parent scale of 3 becomes local 2. The division is per
                // axis, so it shares the approximation of LossyScale.
                _localScale = new Vector3(Div(lossy.X, ps.X), Div(lossy.Y, ps.Y), Div(lossy.Z, ps.Z));
            }
        }

        _dirty = false;
        // Marked stale before OnParentChanged, so whatever runs during the scene and activation
        // update reads the new pose.
        MarkDirty();
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// Under a parent axis scaled to almost zero the world scale is kept as the local one, avoiding
    /// an infinite or NaN result.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>True when this transform is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by name; "a/b" walks a path of direct children.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // A name without a slash matches direct children only. The first match at each level is
        // final: with two children "a" of which only the second has a "b", "a/b" gives null.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    /// <summary>Finds a descendant with this name anywhere below, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match under the
        // first child wins over a direct second child.
        foreach (var c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }

            var r = c.FindDeep(name);
            if (r != null)
            {
                return r;
            }
        }

        return null;
    }

    public int SiblingIndex => _parent == null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            return;
        }

        _parent._children.Remove(this);
        // The index counts positions after the removal: moving A in [A, B, C] to 5 clamps to 2 and
        // gives [B, C, A]. Poses do not depend on order, so nothing is marked dirty.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Leaves the local values as they are, so they become the world pose, and does not call
    /// OnParentChanged: scene roots and activation are left to the caller.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    /// <summary>
    /// One call raises Version by one on this transform and each descendant, whether or not they
    /// were already stale, so its cost grows with the size of the subtree.
    /// </summary>
    private void MarkDirty()
    {
        Version++;
        if (_dirty)
        {
            // Children of a dirty transform are dirty already, but their versions must move too.
            foreach (var c in _children)
            {
                c.MarkDirtyForced();
            }

            return;
        }

        _dirty = true;
        foreach (var c in _children)
        {
            c.MarkDirty();
        }
    }

    private void MarkDirtyForced()
    {
        Version++;
        _dirty = true;
        foreach (var c in _children)
        {
            c.MarkDirtyForced();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // Vectors are multiplied from the left here, so the matrix order reads as applied: scale,
        // rotate, translate, then the parent's matrix. Quaternions compose the other way round,
        // parent first.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _localToWorld = local * _parent._localToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            // Multiplies per axis and ignores rotation. Under a parent scaled (2,1,1), a unit
            // child turned 90 degrees about z reports (2,1,1), though it is really stretched along
            // its own y.
            _lossyScale = _parent._lossyScale * _localScale;
        }

        _dirty = false;
    }
}
