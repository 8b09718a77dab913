using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Kirvane.Engine.Physics;

/// <summary>
/// Puts tree candidates in the order their shapes were made. The physics library's broad-phase tree is shaped by a
/// random generator of its own that no seed reaches, so the same query in two runs lists the same shapes in a
/// different order; whatever takes the first hit (a trigger's enter callbacks, a sweep's ties, the character's
/// slide) would then differ between two runs of the same seed.
/// </summary>
internal static class ProxyOrder
{
    // One delegate for every sort: sorting with a comparer object would make a new delegate per call.
    private static readonly Comparison<IDynamicTreeProxy> ByShape = (x, y) => Key(x).CompareTo(Key(y));

    public static void Sort(IDynamicTreeProxy[] items, int count)
    {
        if (count > 1)
        {
            items.AsSpan(0, count).Sort(ByShape);
        }
    }

    private static ulong Key(IDynamicTreeProxy? p) => p is RigidBodyShape s ? s.ShapeId : ulong.MaxValue;
}
