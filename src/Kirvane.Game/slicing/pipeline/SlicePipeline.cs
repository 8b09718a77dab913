using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;
using Zendrik.SDK.Core;

namespace Zendrik.Kirvane.SlicerTool;

/// <summary>
/// Runs one cut of a slicer: preparation, the geometry of every renderer (on a worker thread for asynchronous
/// objects), then on the main thread the positive copy, the new meshes, the component manager and the finished hook.
/// </summary>
public static class SlicePipeline
{
    private static readonly MeshCutter MainThreadCutter = new();

    private sealed class Job
    {
        public required Renderer Renderer;
        public required MeshCutInput Input;
        public required Plane LocalPlane;
        public readonly MeshCutResult Result = new();
        public Exception? Failure;
    }

    public static bool Request(BaseSlicer slicer, Plane worldPlane)
    {
        if (!Component.Exists(slicer) || !slicer.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        // The worker may still be reading this object's meshes; a second cut now would cut them twice.
        if (slicer.IsCutting)
        {
            return false;
        }

        var prep = slicer.PrepareData(worldPlane);
        if (prep?.ComponentManager is not { Success: true } manager)
        {
            return false;
        }

        var renderers = slicer.GameObject.GetComponentsInChildren<Renderer>();
        var jobs = new List<Job>(renderers.Count);
        foreach (var r in renderers)
        {
            if (r is not (MeshRenderer or SkinnedMeshRenderer))
            {
                continue;
            }

            var input = new MeshCutInput();
            if (!slicer.GetAdapterAndMesh(r, input))
            {
                continue;
            }

            input.CapSubMesh = ExistingCapSubMesh(r, slicer.defaultSliceMaterial, input.SubMeshCount);
            jobs.Add(new Job { Renderer = r, Input = input, LocalPlane = SliceAdapters.ToLocal(worldPlane, r.Transform.LocalToWorldMatrix) });
        }

        slicer.IsCutting = true;
        // Without a running frame loop nobody could finish a threaded cut, so it is cut here and now.
        if (!slicer.IsAsynchronous || EngineLoop.Current == null)
        {
            CutAll(jobs, MainThreadCutter);
            Complete(slicer, manager, jobs, worldPlane);
            return true;
        }

        var task = Task.Run(() => CutAll(jobs, new MeshCutter()));
        EngineLoop.Current.TrackWorkerJob(task);
        FrameRoutines.Run(AwaitCut(task, slicer, manager, jobs, worldPlane));

        return true;
    }

    private static IEnumerator AwaitCut(Task task, BaseSlicer slicer, SliceComponentManager manager, List<Job> jobs, Plane worldPlane)
    {
        // The result is shown in a later frame even when the worker was quicker than this frame.
        do
        {
            yield return null;
        }
        while (!task.IsCompleted);

        Complete(slicer, manager, jobs, worldPlane);
    }

    private static void CutAll(List<Job> jobs, MeshCutter cutter)
    {
        foreach (var j in jobs)
        {
            try
            {
                cutter.Cut(j.Input, j.LocalPlane, j.Result);
            }
            catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException)
            {
                j.Failure = e;
            }
        }
    }

    private static void Complete(BaseSlicer slicer, SliceComponentManager manager, List<Job> jobs, Plane worldPlane)
    {
        slicer.IsCutting = false;
        if (!Component.Exists(slicer))
        {
            return;
        }

        var outcome = new SliceOutcome { NegativeObject = slicer.GameObject };
        var any = false;
        foreach (var j in jobs)
        {
            if (j.Failure != null)
            {
                Log.Warning($"slice of '{slicer.Name}': renderer '{j.Renderer.Name}' could not be cut ({j.Failure.Message}); it stays whole");
            }

            any |= j.Failure == null && j.Result.Sliced && Component.Exists(j.Renderer);
        }

        if (any)
        {
            BuildSides(slicer, manager, jobs, worldPlane, outcome);
        }

        slicer.OnSliceFinished(outcome);
    }

