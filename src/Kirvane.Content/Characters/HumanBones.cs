namespace Kirvane.Content.Characters;

/// <summary>Transform names and hierarchy of the humanoid skeleton (clips find bones by these names).</summary>
public static class HumanBones
{
    public const int Count = 17;

    /// <summary>Name of the point enemies and the camera aim at (chest height).</summary>
    public const string AttentionPoint = "AttentionPoint";

    /// <summary>Name of the transform in the right hand that holds the weapon.</summary>
    public const string WeaponSocket = "WeaponSocket";

    /// <summary>Name of the left-forearm mount for shields.</summary>
    public const string ShieldSocket = "ShieldSocket";

    /// <summary>Name of the muzzle point of a ranged weapon.</summary>
    public const string BulletSpawnPoint = "BulletSpawnPoint";

    private static readonly string[] Names =
    [
        "Hips", "Spine", "Chest", "Neck", "Head",
        "UpperArm.L", "LowerArm.L", "Hand.L", "UpperArm.R", "LowerArm.R", "Hand.R",
        "UpperLeg.L", "LowerLeg.L", "Foot.L", "UpperLeg.R", "LowerLeg.R", "Foot.R",
    ];

    private static readonly HumanBone[] Parents =
    [
        HumanBone.Hips, HumanBone.Hips, HumanBone.Spine, HumanBone.Chest, HumanBone.Neck,
        HumanBone.Chest, HumanBone.UpperArmL, HumanBone.LowerArmL, HumanBone.Chest, HumanBone.UpperArmR, HumanBone.LowerArmR,
        HumanBone.Hips, HumanBone.UpperLegL, HumanBone.LowerLegL, HumanBone.Hips, HumanBone.UpperLegR, HumanBone.LowerLegR,
    ];

    public static string Name(HumanBone bone) => Names[(int)bone];

    /// <summary>The parent bone (the hips are their own parent: the skeleton's root).</summary>
    public static HumanBone Parent(HumanBone bone) => Parents[(int)bone];

    public static bool TryParse(string name, out HumanBone bone)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
            {
                bone = (HumanBone)i;
                return true;
            }
        }

        bone = HumanBone.Hips;
        return false;
    }
}
