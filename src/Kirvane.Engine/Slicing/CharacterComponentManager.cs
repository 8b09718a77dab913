using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// Component manager for skinned characters. Each bone goes to the side that holds most of the skin weight bound
/// to it (a bone without skin: the side of its origin). On each piece the bones of the other side lose their
/// colliders, bodies and joints (and the bone objects themselves when nothing kept hangs below them); vertices
/// bound to such a bone are rebound to the nearest bone that stays (the body that takes over its joints, when it
/// joined kept bodies), re-expressed so they do not move. A piece
/// left without any bone keeps its geometry in the current pose as one rigid body. Each piece is thus a
/// consistent ragdoll. Colliders not on bones are divided as for rigid objects.
/// </summary>
public sealed class CharacterComponentManager : SliceComponentManager
{
    private const double PieceDensity = 1000.0;

    private readonly SceneObject _root;
    private readonly Plane _plane;
    private readonly HashSet<Collider>? _managed;
    private readonly Dictionary<Transform, bool> _boneSide = new(ReferenceEqualityComparer.Instance);

    // Scratch of the completion (main thread, one cut at a time): a cut of a character otherwise allocates a dozen
    // sets and lists sized by its bones.
    private static readonly List<SkinnedMeshRenderer> NegSkins = new(), PosSkins = new();
    private static readonly Dictionary<Transform, Transform> Counterpart = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<Component> Removed = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<Transform> NegKept = new(ReferenceEqualityComparer.Instance), PosKept = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<Transform> NegBones = new(ReferenceEqualityComparer.Instance), PosBones = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Rigidbody> NegBodies = new(), PosBodies = new();
    private static readonly List<Collider> NegColliders = new(), PosColliders = new();
    private static readonly Dictionary<Transform, (double Neg, double Pos)> Mass = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Transform, Transform> Holders = new(ReferenceEqualityComparer.Instance);
    private static readonly List<(Joint Joint, Transform Bone, Transform Lost)> Orphans = new();
    private static readonly Dictionary<int, int> HullIndex = new();
    private static readonly Mesh CarryBake = new("carried pose");
    private static Matrix4x4[] RebindMatrices = [];
    private static int[] RebindTargets = [];

    public CharacterComponentManager(SceneObject root, Plane plane, IReadOnlyList<Collider>? colliders)
    {
        _root = root;
        _plane = plane;
        _managed = colliders == null ? null : new HashSet<Collider>(colliders, ReferenceEqualityComparer.Instance);
    }

    /// <summary>True for a character: the object has a skinned renderer with bones.</summary>
    public override bool Success
    {
        get
        {
            if (!SceneObject.Exists(_root))
            {
                return false;
            }

            var skin = _root.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
            return skin != null && skin.Bones.Length > 0;
        }
    }

    /// <summary>After the cut: whether a bone of the cut object (negative side's transforms) went to the positive side.</summary>
    public bool TryGetBoneSide(Transform bone, out bool positive) => _boneSide.TryGetValue(bone, out positive);

