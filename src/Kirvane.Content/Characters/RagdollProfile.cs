using System.Numerics;

namespace Kirvane.Content.Characters;

/// <summary>The ragdoll of the humanoid skeleton: one body per major bone (hands, feet and neck ride on their parents).</summary>
public sealed class RagdollProfile
{
    public RagdollProfile(IReadOnlyList<RagdollBody> bodies, float totalMass)
    {
        Bodies = bodies;
        TotalMass = totalMass;
    }

    public IReadOnlyList<RagdollBody> Bodies { get; }

    public float TotalMass { get; }

    public RagdollBody? Find(HumanBone bone)
    {
        foreach (var b in Bodies)
        {
            if (b.Bone == bone)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>The humanoid ragdoll for a figure of the given girths.</summary>
    public static RagdollProfile Humanoid(float bulk, float limbBulk, float totalMass, float shoulderWidth = 0.19f)
    {
        var arm = 0.06f * limbBulk;
        var leg = 0.085f * limbBulk;
        // The torso boxes stop short of the hanging arms: bodies that are not jointed must not overlap at rest,
        // or the solver pushes them apart the moment the figure drops.
        var torsoHalf = MathF.Min(0.17f * bulk, shoulderWidth - arm - 0.025f);
        var chestHalf = MathF.Min(0.2f * bulk, shoulderWidth - 0.02f);
        var list = new List<RagdollBody>
        {
            new() { Bone = HumanBone.Hips, Shape = RagdollShape.Box, Center = new Vector3(0, 0.02f, 0), Size = new Vector3(torsoHalf * 2f, 0.2f, 0.24f * bulk), MassFraction = 0.16f, Joint = RagdollJointKind.None },
            new() { Bone = HumanBone.Spine, ParentBody = HumanBone.Hips, Shape = RagdollShape.Box, Center = new Vector3(0, 0.1f, 0), Size = new Vector3(torsoHalf * 2f, 0.18f, 0.22f * bulk), MassFraction = 0.14f, Joint = RagdollJointKind.BallSocket, Axis = Vector3.UnitY, SwingLimit = 25f, TwistMin = -20f, TwistMax = 20f },
            new() { Bone = HumanBone.Chest, ParentBody = HumanBone.Spine, Shape = RagdollShape.Box, Center = new Vector3(0, 0.13f, 0), Size = new Vector3(chestHalf * 2f, 0.24f, 0.26f * bulk), MassFraction = 0.18f, Joint = RagdollJointKind.BallSocket, Axis = Vector3.UnitY, SwingLimit = 20f, TwistMin = -25f, TwistMax = 25f },
            new() { Bone = HumanBone.Head, ParentBody = HumanBone.Chest, Shape = RagdollShape.Sphere, Center = new Vector3(0, 0.13f, 0), Radius = 0.13f, MassFraction = 0.08f, Joint = RagdollJointKind.BallSocket, Axis = Vector3.UnitY, SwingLimit = 40f, TwistMin = -50f, TwistMax = 50f },
        };
        foreach (var left in new[] { true, false })
        {
            list.Add(new() { Bone = left ? HumanBone.UpperArmL : HumanBone.UpperArmR, ParentBody = HumanBone.Chest, Shape = RagdollShape.Capsule, Center = new Vector3(0, -0.14f, 0), Radius = arm, Height = 0.3f, MassFraction = 0.035f, Joint = RagdollJointKind.BallSocket, Axis = -Vector3.UnitY, SwingLimit = 80f, TwistMin = -60f, TwistMax = 60f });
            // Elbows bend the forearm forward only (negative pitch about x in this skeleton).
            list.Add(new() { Bone = left ? HumanBone.LowerArmL : HumanBone.LowerArmR, ParentBody = left ? HumanBone.UpperArmL : HumanBone.UpperArmR, Shape = RagdollShape.Capsule, Center = new Vector3(0, -0.17f, 0), Radius = arm * 0.85f, Height = 0.36f, MassFraction = 0.03f, Joint = RagdollJointKind.Hinge, Axis = Vector3.UnitX, HingeMin = -140f, HingeMax = 0f });
            list.Add(new() { Bone = left ? HumanBone.UpperLegL : HumanBone.UpperLegR, ParentBody = HumanBone.Hips, Shape = RagdollShape.Capsule, Center = new Vector3(0, -0.21f, 0), Radius = leg, Height = 0.44f, MassFraction = 0.09f, Joint = RagdollJointKind.BallSocket, Axis = -Vector3.UnitY, SwingLimit = 60f, TwistMin = -20f, TwistMax = 20f });
            // Knees bend the shin backward only.
            list.Add(new() { Bone = left ? HumanBone.LowerLegL : HumanBone.LowerLegR, ParentBody = left ? HumanBone.UpperLegL : HumanBone.UpperLegR, Shape = RagdollShape.Capsule, Center = new Vector3(0, -0.22f, 0.02f), Radius = leg * 0.8f, Height = 0.46f, MassFraction = 0.055f, Joint = RagdollJointKind.Hinge, Axis = Vector3.UnitX, HingeMin = 0f, HingeMax = 140f });
        }

        return new RagdollProfile(list, totalMass);
    }
}