    private static void BuildSides(BaseSlicer slicer, SliceComponentManager manager, List<Job> jobs, Plane worldPlane, SliceOutcome outcome)
    {
        var source = slicer.GameObject;
        var originals = source.GetComponentsInChildren<Renderer>(includeInactive: true);
        var t = source.Transform;
        var positive = CopyWithDisabled(source, t);
        positive.Name = source.Name;
        positive.Transform.LocalScale = t.LocalScale;
        var copies = positive.GetComponentsInChildren<Renderer>(includeInactive: true);

        foreach (var j in jobs)
        {
            var index = originals.IndexOf(j.Renderer);
            if (index < 0 || index >= copies.Count)
            {
                continue;
            }

            var neg = j.Renderer;
            var pos = copies[index];
            if (j.Failure != null || !j.Result.Sliced)
            {
                // The plane missed this part: it stays whole on the side it lies on.
                var onPositive = Plane.DotCoordinate(worldPlane, neg.WorldBounds.Center) > 0f;
                (onPositive ? neg : pos).Enabled = false;
                outcome.MeshItems.Add(new SliceMeshItem());
                continue;
            }

            var bindPoses = (neg as SkinnedMeshRenderer)?.SharedMesh?.BindPoses;
            Assign(neg, j.Result.Negative.ToMesh(neg.Name + " (cut)", bindPoses), j.Input, slicer.defaultSliceMaterial);
            Assign(pos, j.Result.Positive.ToMesh(neg.Name + " (cut)", bindPoses), j.Input, slicer.defaultSliceMaterial);
            outcome.MeshItems.Add(new SliceMeshItem
            {
                NegativeRenderer = neg,
                PositiveRenderer = pos,
                NegativeLoops = j.Result.Negative.CreateLoops(),
                PositiveLoops = j.Result.Positive.CreateLoops(),
            });
        }

        manager.OnSliceCompleted(source, positive, outcome.MeshItems);
        outcome.Sliced = true;
        outcome.PositiveObject = positive;
        Counters.Add("game.cuts");
    }

    /// <summary>
    /// Copies the object for the positive side. The copier cannot copy a switched-off behaviour yet (it sets the flag
    /// before the copy is attached), so those are switched on for the copy and off again on both sides.
    /// </summary>
    private static SceneObject CopyWithDisabled(SceneObject source, Transform t)
    {
        var behaviours = source.GetComponentsInChildren<Behaviour>(includeInactive: true);
        var off = new List<int>();
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (!behaviours[i].Enabled)
            {
                off.Add(i);
                behaviours[i].Enabled = true;
            }
        }

        var copy = SceneObject.Instantiate(source, t.Position, t.Rotation, t.Parent);
        var copied = copy.GetComponentsInChildren<Behaviour>(includeInactive: true);
        foreach (var i in off)
        {
            behaviours[i].Enabled = false;
            if (i < copied.Count)
            {
                copied[i].Enabled = false;
            }
        }

        return copy;
    }

    private static void Assign(Renderer renderer, Mesh mesh, MeshCutInput input, Material? capMaterial)
    {
        switch (renderer)
        {
            case MeshRenderer mr:
                mr.Mesh = mesh;
                break;
            case SkinnedMeshRenderer smr:
                smr.SharedMesh = mesh;
                break;
        }

        if (input.CapSubMesh >= 0 || mesh.SubMeshCount <= renderer.Materials.Length)
        {
            return;
        }

        // A first cut adds the cut-face sub-mesh; it gets the cut-face material.
        var materials = new Material[mesh.SubMeshCount];
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = i < renderer.Materials.Length ? renderer.Materials[i] : capMaterial ?? (renderer.Materials.Length > 0 ? renderer.Materials[^1] : new Material(ShaderKind.Lit, "cut face"));
        }

        renderer.Materials = materials;
    }

    /// <summary>A piece cut before already has a cut-face sub-mesh (its last one, drawn with the cut-face material).</summary>
    private static int ExistingCapSubMesh(Renderer r, Material? capMaterial, int subMeshCount)
    {
        var m = r.Materials;
        return capMaterial != null && m.Length > 1 && m.Length == subMeshCount && ReferenceEquals(m[^1], capMaterial) ? m.Length - 1 : -1;
    }
}
