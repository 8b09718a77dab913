using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// Base of everything that can be cut in two by a plane. <see cref="Slice"/> asks the data-preparation hook for a
/// component manager, cuts every renderer the adapter hook offers (on a worker thread when
/// <see cref="Asynchronous"/> is set) and, on the main thread, makes the positive side a copy of this object,
/// gives both sides their meshes, lets the manager move the colliders and bodies, and calls
/// <see cref="OnSliceFinished"/> and the request's callback. The negative side is this object itself.
/// </summary>
public abstract class SliceableObject : Behaviour
{
    // Meshes already reported as open, by name: pieces keep their mesh's name, so one warning per asset.
    private static readonly HashSet<string> OpenMeshesReported = new(StringComparer.Ordinal);

    // Main thread scratch of Complete: the pooled meshes the pieces stopped drawing, and the holder scan.
    private static readonly List<Mesh> Replaced = new();
    private static readonly List<Renderer> HolderRenderers = new();
    private static readonly List<MeshCollider> HolderColliders = new();
    private static readonly List<Renderer> StartRenderers = new();

    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _copyRenderers = new();
    private bool[] _handled = [];
    private SliceJob? _inFlight;

    /// <summary>Cut the geometry on a worker thread and complete in a later frame.</summary>
    public bool Asynchronous;

    /// <summary>Material of the new cut faces (a renderer without one uses its own first material).</summary>
    public Material? DefaultCutMaterial;

    /// <summary>True between an asynchronous request and its completion; further requests are refused meanwhile.</summary>
    public bool IsSlicing => _inFlight != null;

    /// <summary>The meshes this object may be cut into get their cutters and piece arrays ready before the first cut.</summary>
    protected internal override void Start()
    {
        base.Start();
        if (SliceSystem.Current is not { } system)
        {
            return;
        }

        // Shared scratch: every new piece starts here, and most are never cut again to need lists of their own.
        var renderers = StartRenderers;
        renderers.Clear();
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            system.Prepare(PieceMesh(r));
        }

