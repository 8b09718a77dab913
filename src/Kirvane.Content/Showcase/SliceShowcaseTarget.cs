using System.Numerics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;

namespace Kirvane.Content.Showcase;

/// <summary>A prop or character of the slice showcase; characters divide their ragdoll, props their colliders.</summary>
public sealed class SliceShowcaseTarget : SliceableObject
{
    public bool Character;

    /// <summary>Which of the director's stations the piece belongs to.</summary>
    public int Station;

    protected override SlicePreparation? PrepareData(Plane plane)
    {
        var colliders = GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
        SliceComponentManager manager = Character
            ? new CharacterComponentManager(GameObject, plane, colliders)
            : new StaticComponentManager(GameObject, plane, colliders);
        return new SlicePreparation(plane, manager);
    }

    // A character's held weapon stays whole and goes with the side it is on.
    protected override SliceMeshSource? GetAdapterAndMesh(Renderer renderer) =>
        Character && renderer is not SkinnedMeshRenderer ? null : base.GetAdapterAndMesh(renderer);
}
