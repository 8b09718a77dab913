using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Kirvane.Content.Characters;

/// <summary>
/// Switches a character between animation and physics: while animated the bone bodies are kinematic and follow
/// the animator; <see cref="Drop"/> stops the animator and lets the bodies fall, keeping the motion they had.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    public CharacterRig? Rig;

    [NotCopied]
    public bool IsActive;

    // Bone positions after the last two animated frames (a drop inherits their motion).
    private Vector3[] _last = [];
    private Vector3[] _before = [];
    private float _lastDt;

    /// <summary>Lets the figure fall; <paramref name="impulse"/> (N·s) pushes the chest.</summary>
    public void Drop(Vector3 impulse = default)
    {
        if (Rig == null || IsActive)
        {
            return;
        }

        IsActive = true;
        if (Rig.Animator != null)
        {
            Rig.Animator.Enabled = false;
        }

        var bodies = Rig.RagdollBodies;
        for (var i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (!Component.Exists(rb))
            {
                continue;
            }

            // Carry on with the animation's motion, so a falling swing keeps its swing.
            var v = _last.Length == bodies.Length && _lastDt > 1e-4f ? (_last[i] - _before[i]) / _lastDt : Vector3.Zero;
            if (v.LengthSquared() > 64f)
            {
                v = Vector3.Normalize(v) * 8f;
            }

            rb.IsKinematic = false;
            rb.Velocity = v;
            rb.WakeUp();
        }

        var chest = Rig.GetBone(HumanBone.Chest)?.GetComponent<Rigidbody>();
        if (chest != null && impulse != Vector3.Zero)
        {
            chest.AddForce(impulse, ForceMode.Impulse);
        }
    }

    /// <summary>Back to animation: bodies kinematic again, the animator on (the pose snaps to the animator's).</summary>
    public void Restore()
    {
        if (Rig == null || !IsActive)
        {
            return;
        }

        IsActive = false;
        foreach (var rb in Rig.RagdollBodies)
        {
            if (Component.Exists(rb))
            {
                rb.IsKinematic = true;
            }
        }

        if (Rig.Animator != null)
        {
            Rig.Animator.Enabled = true;
        }
    }

    protected override void LateUpdate()
    {
        // Remember where the animated bones were, to hand their speed to the bodies on a drop.
        if (Rig == null || IsActive)
        {
            return;
        }

        var bodies = Rig.RagdollBodies;
        var first = _last.Length != bodies.Length;
        if (first)
        {
            ReturnHistory();
            _last = RentHistory(bodies.Length);
            _before = RentHistory(bodies.Length);
        }

        (_before, _last) = (_last, _before);
        for (var i = 0; i < bodies.Length; i++)
        {
            _last[i] = Component.Exists(bodies[i]) ? bodies[i].Transform.Position : _before[i];
        }

        if (first)
        {
            Array.Copy(_last, _before, _last.Length);
        }

        _lastDt = LocalTime.DeltaOf(GameObject);
    }

    /// <summary>The bone history goes back for the next figure with as many bodies.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReturnHistory();
    }

    // Figures come and go all through a level: their two history arrays go round instead of being made anew for
    // each (contents stale, written before they are read).
    private static readonly ArrayShelf<Vector3> Histories = new(keptPerLength: 64);

    private static Vector3[] RentHistory(int length) => Histories.Take(length);

    private void ReturnHistory()
    {
        Histories.Give(_last);
        Histories.Give(_before);
        _last = [];
        _before = [];
    }
}
