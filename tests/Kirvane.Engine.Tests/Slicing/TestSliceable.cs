/*
 * Gives the slicing tests an object to cut whose results they can read back. Slice calls
 * PrepareData, which picks the character or the default preparation, and OnSliceFinished later
 * appends the outcome to Finished.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;

namespace Kirvane.Engine.Tests.Slicing;

/// <summary>A sliceable object that records the outcomes it is told about; characters use the character manager.</summary>
public sealed class TestSliceable : SliceableObject
{
    /// <summary>
    /// Read when a cut is prepared, so it has to be set before Slice is called.
    /// </summary>
    public bool Character;

    /// <summary>
    /// Thread and frame are taken inside the callback, which lets tests prove where and when a cut
    /// completed.
    /// </summary>
    public readonly List<(SliceOutcome Outcome, int Thread, long Frame)> Finished = new();

    /// <summary>
    /// Null until a character cut has been prepared; each further one replaces it.
    /// </summary>
    public CharacterComponentManager? LastCharacterManager { get; private set; }

    /// <summary>A rigid crate to cut: the mesh drawn and as its convex collider, a body, and a cut-face material.</summary>
    public static (SceneObject Crate, TestSliceable Slicer) Crate(Mesh mesh, Vector3 position)
    {
        var crate = new SceneObject("crate");
        crate.Transform.Position = position;
        var mr = crate.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Materials = [new Material(ShaderKind.Lit, "wood")];
        var mc = crate.AddComponent<MeshCollider>();
        mc.Convex = true;
        mc.SharedMesh = mr.Mesh;
        crate.AddComponent<Rigidbody>();
        var slicer = crate.AddComponent<TestSliceable>();
        slicer.DefaultCutMaterial = new Material(ShaderKind.CutFace, "cut");
        return (crate, slicer);
    }

    protected override SlicePreparation? PrepareData(Plane plane)
    {
        if (!Character)
        {
            return base.PrepareData(plane);
        }

        // Inactive colliders are included so that disabled parts of the figure are assigned to a
        // side too.
        var colliders = GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
        LastCharacterManager = new CharacterComponentManager(GameObject, plane, colliders);
        return new SlicePreparation(plane, LastCharacterManager);
    }

    protected override void OnSliceFinished(SliceOutcome outcome) =>
        Finished.Add((outcome, Environment.CurrentManagedThreadId, Kirvane.Engine.Timing.Time.FrameCount));
}
