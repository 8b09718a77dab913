/*
 * Builds a skinned test character whose skeleton, skin and ragdoll come from the same
 * index-aligned tables. The constructor first places the bones, then builds the skin mesh in the
 * same space and takes bind poses from the bones as they stand, and last adds physics if asked.
 * That order matters: bind poses need placed bones, and each joint needs its parent's body. Tests
 * reach the result through the properties, with Bone for this character and Find for a piece cut
 * from it.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Tests.Slicing;

/// <summary>
/// A small skinned humanoid: a bone chain hips → spine → neck → head with arms and legs, one box of skin bound
/// rigidly to each bone, and a kinematic ragdoll (box collider, body, ball joint to the parent) on every bone.
/// </summary>
internal sealed class SliceHumanoid
{
    public static readonly string[] BoneNames = ["Hips", "Spine", "Neck", "Head", "ArmL", "ArmR", "LegL", "LegR"];
    /// <summary>
    /// Index of each bone's parent, -1 for the one under Root. A parent must come before its
    /// children, because both loops over the bones use the parent's object or body as already made.
    /// </summary>
    private static readonly int[] Parents = [-1, 0, 1, 2, 1, 1, 0, 0];
    private static readonly Vector3[] Origins =
    [
        new(0, 1.0f, 0), new(0, 1.1f, 0), new(0, 1.5f, 0), new(0, 1.6f, 0),
        new(-0.2f, 1.45f, 0), new(0.2f, 1.45f, 0), new(-0.1f, 0.9f, 0), new(0.1f, 0.9f, 0),
    ];

    /// <summary>
    /// Skin boxes in the same space as Origins, not relative to their bone. Neighbours touch, for
    /// example hips and spine at y = 1.1, but each is a closed shell of its own.
    /// </summary>
    private static readonly (Vector3 Min, Vector3 Max)[] Boxes =
    [
        (new(-0.15f, 0.9f, -0.1f), new(0.15f, 1.1f, 0.1f)),
        (new(-0.2f, 1.1f, -0.12f), new(0.2f, 1.5f, 0.12f)),
        (new(-0.05f, 1.5f, -0.05f), new(0.05f, 1.6f, 0.05f)),
        (new(-0.1f, 1.6f, -0.1f), new(0.1f, 1.85f, 0.1f)),
        (new(-0.7f, 1.4f, -0.05f), new(-0.2f, 1.5f, 0.05f)),
        (new(0.2f, 1.4f, -0.05f), new(0.7f, 1.5f, 0.05f)),
        (new(-0.17f, 0.05f, -0.06f), new(-0.03f, 0.9f, 0.06f)),
        (new(0.03f, 0.05f, -0.06f), new(0.17f, 0.9f, 0.06f)),
    ];

    public SliceHumanoid(bool ragdoll = true)
    {
        Root = new SceneObject("Hero");
        Bones = new Transform[BoneNames.Length];
        for (var i = 0; i < Bones.Length; i++)
        {
            var parent = Parents[i] < 0 ? Root : Bones[Parents[i]].GameObject;
            var o = parent.CreateChild(BoneNames[i]);
            o.Transform.Position = Origins[i];
            Bones[i] = o.Transform;
        }

        var b = new SliceFixtures.Builder();
        for (var i = 0; i < Boxes.Length; i++)
        {
            // Set before Box so that all 24 vertices of this box are weighted to bone i.
            b.Bone = i;
            b.Box(Boxes[i].Min, Boxes[i].Max);
        }

        var mesh = b.ToMesh("hero");
        mesh.BoneWeights = b.Weights.ToArray();
        mesh.BindPoses = new Matrix4x4[Bones.Length];
        for (var i = 0; i < Bones.Length; i++)
        {
            // The inverse of the bone's current matrix cancels it out, so the skin rests exactly
            // where Boxes puts it until a bone moves.
            Matrix4x4.Invert(Bones[i].LocalToWorldMatrix, out mesh.BindPoses[i]);
        }

        var body = Root.CreateChild("Body");
        Skin = body.AddComponent<SkinnedMeshRenderer>();
        Skin.SharedMesh = mesh;
        Skin.Bones = Bones;
        Skin.Materials = [new Material(ShaderKind.Lit, "skin")];
        Slicer = Root.AddComponent<TestSliceable>();
        Slicer.Character = true;
        Slicer.DefaultCutMaterial = new Material(ShaderKind.CutFace, "cut");

        if (ragdoll)
        {
            for (var i = 0; i < Bones.Length; i++)
            {
                var o = Bones[i].GameObject;
                var rb = o.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                var box = o.AddComponent<BoxCollider>();
                // The collider centre is relative to the bone. For ArmL the box middle (-0.45,
                // 1.45, 0) minus the origin (-0.2, 1.45, 0) gives (-0.25, 0, 0). Subtracting is
                // enough because the bones are only moved, not turned or scaled.
                box.Center = (Boxes[i].Min + Boxes[i].Max) * 0.5f - Origins[i];
                box.Size = Boxes[i].Max - Boxes[i].Min;
                if (Parents[i] >= 0)
                {
                    o.AddComponent<BallSocketJoint>().ConnectedBody = Bones[Parents[i]].GetComponent<Rigidbody>();
                }
            }
        }
    }

    public SceneObject Root { get; }

    public Transform[] Bones { get; }

    public SkinnedMeshRenderer Skin { get; }

    public TestSliceable Slicer { get; }

    /// <summary>
    /// Looks in this character's own bones; a name missing from BoneNames gives index -1 and
    /// throws.
    /// </summary>
    public Transform Bone(string name) => Bones[Array.IndexOf(BoneNames, name)];

    /// <summary>The same-named bone inside another piece.</summary>
    public static Transform? Find(SceneObject piece, string name)
    {
        // Inactive objects are searched too, and the first match wins; null means the piece has no
        // object of that name.
        foreach (var t in piece.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            if (t.GameObject.Name == name)
            {
                return t;
            }
        }

        return null;
    }
}
