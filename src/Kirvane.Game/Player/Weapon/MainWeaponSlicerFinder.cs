/*
 * Sweeps a box along the flattened view, drops hits without a live slicer, enough priority or a
 * validator's consent, and turns the chosen collider's bounds centre into an aiming angle.
 * MainWeapon asks for it once its cooldown has passed; on false it may strike at the nearest enemy
 * instead. Each search reuses one hit buffer, so only the entries counted by the current sweep are
 * meaningful.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Player.Weapon;

/// <summary>Finds the katana's best target in a box swept in front of the player and aims a cut through it.</summary>
public sealed class MainWeaponSlicerFinder : Behaviour
{
    public const int MAX_HITS_COUNT = 20;

    public int slicersLayerMask = Physics.AllLayers;

    /// <summary>Half extents of the search box.</summary>
    public Vector3 boxSize = new(1.2f, 1.1f, 0.4f);

    private readonly RaycastHit[] hits = new RaycastHit[MAX_HITS_COUNT];

    public bool TryCalculateAttackAngle(Vector3 centerPosition, float distance, int minPriority, out float angle)
    {
        angle = 0f;
        var view = ViewRotation();
        var f = KatanaGeometry.FlatForward(view);
        var n = Physics.BoxCastNonAlloc(centerPosition, boxSize, f, hits, KatanaGeometry.WithoutPitch(view), distance, slicersLayerMask);
        if (n == 0)
        {
            return false;
        }

        var choice = new TargetChoice(minPriority);
        Collider? best = null;
        for (var i = 0; i < n; i++)
        {
            var col = hits[i].Collider;
            if (!Component.Exists(col) || !col.TryGetComponent<SliceableTrigger>(out var trigger) || trigger.Get is not { } slicer || !Component.Exists(slicer))
            {
                continue;
            }

            // With a live enemy MainWeapon passes 1, so priority 0 slicers cannot pre-empt the
            // fallback strike.
            if (slicer.priority < choice.MinPriority)
            {
                continue;
            }

            var validator = slicer.GetModificator<SliceValidator>();
            if (validator != null && !validator.ValidateSlice())
            {
                continue;
            }

            // A later accepted offer replaces the earlier collider.
            if (choice.Offer(i, slicer.priority, col.Bounds.Size))
            {
                best = col;
            }
        }

        if (best == null)
        {
            return false;
        }

        // A target directly to the right gives −90, which TargetSwipeAngle turns into −180 or 0, a
        // horizontal cut either way, before its repeat check.
        angle = KatanaGeometry.CalculateAngle(best.Bounds.Center, centerPosition, f);
        return true;
    }

    public float CalculateAngle(Vector3 targetPosition, Vector3 origin) =>
        KatanaGeometry.CalculateAngle(targetPosition, origin, KatanaGeometry.FlatForward(ViewRotation()));

    private Quaternion ViewRotation() => PlayerCamera.I is { } cam ? cam.Rotation : Transform.Rotation;
}