    public override void OnSliceFinished(SliceOutcome outcome)
    {
        if (outcome.PositiveObject is not { } copy)
        {
            return;
        }

        var negSkins = NegSkins;
        var posSkins = PosSkins;
        negSkins.Clear();
        posSkins.Clear();
        SlicePieces.Pair(outcome.NegativeObject, copy, negSkins, posSkins);
        AssignBones(outcome, negSkins, posSkins);

        // The copy's bone for each original bone, through the renderers' bone arrays.
        var counterpart = Counterpart;
        counterpart.Clear();
        for (var i = 0; i < negSkins.Count && i < posSkins.Count; i++)
        {
            var a = negSkins[i].Bones;
            var b = posSkins[i].Bones;
            for (var k = 0; k < a.Length && k < b.Length; k++)
            {
                if (a[k] != null && b[k] != null)
                {
                    counterpart[a[k]] = b[k];
                }
            }
        }

        var removed = Removed;
        var negKept = NegKept;
        var posKept = PosKept;
        var negBones = NegBones;
        var posBones = PosBones;
        removed.Clear();
        negKept.Clear();
        posKept.Clear();
        negBones.Clear();
        posBones.Clear();
        foreach (var (bone, positive) in _boneSide)
        {
            negBones.Add(bone);
            if (!positive)
            {
                negKept.Add(bone);
            }

            if (counterpart.TryGetValue(bone, out var twin))
            {
                posBones.Add(twin);
                if (positive)
                {
                    posKept.Add(twin);
                }
            }
        }

        // Bodies of the copy start with the motion of the bodies they copy.
        var negBodies = NegBodies;
        var posBodies = PosBodies;
        negBodies.Clear();
        posBodies.Clear();
        SlicePieces.Pair(outcome.NegativeObject, copy, negBodies, posBodies);
        for (var i = 0; i < negBodies.Count && i < posBodies.Count; i++)
        {
            posBodies[i].Velocity = negBodies[i].Velocity;
            posBodies[i].AngularVelocity = negBodies[i].AngularVelocity;
            posBodies[i].ContinueDrawPoseOf(negBodies[i]);
        }

        // The copy's bodies and joints are made whole before its lost bones are taken off, as the pieces have always
        // fallen: building only the kept ones later changes how a legs piece whose hips went falls (its skin sank
        // into the floor). So a character copy still pays for the bodies it loses; a rigid copy does not.
        PhysicsWorld.Of(copy)?.Flush();
        DivideLooseColliders(outcome, copy, negBones, removed);
        var anyBody = outcome.NegativeObject.GetComponentInChildren<Rigidbody>(includeInactive: true);
        var hadBodies = anyBody != null;
        var debrisLayer = anyBody?.GameObject.Layer ?? 0;
        FinishPiece(negSkins, negBones, negKept, removed, hadBodies, debrisLayer);
        FinishPiece(posSkins, posBones, posKept, removed, hadBodies, debrisLayer);

        // Nothing of the pieces stays referenced from the scratch.
        negSkins.Clear();
        posSkins.Clear();
        counterpart.Clear();
        removed.Clear();
        negKept.Clear();
        posKept.Clear();
        negBones.Clear();
        posBones.Clear();
        negBodies.Clear();
        posBodies.Clear();
        Holders.Clear();
        NegColliders.Clear();
        PosColliders.Clear();
        Mass.Clear();
    }

    private void AssignBones(SliceOutcome outcome, List<SkinnedMeshRenderer> negSkins, List<SkinnedMeshRenderer> posSkins)
    {
        _boneSide.Clear();
        var mass = Mass;
        mass.Clear();
        foreach (var skin in negSkins)
        {
            foreach (var b in skin.Bones)
            {
                if (b != null && !mass.ContainsKey(b))
                {
                    mass[b] = (0, 0);
                }
            }
        }

        foreach (var item in outcome.MeshItems)
        {
            if (item.NegativeRenderer is not SkinnedMeshRenderer skin)
            {
                continue;
            }

            if (item.Sliced)
            {
                AddMass(mass, skin.Bones, item.NegativeMesh, positive: false);
                AddMass(mass, skin.Bones, item.PositiveMesh, positive: true);
            }
            else
            {
                // Whole on one side: the side whose renderer still draws.
                AddMass(mass, skin.Bones, skin.SharedMesh, positive: !skin.Enabled);
            }
        }

        // One table of the right size, not one regrown a step at a time for every bone.
        _boneSide.EnsureCapacity(mass.Count);
        foreach (var (bone, m) in mass)
        {
            _boneSide[bone] = m.Pos > m.Neg || (m.Pos == m.Neg && Plane.DotCoordinate(_plane, bone.Position) >= 0f);
        }

        mass.Clear();
    }

    private static void AddMass(Dictionary<Transform, (double Neg, double Pos)> mass, Transform[] bones, Mesh? mesh, bool positive)
    {
        if (mesh == null || !mesh.HasBoneWeights)
        {
            return;
        }

        var weights = mesh.BoneWeights;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var w = weights[i];
            Add(w.Bone0, w.Weight0);
            Add(w.Bone1, w.Weight1);
            Add(w.Bone2, w.Weight2);
            Add(w.Bone3, w.Weight3);
        }

