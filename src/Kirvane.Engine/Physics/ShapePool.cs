using System.Numerics;
using Jitter2.LinearMath;

namespace Kirvane.Engine.Physics;

/// <summary>
/// Convex shapes left by destroyed colliders, by geometry, for the next collider of the same size: the pieces of a
/// cut copy their character's bones, so the shapes of the pieces that fade away fit the pieces of the next cut. A
/// shape taken back is placed and owned afresh, exactly as a new one of that geometry would be.
/// </summary>
internal sealed class ShapePool
{
    private readonly Dictionary<ConvexKey, Stack<ColliderShape>> _free = new();

    /// <summary>Shapes waiting (for tests).</summary>
    internal int Count { get; private set; }

    /// <summary>A shape of <paramref name="key"/>'s geometry for <paramref name="owner"/>, placed in its body's frame.</summary>
    public ColliderShape Take(Collider owner, ConvexKey key, JVector translation, Quaternion rotation)
    {
        if (_free.TryGetValue(key, out var stack) && stack.Count > 0)
        {
            Count--;
            var shape = stack.Pop();
            shape.Place(owner, translation, rotation);
            return shape;
        }

        return new ColliderShape(owner, key, translation, rotation);
    }

    /// <summary>Keeps a shape that no body carries any longer; others (a mesh's hull, a shape still on a body) are left alone.</summary>
    public void Return(ColliderShape shape)
    {
        if (shape.Key.Form == ConvexForm.None || shape.RigidBody != null)
        {
            return;
        }

        if (!_free.TryGetValue(shape.Key, out var stack))
        {
            stack = new Stack<ColliderShape>();
            _free.Add(shape.Key, stack);
        }

        shape.Release();
        stack.Push(shape);
        Count++;
    }
}
