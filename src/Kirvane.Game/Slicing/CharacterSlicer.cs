using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Slicing;

namespace Kirvane.Game.Slicing;

/// <summary>A skinned character: each side keeps the bones, bodies, colliders and joints that lie on it.</summary>
public class CharacterSlicer : BaseSlicer
{
    public RagdollObject? ragdollObject;

    public RagdollObject? GetRagdollObject => ragdollObject;

    protected override SliceComponentManager CreateComponentManager(SceneObject target, Plane plane, List<Collider> colliders) =>
        new CharacterComponentManager(target, plane, colliders);
}
