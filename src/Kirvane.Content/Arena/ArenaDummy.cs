using Kirvane.Engine.Animation;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Slicing;
using Kirvane.Game.Slicing;

namespace Kirvane.Content.Arena;

/// <summary>
/// A standing training dummy: it holds still while it is being cut, and its pieces drop the animation so the
/// ragdoll takes over. A cut dummy counts as a kill.
/// </summary>
public sealed class ArenaDummy : Behaviour
{
    public BaseSlicer? slicer;
    public Animator? animator;

    /// <summary>The volume the dummy stands in; the pieces fall as ragdolls, so it goes with the cut.</summary>
    public Kirvane.Engine.Physics.Collider? standing;
    public bool isDead;

    protected override void Awake()
    {
        if (slicer == null)
        {
            return;
        }

        slicer.OnBeforeSlice += Freeze;
        slicer.OnSliceComplete += OnSliceComplete;
        slicer.OnAfterSlice += OnAfterSlice;
    }

    private void Freeze()
    {
        if (Component.Exists(animator))
        {
            animator!.Speed = 0f;
        }
    }

    private void OnSliceComplete(SliceOutcome outcome)
    {
        // A missed plane leaves the dummy whole: it goes on standing.
        if (!outcome.Sliced && Component.Exists(animator))
        {
            animator!.Speed = 1f;
        }
    }

    private void OnAfterSlice(BaseSlicer negative, BaseSlicer positive)
    {
        if (!isDead)
        {
            isDead = true;
            Counters.Add("game.enemies_killed");
        }

        Drop(this);
        if (positive.GetComponent<ArenaDummy>() is { } other)
        {
            other.isDead = true;
            Drop(other);
        }
    }

    private static void Drop(ArenaDummy d)
    {
        if (Component.Exists(d.animator))
        {
            d.animator!.Enabled = false;
        }

        if (Component.Exists(d.standing))
        {
            SceneObject.Destroy(d.standing);
        }
    }
}
