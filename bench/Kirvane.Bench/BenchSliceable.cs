using System.Numerics;
using Kirvane.Engine.Slicing;

namespace Kirvane.Bench;

/// <summary>A character slicer for the benchmarks: character manager, remembers when its cut completed.</summary>
public sealed class BenchSliceable : SliceableObject
{
    public bool Done { get; private set; }

    public Kirvane.Engine.Core.SceneObject? Copy { get; private set; }

    protected override SlicePreparation? PrepareData(Plane plane)
    {
        Done = false;
        return new SlicePreparation(plane, new CharacterComponentManager(GameObject, plane, null));
    }

    protected override void OnSliceFinished(SliceOutcome outcome)
    {
        Done = true;
        Copy = outcome.PositiveObject;
    }
}
