using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Slicing;

namespace Kirvane.Game.Slicing;

/// <summary>A rigid sliceable object: its colliders are divided between the two sides.</summary>
public class ObjectSlicer : BaseSlicer
{
    protected override SliceComponentManager CreateComponentManager(SceneObject target, Plane plane, List<Collider> colliders) =>
        new StaticComponentManager(target, plane, colliders);
}
