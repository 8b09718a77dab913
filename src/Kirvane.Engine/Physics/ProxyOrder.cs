using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Kirvane.Engine.Physics;

/// <summary>
/// Puts tree candidates in the order their shapes were made. The physics library's broad-phase tree is shaped by a
/// random generator of its own that no seed reaches, so the same query in two runs lists the same shapes in a
/// different order; whatever takes the first hit (a trigger's enter callbacks, a sweep's ties, the character's
/// slide) would then differ between two runs of the same seed.
/// </summary>
internal sealed class ProxyOrder : IComparer<IDynamicTreeProxy>
{
    private static readonly ProxyOrder Instance = new();

    public static void Sort(IDynamicTreeProxy[] items, int count)
    {
        if (count > 1)
        {
            Array.Sort(items, 0, count, Instance);
        }
    }

    public int Compare(IDynamicTreeProxy? x, IDynamicTreeProxy? y) => Key(x).CompareTo(Key(y));

    private static ulong Key(IDynamicTreeProxy? p) => p is RigidBodyShape s ? s.ShapeId : ulong.MaxValue;
}
