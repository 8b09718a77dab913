using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;

namespace Kirvane.Game.Slicing.Aftermath;

/// <summary>
/// Blood on both cut faces. On a character the blood rides the bone that dominates the cut (largest summed weight
/// along the cut edge, the lower index on a tie), so it follows the piece as it tumbles.
/// </summary>
public sealed class SlicerBlood : SlicerModificator
{
    /// <summary>The axis along which the blood templates spray.</summary>
    public Vector3 _prefabDirection = MathEx.Up;

    /// <summary>Keep the blood's world size independent of the scale of the part it sticks to.</summary>
    public bool _alignPrefSize = true;

    public override void Init(BaseSlicer slicer) => slicer.OnSliceComplete += AddBlood;

    public void AddBlood(SliceOutcome outcome)
    {
        if (!outcome.Sliced)
        {
            return;
        }

        foreach (var item in outcome.MeshItems)
        {
            if (!item.Sliced)
            {
                continue;
            }

            if (item.NegativeLoops.Length > 0 && item.NegativeRenderer != null)
            {
                SetBleedingObjects(item.NegativeLoops[0], item.NegativeRenderer);
            }

            if (item.PositiveLoops.Length > 0 && item.PositiveRenderer != null)
            {
                SetBleedingObjects(item.PositiveLoops[0], item.PositiveRenderer);
            }

            return; // one renderer bleeds per cut
        }
    }

    /// <summary>Places one blood effect on the cut face described by <paramref name="loop"/>; null when none was made.</summary>
    public SceneObject? SetBleedingObjects(SliceLoop loop, Renderer renderer)
    {
        if (loop.Count == 0 || BloodFxDistributor.I is not { } distributor)
        {
            return null;
        }

        var centre = Vector3.Zero;
        var normal = Vector3.Zero;
        for (var i = 0; i < loop.Count; i++)
        {
            centre += loop.Positions[i];
            normal += i < loop.Normals.Length ? loop.Normals[i] : Vector3.Zero;
        }

        centre /= loop.Count;
        normal = MathEx.NormalizeSafe(normal, _prefabDirection);
        var rotation = MathEx.FromToRotation(_prefabDirection, normal);

        Transform parent;
        Vector3 localPosition;
        var localRotation = rotation;
        switch (renderer)
        {
            case MeshRenderer:
                parent = renderer.Transform;
                localPosition = centre;
                break;
            case SkinnedMeshRenderer smr:
            {
                var bone = DominantBone(loop, smr.Bones.Length);
                if (bone < 0 || smr.Bones[bone] == null)
                {
                    return null;
                }

                // The loop was cut from the baked pose (the renderer's space at the cut), so it reaches the bone
                // through the world rather than through the bind pose.
                parent = smr.Bones[bone];
                localPosition = parent.InverseTransformPoint(renderer.Transform.TransformPoint(centre));
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * (renderer.Transform.Rotation * rotation));
                break;
            }

            default:
                return null;
        }

        var blood = distributor.SpawnRandomBlood(parent);
        if (blood == null)
        {
            return null;
        }

        blood.Transform.LocalPosition = localPosition;
        blood.Transform.LocalRotation = localRotation;
        if (_alignPrefSize)
        {
            var s = parent.LossyScale;
            var l = blood.Transform.LocalScale;
            blood.Transform.LocalScale = new Vector3(l.X / NonZero(s.X), l.Y / NonZero(s.Y), l.Z / NonZero(s.Z));
        }

        return blood;
    }

    /// <summary>The bone with the largest summed weight over the loop; a later bone must be strictly larger to win.</summary>
    public static int DominantBone(SliceLoop loop, int boneCount)
    {
        if (boneCount <= 0 || loop.BoneWeights.Length == 0)
        {
            return -1;
        }

        Span<float> sums = boneCount <= 128 ? stackalloc float[boneCount] : new float[boneCount];
        sums.Clear();
        foreach (var w in loop.BoneWeights)
        {
            Add(sums, w.Bone0, w.Weight0);
            Add(sums, w.Bone1, w.Weight1);
            Add(sums, w.Bone2, w.Weight2);
            Add(sums, w.Bone3, w.Weight3);
        }

        var best = 0;
        for (var b = 1; b < boneCount; b++)
        {
            if (sums[b] > sums[best])
            {
                best = b;
            }
        }

        return best;
    }

    private static void Add(Span<float> sums, int bone, float weight)
    {
        if ((uint)bone < (uint)sums.Length)
        {
            sums[bone] += weight;
        }
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
