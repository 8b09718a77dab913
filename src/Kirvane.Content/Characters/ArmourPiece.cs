using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Characters;

/// <summary>
/// A separate armour plate on a character (own mesh, parented to a bone). <see cref="Detach"/> knocks it loose as
/// its own falling body; <see cref="Reattach"/> puts it back on its bone.
/// </summary>
public sealed class ArmourPiece : Behaviour
{
    /// <summary>Mass of the plate once it falls off (kilograms).</summary>
    public float Mass = 2f;

    [NotCopied]
    public bool IsLoose;

    private Transform? _bone;
    private Vector3 _localPosition;
    private Quaternion _localRotation;

    /// <summary>Drops the plate from its bone, keeping where it is, with a push of <paramref name="impulse"/> (N·s).</summary>
    public Rigidbody? Detach(Vector3 impulse = default)
    {
        if (IsLoose || Transform.Parent == null)
        {
            return null;
        }

        IsLoose = true;
        _bone = Transform.Parent;
        _localPosition = Transform.LocalPosition;
        _localRotation = Transform.LocalRotation;
        Transform.SetParent(null, worldPositionStays: true);

        var box = GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        var mesh = GetComponent<MeshRenderer>()?.Mesh;
        if (mesh != null)
        {
            box.Center = mesh.Bounds.Center;
            box.Size = Vector3.Max(mesh.Bounds.Size, new Vector3(0.03f));
        }

        box.Enabled = true;
        var rb = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        rb.Mass = MathF.Max(0.2f, Mass);
        rb.IsKinematic = false;
        rb.AngularDrag = 0.4f;
        // The push as a starting velocity: it holds whether or not the body is in the world yet.
        rb.Velocity = impulse / rb.Mass;

        return rb;
    }

    /// <summary>Back on the bone it came from (a loose plate whose bone is gone stays where it lies).</summary>
    public void Reattach()
    {
        if (!IsLoose || _bone == null || _bone.IsDestroyed)
        {
            return;
        }

        IsLoose = false;
        var rb = GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.IsKinematic = true;
        }

        var box = GetComponent<BoxCollider>();
        if (box != null)
        {
            box.Enabled = false;
        }

        Transform.SetParent(_bone, worldPositionStays: false);
        Transform.SetLocalPositionAndRotation(_localPosition, _localRotation);
    }
}
