using System.Numerics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Slicing;

namespace Kirvane.Engine.Tests.Slicing;

/// <summary>A sliceable object that records the outcomes it is told about; characters use the character manager.</summary>
public sealed class TestSliceable : SliceableObject
{
    public bool Character;

    public readonly List<(SliceOutcome Outcome, int Thread, long Frame)> Finished = new();

    public CharacterComponentManager? LastCharacterManager { get; private set; }

    protected override SlicePreparation? PrepareData(Plane plane)
    {
        if (!Character)
        {
            return base.PrepareData(plane);
        }

        var colliders = GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
        LastCharacterManager = new CharacterComponentManager(GameObject, plane, colliders);
        return new SlicePreparation(plane, LastCharacterManager);
    }

    protected override void OnSliceFinished(SliceOutcome outcome) =>
        Finished.Add((outcome, Environment.CurrentManagedThreadId, Kirvane.Engine.Timing.Time.FrameCount));
}
