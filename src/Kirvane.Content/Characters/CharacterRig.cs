using Kirvane.Content.Themes;
using Kirvane.Engine.Animation;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Characters;

/// <summary>
/// The hooks of a humanoid template that gameplay attaches to: bones by <see cref="HumanBone"/>, the attention
/// point, the weapon socket and weapon, the bullet spawn point, armour plates and the ragdoll description.
/// Sits on the character's root next to its <see cref="Animator"/>, so animation events reach components added there.
/// </summary>
public sealed class CharacterRig : Behaviour
{
    public CharacterKind Kind;
    public string VariantName = string.Empty;
    public EnemyColorTheme ColorTheme;

    /// <summary>Indexed by <see cref="HumanBone"/>.</summary>
    public Transform[] Bones = [];

    public Transform? AttentionPoint;
    public Transform? WeaponSocket;
    public SceneObject? Weapon;

    /// <summary>Muzzle of a ranged weapon (null for melee).</summary>
    public Transform? BulletSpawnPoint;

    /// <summary>Blade base and tip of a melee weapon (trail anchors).</summary>
    public Transform? WeaponTrailBase;
    public Transform? WeaponTrailTip;

    public SceneObject? Shield;

    /// <summary>Separate armour plates (own renderers, parented to bones) that can be knocked loose.</summary>
    public SceneObject[] ArmourPlates = [];

    public SkinnedMeshRenderer? Body;
    public Animator? Animator;

    /// <summary>Shared ragdoll description (colliders, masses, joints per bone).</summary>
    public RagdollProfile? Ragdoll;

    /// <summary>The ragdoll's bodies in profile order (kinematic while animated).</summary>
    public Rigidbody[] RagdollBodies = [];

    public EnemyPalette? Palette;
    public Material? CutFaceMaterial;

    /// <summary>Speed the run cycle was authored for; give the navigation agent this speed so feet do not slide.</summary>
    public float RunSpeed = 3.2f;

    public float Mass = 70f;

    public Transform? GetBone(HumanBone bone) => (uint)bone < (uint)Bones.Length ? Bones[(int)bone] : null;
}