        void Add(int bone, float weight)
        {
            if (weight <= 0f || (uint)bone >= (uint)bones.Length || bones[bone] == null)
            {
                return;
            }

            var m = mass[bones[bone]];
            mass[bones[bone]] = positive ? (m.Neg, m.Pos + weight) : (m.Neg + weight, m.Pos);
        }
    }

    private void DivideLooseColliders(SliceOutcome outcome, SceneObject copy, HashSet<Transform> bones, HashSet<Component> removed)
    {
        var neg = NegColliders;
        var pos = PosColliders;
        neg.Clear();
        pos.Clear();
        SlicePieces.Pair(outcome.NegativeObject, copy, neg, pos);
        for (var i = 0; i < neg.Count; i++)
        {
            var c = neg[i];
            if (bones.Contains(c.Transform) || (_managed != null && !_managed.Contains(c)))
            {
                continue;
            }

            SlicePieces.DivideCollider(outcome, c, i < pos.Count ? pos[i] : null, removed);
        }
    }

    private static void FinishPiece(List<SkinnedMeshRenderer> skins, HashSet<Transform> bones, HashSet<Transform> kept, HashSet<Component> removed, bool hadBodies, int debrisLayer)
    {
        // Physics of the bones that went to the other side.
        foreach (var bone in bones)
        {
            if (kept.Contains(bone))
            {
                continue;
            }

            var o = bone.GameObject;
            foreach (var c in o.Components)
            {
                if (c is Collider or Rigidbody or Joint)
                {
                    SlicePieces.Remove(c, removed);
                }
            }
        }

        var holders = JoinOrphans(bones, kept, removed);
        foreach (var skin in skins)
        {
            if (skin.SharedMesh is { } mesh && mesh.HasBoneWeights)
            {
                if (kept.Count > 0)
                {
                    Rebind(skin, mesh, kept, holders);
                }
                else
                {
                    MakeRigid(skin, mesh, hadBodies, debrisLayer);
                }
            }
        }

        // Bones that carry no body of their own (a hand, a foot) would hang in their last pose: one body on the
        // bone that holds them all carries them, the skin and whatever is attached to them.
        if (hadBodies && kept.Count > 0 && !HasBody(kept, removed))
        {
            CarryBones(skins, kept, debrisLayer);
        }

        // Bone objects with nothing kept below them go; ancestors of kept bones stay as plain transforms.
        foreach (var bone in bones)
        {
            if (!kept.Contains(bone) && !bone.IsDestroyed && !HoldsKept(bone, kept, skins))
            {
                var parent = bone.Parent;
                if (parent == null || kept.Contains(parent) || !bones.Contains(parent) || HoldsKept(parent, kept, skins))
                {
                    SceneObject.Destroy(bone.GameObject);
                }
            }
        }
    }

    private static bool HasBody(HashSet<Transform> kept, HashSet<Component> removed)
    {
        foreach (var bone in kept)
        {
            var body = bone.GameObject.GetComponent<Rigidbody>();
            if (body != null && !removed.Contains(body) && !body.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Puts a dynamic body on each topmost kept bone (two feet cut off together fall as two lumps, not as one
    /// with a collider bridging the gap), with a convex collider of the skin it carries as drawn now and a mass
    /// from that skin's enclosed volume.
    /// </summary>
    private static void CarryBones(List<SkinnedMeshRenderer> skins, HashSet<Transform> kept, int debrisLayer)
    {
        var roots = new Dictionary<Transform, (List<Vector3> Points, List<int> Tris)>(ReferenceEqualityComparer.Instance);
        foreach (var bone in kept)
        {
            if (bone.Parent == null || !kept.Contains(bone.Parent))
            {
                roots[bone] = (new List<Vector3>(), new List<int>());
            }
        }

        foreach (var skin in skins)
        {
            if (skin.SharedMesh is not { } mesh || !mesh.HasBoneWeights)
            {
                continue;
            }

            // Only the posed positions are read, right here: one grow-only bake serves every cut.
            var baked = CarryBake;
            skin.BakeMesh(baked);
            var toWorld = skin.Transform.LocalToWorldMatrix;
            var verts = baked.Vertices;
            var vertexCount = baked.VertexCount;
            var weights = mesh.BoneWeights;
            var bones = skin.Bones;
            var index = HullIndex;
            index.Clear();
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var t = mesh.GetIndices(s);
                for (var i = 0; i + 2 < t.Length; i += 3)
                {
                    if ((uint)t[i] >= (uint)vertexCount || (uint)t[i + 1] >= (uint)vertexCount || (uint)t[i + 2] >= (uint)vertexCount
                        || RootOf(bones, weights[t[i]].DominantBone, kept) is not { } root || !roots.TryGetValue(root, out var into))
                    {
                        continue;
                    }

                    var toRoot = toWorld * root.WorldToLocalMatrix;
                    for (var k = 0; k < 3; k++)
                    {
                        // Only drawn corners, each once: vertices the cut left unused would swell the hull.
                        if (!index.TryGetValue(t[i + k], out var at))
                        {
                            at = into.Points.Count;
                            index[t[i + k]] = at;
                            into.Points.Add(Vector3.Transform(verts[t[i + k]], toRoot));
                        }

                        into.Tris.Add(at);
                    }
                }
            }
        }

        foreach (var (root, (points, tris)) in roots)
        {
            if (points.Count < 4)
            {
                continue;
            }

            var hull = new Mesh(root.GameObject.Name + " (piece)") { Vertices = points.ToArray() };
            hull.SetTriangles(tris.ToArray(), 0);
            hull.RecalculateBounds();
            AddDebrisBody(root.GameObject, hull, debrisLayer);
        }
    }

    /// <summary>The topmost kept bone above (or at) the bone at <paramref name="index"/>.</summary>
    private static Transform? RootOf(Transform[] bones, int index, HashSet<Transform> kept)
    {
        if ((uint)index >= (uint)bones.Length || bones[index] is not { } bone || !kept.Contains(bone))
        {
            return null;
        }

        while (bone.Parent is { } parent && kept.Contains(parent))
        {
            bone = parent;
        }

        return bone;
    }

    /// <summary>Roughly flesh: a kilogram per litre, never so light that the solver flings it.</summary>
    /// <summary>Makes <paramref name="o"/> a loose rigid piece: a convex collider of <paramref name="hull"/> and a body weighed by its volume.</summary>
    private static void AddDebrisBody(SceneObject o, Mesh hull, int debrisLayer)
    {
        o.Layer = debrisLayer;
        var mc = o.AddComponent<MeshCollider>();
        mc.Convex = true;
        mc.SharedMesh = hull;
        o.AddComponent<Rigidbody>().Mass = PieceMass(Math.Abs(SlicePieces.Volume(hull)));
    }

    private static float PieceMass(double volume) => (float)Math.Clamp(volume * PieceDensity, 0.2, 200.0);

    /// <summary>
    /// Kept bodies whose joint held a body that went to the other side. A removed bone that joined several kept
    /// bodies (the hips between both thighs) would leave them tumbling apart, and whatever of its skin stays on this
    /// piece would ride one of them and swing out as a loose wedge. So the kept body nearest the removed bone holds
    /// its place: its own joint to it goes, the other orphans are jointed to it, and the removed bone's skin is
    /// rebound to it (see <see cref="Rebind"/>). Returns removed bone → holder.
    /// </summary>
    private static Dictionary<Transform, Transform> JoinOrphans(HashSet<Transform> bones, HashSet<Transform> kept, HashSet<Component> removed)
    {
        var holders = Holders;
        var orphans = Orphans;
        holders.Clear();
        orphans.Clear();
        foreach (var bone in kept)
        {
            foreach (var c in bone.GameObject.Components)
            {
                if (c is Joint { ConnectedBody: { } other } j && !kept.Contains(other.Transform) && bones.Contains(other.Transform))
                {
                    orphans.Add((j, bone, other.Transform));
                    if (!holders.TryGetValue(other.Transform, out var h)
                        || Vector3.DistanceSquared(bone.Position, other.Transform.Position) < Vector3.DistanceSquared(h.Position, other.Transform.Position))
                    {
                        holders[other.Transform] = bone;
                    }
                }
            }
        }

        foreach (var (joint, bone, lost) in orphans)
        {
            var holder = holders[lost];
            var body = holder.GameObject.GetComponent<Rigidbody>();
            if (ReferenceEquals(holder, bone) || body == null)
            {
                SlicePieces.Remove(joint, removed);
            }
            else
            {
                joint.ConnectedBody = body;
            }
        }

        orphans.Clear();
        return holders;
    }

    private static bool HoldsKept(Transform t, HashSet<Transform> kept, List<SkinnedMeshRenderer> skins)
    {
        if (kept.Contains(t))
        {
            return true;
        }

        foreach (var s in skins)
        {
            if (ReferenceEquals(s.Transform, t))
            {
                return true;
            }
        }

        foreach (var child in t.Children)
        {
            if (HoldsKept(child, kept, skins))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves weight from removed bones to the nearest kept bone, keeping every vertex where it is now.</summary>
    private static void Rebind(SkinnedMeshRenderer skin, Mesh mesh, HashSet<Transform> kept, Dictionary<Transform, Transform> holders)
    {
        var bones = skin.Bones;
        var count = Math.Min(bones.Length, mesh.BindPoses.Length);
        if (RebindTargets.Length < count)
        {
            RebindTargets = new int[count];
        }

        // Exactly one entry per bone: a bone index past them maps to itself.
        var target = RebindTargets.AsSpan(0, count);
        var any = false;
        for (var b = 0; b < count; b++)
        {
            target[b] = b;
            if (bones[b] != null && kept.Contains(bones[b]))
            {
                continue;
            }

            var best = -1;
            var bestDist = float.MaxValue;
            var from = bones[b] != null ? bones[b].Position : skin.Transform.Position;
            var holder = bones[b] != null && holders.TryGetValue(bones[b], out var h) ? h : null;
            for (var k = 0; k < count; k++)
            {
                if (holder != null)
                {
                    if (ReferenceEquals(bones[k], holder))
                    {
                        best = k;
                        break;
                    }

                    continue;
                }

                if (bones[k] != null && kept.Contains(bones[k]))
                {
                    var d = Vector3.DistanceSquared(from, bones[k].Position);
                    if (d < bestDist)
                    {
                        bestDist = d;
                        best = k;
                    }
                }
            }

            if (best >= 0)
            {
                target[b] = best;
                any = true;
            }
        }

        if (!any)
        {
            return;
        }

        var boneMatrices = SkinnedMeshAdapter.SkinMatrixCount(skin, mesh);
        if (RebindMatrices.Length != boneMatrices)
        {
            RebindMatrices = new Matrix4x4[boneMatrices];
        }

        var skinM = RebindMatrices;
        SkinnedMeshAdapter.SkinMatrices(skin, mesh, skinM);
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var weights = mesh.BoneWeights;
        var n = mesh.VertexCount;
        var hasNormals = normals.Length >= n;
        for (var i = 0; i < n; i++)
        {
            var w = weights[i];
            if (!Moves(w, target))
            {
                continue;
            }

            var before = MeshCutter.Blend(skinM, w);
            var moved = new BoneWeight
            {
                Bone0 = Map(w.Bone0, target), Weight0 = w.Weight0,
                Bone1 = Map(w.Bone1, target), Weight1 = w.Weight1,
                Bone2 = Map(w.Bone2, target), Weight2 = w.Weight2,
                Bone3 = Map(w.Bone3, target), Weight3 = w.Weight3,
            };
            moved = Merge(moved);
            var after = MeshCutter.Blend(skinM, moved);
            if (Matrix4x4.Invert(after, out var inv))
            {
                var m = before * inv;
                verts[i] = Vector3.Transform(verts[i], m);
                if (hasNormals)
                {
                    normals[i] = Mathematics.MathEx.NormalizeSafe(Vector3.TransformNormal(normals[i], m), normals[i]);
                }
            }

            weights[i] = moved;
        }

        mesh.RecalculateBounds();
        mesh.MarkChanged();
    }

    /// <summary>No bone left: bake the current pose into a plain mesh and let the piece fall as one body.</summary>
    private static void MakeRigid(SkinnedMeshRenderer skin, Mesh mesh, bool hadBodies, int debrisLayer)
    {
        // The rigid mesh shares this mesh's UVs, colours and triangles: neither may hand them back to the pool.
        mesh.KeepArrays();
        var baked = new Mesh(mesh.Name);
        skin.BakeMesh(baked);
        var rigid = new Mesh(mesh.Name)
        {
            Vertices = baked.Vertices,
            Normals = baked.Normals,
            UV = mesh.UV,
            Colors = mesh.Colors,
        };
        rigid.SubMeshCountSet = mesh.SubMeshCount;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            rigid.SetTriangles(mesh.GetIndexBuffer(s, out var count), count, s);
        }

        rigid.RecalculateBounds();
        skin.SharedMesh = rigid;
        skin.Bones = [];
        if (hadBodies && skin.GetComponent<Rigidbody>() == null)
        {
            AddDebrisBody(skin.GameObject, rigid, debrisLayer);
        }
    }

    private static bool Moves(in BoneWeight w, ReadOnlySpan<int> target) =>
        (w.Weight0 > 0f && Map(w.Bone0, target) != w.Bone0) || (w.Weight1 > 0f && Map(w.Bone1, target) != w.Bone1)
        || (w.Weight2 > 0f && Map(w.Bone2, target) != w.Bone2) || (w.Weight3 > 0f && Map(w.Bone3, target) != w.Bone3);

    private static int Map(int bone, ReadOnlySpan<int> target) => (uint)bone < (uint)target.Length ? target[bone] : bone;

    private static BoneWeight Merge(BoneWeight w)
    {
        // Influences that now name the same bone become one.
        Span<int> b = [w.Bone0, w.Bone1, w.Bone2, w.Bone3];
        Span<float> k = [w.Weight0, w.Weight1, w.Weight2, w.Weight3];
        for (var i = 0; i < 4; i++)
        {
            for (var j = i + 1; j < 4; j++)
            {
                if (k[j] > 0f && b[j] == b[i])
                {
                    k[i] += k[j];
                    k[j] = 0f;
                }
            }
        }

        var r = new BoneWeight { Bone0 = b[0], Weight0 = k[0], Bone1 = b[1], Weight1 = k[1], Bone2 = b[2], Weight2 = k[2], Bone3 = b[3], Weight3 = k[3] };
        r.Normalize();
        return r;
    }
}
