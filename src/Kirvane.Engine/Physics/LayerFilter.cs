using Jitter2.Collision;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Physics;

/// <summary>
/// Decides which shape pairs may make contacts: never triggers, never colliders out of the world, never two
/// bodies held by a joint, and only layers that meet in the layer collision matrix. Read-only, so it is safe on the solver's worker threads.
/// </summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.IsTrigger || cb.IsTrigger || !ca.Registered || !cb.Registered)
        {
            return false;
        }

        if (ca.Host != null && ca.Host == cb.Host)
        {
            return false;
        }

        if (ca.Host != null && cb.Host != null && Jointed(ca.Host, cb.Host))
        {
            return false;
        }

        return Layers.Collide(ca.LayerCache, cb.LayerCache);
    }

    /// <summary>Bodies held by a joint never collide with each other (ragdoll limbs overlap at their sockets).</summary>
    private static bool Jointed(Rigidbody a, Rigidbody b)
    {
        var joints = a.Joints;
        for (var i = 0; i < joints.Count; i++)
        {
            if (joints[i].Connects(a, b))
            {
                return true;
            }
        }

        return false;
    }
}
