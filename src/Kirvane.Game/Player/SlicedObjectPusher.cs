using System.Numerics;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Player;

/// <summary>
/// A cut character's modificator that needs the player (its blade's last cut and its view): flings the two pieces
/// along the blade's path, 60 degrees apart in the plane facing the player.
/// </summary>
public sealed class SlicedObjectPusher : SlicerModificator
{
    public RagdollObject? ragdollObject;
    public float velocityMagnitude = 4f;
    public bool velocityOverrided;
    public Vector3 newVelocity;

    public RagdollObject? RagdollObject => ragdollObject;

    public float VelocityMagnitude => velocityMagnitude;

    public override void Init(BaseSlicer slicer) => slicer.OnAfterSlice += PushSlicedObjects;

    /// <summary>Uses <paramref name="velocity"/> for every cut until <see cref="SetDefaultVelocity"/>.</summary>
    public void OverrideVelocity(Vector3 velocity)
    {
        velocityOverrided = true;
        newVelocity = velocity;
    }

    public void SetDefaultVelocity() => velocityOverrided = false;

    public void PushSlicedObjects(BaseSlicer negative, BaseSlicer positive)
    {
        var v = velocityOverrided ? newVelocity : CutDirection() * velocityMagnitude;
        var axis = PlayerCamera.I is { } cam ? cam.Forward : MathEx.Forward;
        Push(ragdollObject, Vector3.Transform(v, MathEx.AngleAxis(-30f, axis)));
        var other = positive.GetModificator<SlicedObjectPusher>();
        if (other != null && !ReferenceEquals(other, this))
        {
            Push(other.ragdollObject, Vector3.Transform(v, MathEx.AngleAxis(30f, axis)));
        }
    }

    private static void Push(RagdollObject? ragdoll, Vector3 velocity)
    {
        if (ragdoll == null || ragdoll.IsDestroyed)
        {
            return;
        }

        if (ragdoll.IsEmpty())
        {
            ragdoll.GameObject.SetActive(false);
            return;
        }

        ragdoll.SetRagdollActive(true).SetVelocity(velocity);
    }

    private static Vector3 CutDirection() =>
        Player.I?.MainWeapon?.SlicesDetector is { } detector ? detector.GetLastSliceDirection() : MathEx.Left;
}