        renderers.Clear();
    }

    /// <summary>
    /// Requests a cut by a world plane; the positive side lies along its normal. Returns false when the request
    /// was refused (no usable plane, a cut of this object still in flight, or the preparation hook declined);
    /// otherwise the outcome arrives through <see cref="OnSliceFinished"/> and <paramref name="onComplete"/> —
    /// before this returns for a synchronous object, in a later frame for an asynchronous one.
    /// </summary>
    public bool Slice(Plane plane, Action<SliceOutcome>? onComplete = null)
    {
        if (IsDestroyed || !SceneObject.Exists(GameObject))
        {
            return false;
        }

        if (!TryNormalize(plane, out plane))
        {
            Log.Warning($"slice: '{Name}' was asked to cut with a plane whose normal is zero or not finite");
            return false;
        }

        if (_inFlight != null)
        {
            // A second cut now would cut the meshes the first one is about to replace.
            return false;
        }

        var preparation = PrepareData(plane);
        if (preparation == null || preparation.ComponentManager is { Success: false })
        {
            return false;
        }

        if (!TryNormalize(preparation.Plane, out var cutPlane))
        {
            cutPlane = plane;
        }

        var system = SliceSystem.Current;
        var job = new SliceJob(this, preparation, cutPlane, onComplete);
        CollectItems(job);
        if (Asynchronous && job.Items.Count > 0 && system != null)
        {
            HoldPose(job);
            _inFlight = job;
            system.Start(job);
            return true;
        }

        if (system != null)
        {
            system.RunNow(job);
        }
        else
        {
            job.RunGeometry(new MeshCutter(), new MeshCutResult());
        }

        Complete(job, faulted: false);
        return true;
    }

    /// <summary>
    /// Called first, with the world plane. Return the plane and a component manager to go on, or null to abandon
    /// the cut silently. The default divides colliders with a <see cref="StaticComponentManager"/>.
    /// </summary>
    protected virtual SlicePreparation? PrepareData(Plane plane) =>
        new(plane, new StaticComponentManager(GameObject, plane, null));

    /// <summary>
    /// Called for every enabled renderer of the object and its children: the mesh to cut and an adapter that reads
    /// it, or null to leave the renderer whole (it then stays with the side its centre is on).
    /// </summary>
    protected virtual SliceMeshSource? GetAdapterAndMesh(Renderer renderer)
    {
        switch (renderer)
        {
            case SkinnedMeshRenderer skinned when skinned.SharedMesh != null:
                return new SliceMeshSource(skinned.SharedMesh, new SkinnedMeshAdapter(skinned));
            case MeshRenderer plain when plain.Mesh != null:
                return new SliceMeshSource(plain.Mesh, new MeshFilterAdapter(plain.Mesh, plain.GameObject));
            default:
                return null;
        }
    }

    /// <summary>Called on the main thread when the cut has finished, also when the plane missed the object.</summary>
    protected virtual void OnSliceFinished(SliceOutcome outcome)
    {
    }

    private void CollectItems(SliceJob job)
    {
        _renderers.Clear();
        GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }

            var source = GetAdapterAndMesh(r);
            if (source == null)
            {
                if (r is SkinnedMeshRenderer { SharedMesh: null } or MeshRenderer { Mesh: null })
                {
                    Log.Warning($"slice: renderer '{r.Name}' of '{Name}' has no mesh to cut");
                }

                continue;
            }

            var mesh = source.Mesh;
            if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
            {
                Log.Warning($"slice: renderer '{r.Name}' of '{Name}' has an empty mesh");
                continue;
            }

            var item = new SliceJob.Item(i, r, mesh, source.Adapter);
            mesh.BeginCutRead();
            source.Adapter.Fill(mesh, item.Input);
            item.MeshPlane = ToMeshSpace(job.Plane, source.Adapter.MeshToWorld);
            item.BindPoses = source.Adapter.BindPoses;
            var cut = CutMaterialFor(r);
            var subs = mesh.SubMeshCount;
            var reuse = subs >= 2 && r.Materials.Length == subs && ReferenceEquals(r.Materials[subs - 1], cut);
            item.Input.CapSubMesh = reuse ? subs - 1 : -1;
            item.NewCapSubMesh = !reuse;
            job.Items.Add(item);
        }
    }

    // The worker cuts the skins as they were posed at the request; an animator or a ragdoll may move the bones
    // before the completion, and pieces built in that later pose would not match their cut faces.
    private static void HoldPose(SliceJob job)
    {
        job.HeldPose.Clear();
        foreach (var item in job.Items)
        {
            if (item.Renderer is not SkinnedMeshRenderer skin)
            {
                continue;
            }

            foreach (var bone in skin.Bones)
            {
                if (bone != null)
                {
                    job.HeldPose.Add((bone, bone.LocalPosition, bone.LocalRotation, bone.LocalScale));
                }
            }
        }
    }

    private static void RestorePose(SliceJob job)
    {
        foreach (var (bone, position, rotation, scale) in job.HeldPose)
        {
            if (!bone.IsDestroyed)
            {
                bone.SetLocalPositionAndRotation(position, rotation);
                bone.LocalScale = scale;
            }
        }
    }

    private static bool WarnOpenOnce(string meshName)
    {
        lock (OpenMeshesReported)
        {
            return OpenMeshesReported.Add(meshName);
        }
    }

    private Material? CutMaterialFor(Renderer r) => DefaultCutMaterial ?? r.SharedMaterial;

    /// <summary>Main thread: builds the pieces from the finished geometry and reports the outcome.</summary>
    internal void Complete(SliceJob job, bool faulted)
    {
        try
        {
            CompleteJob(job, faulted);
        }
        finally
        {
            job.ReturnBuffers();
        }
    }

    private void CompleteJob(SliceJob job, bool faulted)
    {
        _inFlight = null;
        Replaced.Clear();

        // The geometry has run: what the adapters read from (private bakes) can go back for the next cut.
        foreach (var item in job.Items)
        {
            item.Adapter.Release();
            item.Source.EndCutRead();
        }

        if (IsDestroyed || !SceneObject.Exists(GameObject))
        {
            return;
        }

        var outcome = new SliceOutcome(GameObject, job.Plane);
        var sliced = false;
        foreach (var item in job.Items)
        {
            if (item.Error != null)
            {
                Log.Warning($"slice: mesh '{item.Source.Name}' of '{Name}' could not be cut: {item.Error}");
            }

            sliced |= item.Sliced && !faulted;
            if (item.OpenEdges && WarnOpenOnce(item.Source.Name))
            {
                Log.Warning($"slice: mesh '{item.Source.Name}' of '{Name}' has open edges; only the cut edges that close into loops were capped");
            }
        }

        if (sliced)
        {
            RestorePose(job);
            BuildPieces(job, outcome);
        }

        try
        {
            if (outcome.Sliced)
            {
                job.Preparation.ComponentManager?.OnSliceFinished(outcome);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"component manager of '{Name}'");
        }

        try
        {
            OnSliceFinished(outcome);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.OnSliceFinished");
        }

        try
        {
            job.Callback?.Invoke(outcome);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"slice completion of '{Name}'");
        }

        ReleaseReplaced(outcome.PositiveObject);
    }

    /// <summary>
    /// The pooled meshes the pieces no longer draw go back to the pool, once the component managers and listeners
    /// have moved the colliders over; one still held anywhere on either piece is left to the collector instead.
    /// </summary>
    private void ReleaseReplaced(SceneObject? copy)
    {
        foreach (var mesh in Replaced)
        {
            if (StillHeld(mesh, GameObject) || (copy != null && StillHeld(mesh, copy)))
            {
                mesh.KeepArrays();
            }
            else
            {
                mesh.ReleaseToPool();
            }
        }

        Replaced.Clear();
        Counters.Set("slicing.mesh_pool_hits", MeshArrayPool.Hits);
        Counters.Set("slicing.mesh_pool_misses", MeshArrayPool.Misses);
        Counters.Set("slicing.mesh_pool_released", MeshArrayPool.Released);
    }

    private static bool StillHeld(Mesh mesh, SceneObject root)
    {
        if (root.IsDestroyed)
        {
            return false;
        }

        HolderRenderers.Clear();
        root.GetComponentsInChildren(HolderRenderers, includeInactive: true);
        foreach (var r in HolderRenderers)
        {
            if (!r.IsDestroyed && ReferenceEquals(PieceMesh(r), mesh))
            {
                HolderRenderers.Clear();
                return true;
            }
        }

        HolderRenderers.Clear();
        HolderColliders.Clear();
        root.GetComponentsInChildren(HolderColliders, includeInactive: true);
        foreach (var c in HolderColliders)
        {
            if (!c.IsDestroyed && ReferenceEquals(c.SharedMesh, mesh))
            {
                HolderColliders.Clear();
                return true;
            }
        }

        HolderColliders.Clear();
        return false;
    }

    /// <summary>The mesh a renderer was given (not its per-frame skinned copy).</summary>
    internal static Mesh? PieceMesh(Renderer r) => r switch
    {
        MeshRenderer mr => mr.Mesh,
        SkinnedMeshRenderer sr => sr.SharedMesh,
        _ => null,
    };

    /// <summary>The side that keeps drawing a shared pooled mesh also becomes the one that releases it.</summary>
    private static void PassOwnership(Renderer from, Renderer? to)
    {
        if (to != null && PieceMesh(from) is { IsPooled: true } m && ReferenceEquals(m.PoolOwner, from) && ReferenceEquals(PieceMesh(to), m))
        {
            m.PoolOwner = to;
        }
    }

    private void BuildPieces(SliceJob job, SliceOutcome outcome)
    {
        var t = Transform;
        var copy = SceneObject.Instantiate(GameObject, t.Position, t.Rotation, t.Parent);
        outcome.PositiveObject = copy;
        outcome.Sliced = true;

        _renderers.Clear();
        GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
        _copyRenderers.Clear();
        copy.GetComponentsInChildren(_copyRenderers, includeInactive: true);
        if (_handled.Length < _renderers.Count)
        {
            _handled = new bool[_renderers.Count];
        }

        var handled = _handled;
        Array.Clear(handled, 0, _renderers.Count);
        foreach (var item in job.Items)
        {
            // Look the renderer up again: the tree may have changed while an asynchronous cut ran, and the copy
            // lists its renderers in the order the tree has now.
            var neg = item.Renderer;
            var index = _renderers.IndexOf(neg);
            if (index < 0 || neg.IsDestroyed)
            {
                continue;
            }

            var pos = index < _copyRenderers.Count ? _copyRenderers[index] : null;
            handled[index] = true;
            var entry = new SliceMeshItem(item.Source, neg, pos) { Sliced = item.Sliced };
            if (item.Sliced && item.Negative != null && item.Positive != null)
            {
                var old = PieceMesh(neg);
                ApplySide(item, neg, item.Negative);
                item.Negative.PoolOwner = neg;
                if (pos != null)
                {
                    ApplySide(item, pos, item.Positive);
                    item.Positive.PoolOwner = pos;
                }

                if (old is { IsPooled: true } && ReferenceEquals(old.PoolOwner, neg) && !Replaced.Contains(old))
                {
                    Replaced.Add(old);
                }

                entry.NegativeMesh = item.Negative;
                entry.PositiveMesh = item.Positive;
                entry.NegativeLoops = item.NegativeLoops;
                entry.PositiveLoops = item.PositiveLoops;
            }
            else
            {
                // Wholly on one side: that side keeps the renderer as it was, the other hides it.
                var onPositive = item.PositiveTriangles > 0 && item.NegativeTriangles == 0;
                if (onPositive)
                {
                    PassOwnership(neg, pos);
                }

                Hide(onPositive ? neg : pos);
            }

            outcome.MeshItems.Add(entry);
        }

        // Renderers nobody cut stay with the side their centre is on.
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (handled[i] || !r.IsActiveAndEnabled)
            {
                continue;
            }

            var onPositive = Plane.DotCoordinate(job.Plane, r.WorldBounds.Center) >= 0f;
            if (onPositive)
            {
                PassOwnership(r, i < _copyRenderers.Count ? _copyRenderers[i] : null);
            }

            Hide(onPositive ? r : (i < _copyRenderers.Count ? _copyRenderers[i] : null));
        }
    }

    private void ApplySide(SliceJob.Item item, Renderer renderer, Mesh mesh)
    {
        item.Adapter.Apply(renderer, mesh);
        var cut = CutMaterialFor(renderer);
        if (!item.NewCapSubMesh || cut == null)
        {
            return;
        }

        // The cap is the last sub-mesh; renderers with fewer materials than sub-meshes get it as the next one.
        var materials = new Material[mesh.SubMeshCount];
        var own = renderer.Materials;
        for (var i = 0; i < materials.Length - 1; i++)
        {
            materials[i] = i < own.Length ? own[i] : own.Length > 0 ? own[^1] : cut;
        }

        materials[^1] = cut;
        renderer.Materials = materials;
    }

    private static void Hide(Renderer? r)
    {
        if (r != null)
        {
            r.Enabled = false;
        }
    }

    private static bool TryNormalize(Plane plane, out Plane normalized)
    {
        var len = plane.Normal.Length();
        if (!float.IsFinite(len) || len < 1e-12f || !float.IsFinite(plane.D))
        {
            normalized = default;
            return false;
        }

        normalized = new Plane(plane.Normal / len, plane.D / len);
        return true;
    }

    /// <summary>A world plane in the space whose points map to world by <paramref name="meshToWorld"/>.</summary>
    internal static Plane ToMeshSpace(Plane world, Matrix4x4 meshToWorld)
    {
        // Row vectors: p_world = p_mesh · M, so n · p_world + d = Σ p_mesh[i] (n · row_i) + (n · row_4 + d).
        var n = world.Normal;
        var local = new Vector3(
            n.X * meshToWorld.M11 + n.Y * meshToWorld.M12 + n.Z * meshToWorld.M13,
            n.X * meshToWorld.M21 + n.Y * meshToWorld.M22 + n.Z * meshToWorld.M23,
            n.X * meshToWorld.M31 + n.Y * meshToWorld.M32 + n.Z * meshToWorld.M33);
        var d = n.X * meshToWorld.M41 + n.Y * meshToWorld.M42 + n.Z * meshToWorld.M43 + world.D;
        var len = local.Length();
        return len > 1e-20f && float.IsFinite(len) ? new Plane(local / len, d / len) : new Plane(local, d);
    }
}
