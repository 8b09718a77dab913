using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Game.Slicing.Aftermath;

/// <summary>
/// Moves a piece's body origin to the centre of its own mesh, so a half spins about its own middle rather than about
/// the middle of the whole object it came from. The view keeps its place in the world.
/// </summary>
public sealed class RigidbodyCenterFixer : SlicerModificator
{
    public Rigidbody? rb;

    /// <summary>The piece's visual (a child of the body's object).</summary>
    public MeshRenderer? view;

    public override void Init(BaseSlicer slicer) => slicer.OnAfterSlice += FixSliced;

    public void FixSliced(BaseSlicer negative, BaseSlicer positive)
    {
        FixRigidbody();
        var other = positive.GetModificator<RigidbodyCenterFixer>();
        if (other != null && !ReferenceEquals(other, this))
        {
            other.FixRigidbody();
        }
    }

    public void FixRigidbody()
    {
        if (!Component.Exists(rb) || !Component.Exists(view) || view!.Mesh == null || ReferenceEquals(view.Transform, rb!.Transform))
        {
            return;
        }

        var viewTransform = view.Transform;
        var centreWorld = viewTransform.TransformPoint(view.Mesh.Bounds.Center);
        var viewWorld = viewTransform.Position;
        rb.Transform.Position = centreWorld;
        rb.Position = centreWorld;
        viewTransform.Position = viewWorld;
    }
}
