/*
 * Turns a recipe's proportions, colours and equipment choices into a finished template in one pass
 * through Build. The skeleton comes first, because bind poses, body vertices, sockets, plates and
 * ragdoll bodies are all placed from its bones. BuildBody and BuildHeadgear write into one
 * MeshBuilder that On points at the current bone, while the shield and armour plates get meshes
 * and objects of their own. RestOffsets is a static scratch table that Offsets refills for the
 * requested widths before it is read, so it holds only the latest widths. The root is scaled last.
 */
using System.Numerics;
using Kirvane.Content.Kit;
using Kirvane.Engine.Animation;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Color = Kirvane.Engine.Rendering.Color;

namespace Kirvane.Content.Characters;

/// <summary>
/// Builds a humanoid template from a <see cref="HumanoidRecipe"/>: the skeleton as child transforms, one skinned
/// mesh bound rigidly per bone, weapon, shield and armour as separate objects on bones, the animator and the
/// <see cref="CharacterRig"/> hooks.
/// </summary>
public static class HumanoidBuilder
{
    /// <summary>Rest height of the hips above the feet (all variants share the skeleton's lengths).</summary>
    public const float HipsHeight = 0.95f;

    /// <summary>
    /// Indexed by HumanBone and overwritten by each call to Offsets; read it only straight after
    /// filling it.
    /// </summary>
    private static readonly Vector3[] RestOffsets = new Vector3[HumanBones.Count];

    /// <summary>
    /// The recipe supplies shape and equipment, and the caller the animator controller, so the same
    /// body can be built with repeating or single swings.
    /// </summary>
    public static SceneObject Build(HumanoidRecipe recipe, AnimatorController controller)
    {
        var root = SceneObject.CreateTemplate(recipe.Name);
        var bones = BuildSkeleton(root, recipe);
        var p = recipe.Palette;

        var bindPoses = new Matrix4x4[HumanBones.Count];
        // A bind pose is the inverse of the bone's rest matrix, and On writes vertices with that
        // same rest matrix, so the two cancel and the mesh is undeformed at rest. Moving or
        // scaling a bone between this loop and BuildBody would break that match.
        for (var i = 0; i < bindPoses.Length; i++)
        {
            Matrix4x4.Invert(bones[i].LocalToWorldMatrix, out bindPoses[i]);
        }

        var mb = new MeshBuilder();
        BuildBody(mb, recipe, bones);
        var bodyObject = root.CreateChild("Body");
        var skin = bodyObject.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mb.ToMesh(recipe.Name + " body", bindPoses);
        // The order must stay that of HumanBone, because the bone index stored with each vertex
        // and the bind poses both use it.
        skin.Bones = bones;
        skin.RootBone = bones[(int)HumanBone.Hips];
        skin.Materials = [KitMaterials.Body(p)];

        var rig = root.AddComponent<CharacterRig>();
        rig.Kind = recipe.Kind;
        rig.VariantName = recipe.Name;
        rig.ColorTheme = p.Theme;
        rig.Bones = bones;
        rig.Body = skin;
        rig.Palette = p;
        rig.CutFaceMaterial = KitMaterials.CutFace(p);
        rig.RunSpeed = recipe.RunSpeed;
        rig.Mass = recipe.Mass;
        // The ragdoll takes the same bulk, mass and shoulder width as the mesh, so its colliders
        // follow the variant's build. It must be set before RagdollBuilder.Attach reads it below.
        rig.Ragdoll = RagdollProfile.Humanoid(recipe.Bulk, recipe.LimbBulk, recipe.Mass, recipe.ShoulderWidth);
        // As a child of the chest the point follows the animation. At rest it lies at 0.95 + 0.12
        // + 0.2 + 0.2 = 1.47 above the feet, before the root's scale.
        rig.AttentionPoint = bones[(int)HumanBone.Chest].GameObject.CreateChild(HumanBones.AttentionPoint, new Vector3(0, 0.2f, 0.05f)).Transform;

        var hand = bones[(int)HumanBone.HandR];
        var socket = hand.GameObject.CreateChild(HumanBones.WeaponSocket, new Vector3(0, -0.07f, 0.01f)).Transform;
        // A quarter turn about X points the socket's Y axis along the character's forward Z in the
        // rest pose, where the hand itself hangs down.
        socket.LocalRotation = MathEx.AngleAxis(90f, Vector3.UnitX);
        rig.WeaponSocket = socket;
        // Recipes without armour colours, such as the regular enemies, get a steel-grey weapon
        // here; their headgear, shield and plates fall back to the palette's trim instead.
        var metal = recipe.ArmourColor ?? Color.Hex("#C9CED6");
        var accent = recipe.ArmourAccent ?? p.BodyDark;
        // The out arguments write straight into the rig's fields, so trail anchors and muzzle are
        // set by the weapon's builder alone.
        rig.Weapon = WeaponBuilder.Attach(socket, recipe.Weapon, metal, accent, out rig.WeaponTrailBase, out rig.WeaponTrailTip, out rig.BulletSpawnPoint);

        // The stance decides, not the kind, so the Sand and Castle bosses carry a shield as well
        // as the shield bearer.
        if (recipe.Stance == Stance.Shield)
        {
            rig.Shield = BuildShield(bones[(int)HumanBone.LowerArmL], recipe);
        }

        if (recipe.ArmourPlates)
        {
            rig.ArmourPlates = BuildArmour(bones, recipe);
        }

        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        rig.Animator = animator;
        rig.RagdollBodies = RagdollBuilder.Attach(rig.Ragdoll, bones);
        var ragdoll = root.AddComponent<Ragdoll>();
        ragdoll.Rig = rig;
        // Scaling after everything is attached means mesh, bind poses and sockets are all laid out
        // at unit size, and the root enlarges them together: a boss at 1.5 has its hips at 1.425
        // instead of 0.95.
        root.Transform.LocalScale = new Vector3(recipe.Scale);
        return root;
    }

    private static Transform[] BuildSkeleton(SceneObject root, HumanoidRecipe recipe)
    {
        var sw = recipe.ShoulderWidth;
        var hw = recipe.HipWidth;
        Offsets(sw, hw);
        var bones = new Transform[HumanBones.Count];
        // This works in one pass because HumanBone lists every parent before its children:
        // UpperArmL is 5 and its parent Chest is 2, already created. A bone inserted ahead of its
        // parent would find a null entry.
        for (var i = 0; i < bones.Length; i++)
        {
            var b = (HumanBone)i;
            // The hips are their own parent in the table, so they need this special case to hang
            // from the root.
            var parent = b == HumanBone.Hips ? root.Transform : bones[(int)HumanBones.Parent(b)];
            bones[i] = parent.GameObject.CreateChild(HumanBones.Name(b), RestOffsets[i]).Transform;
        }

        return bones;
    }

    /// <summary>Rest offsets of every bone from its parent for the given shoulder and hip widths.</summary>
    public static Vector3 RestOffset(HumanBone bone, float shoulderWidth = 0.19f, float hipWidth = 0.1f)
    {
        // Filling and reading form one step under the lock, so two callers of this method with
        // different widths cannot read each other's offsets.
        lock (RestOffsets)
        {
            Offsets(shoulderWidth, hipWidth);
            return RestOffsets[(int)bone];
        }
    }

    /// <summary>
    /// Only the upper arms and upper legs depend on the widths; the other lengths are fixed, which
    /// lets variants share animation clips. Left is negative X, up is Y and forward is Z.
    /// </summary>
    private static void Offsets(float sw, float hw)
    {
        RestOffsets[(int)HumanBone.Hips] = new Vector3(0, HipsHeight, 0);
        RestOffsets[(int)HumanBone.Spine] = new Vector3(0, 0.12f, 0);
        RestOffsets[(int)HumanBone.Chest] = new Vector3(0, 0.2f, 0);
        RestOffsets[(int)HumanBone.Neck] = new Vector3(0, 0.26f, 0);
        RestOffsets[(int)HumanBone.Head] = new Vector3(0, 0.07f, 0);
        RestOffsets[(int)HumanBone.UpperArmL] = new Vector3(-sw, 0.2f, 0);
        RestOffsets[(int)HumanBone.UpperArmR] = new Vector3(sw, 0.2f, 0);
        RestOffsets[(int)HumanBone.LowerArmL] = RestOffsets[(int)HumanBone.LowerArmR] = new Vector3(0, -0.28f, 0);
        RestOffsets[(int)HumanBone.HandL] = RestOffsets[(int)HumanBone.HandR] = new Vector3(0, -0.25f, 0);
        RestOffsets[(int)HumanBone.UpperLegL] = new Vector3(-hw, -0.05f, 0);
        RestOffsets[(int)HumanBone.UpperLegR] = new Vector3(hw, -0.05f, 0);
        RestOffsets[(int)HumanBone.LowerLegL] = RestOffsets[(int)HumanBone.LowerLegR] = new Vector3(0, -0.42f, 0);
        // From hips to ankle the drops are 0.05, 0.42 and 0.4, which leaves the foot bone 0.08
        // above the ground at a hips height of 0.95. A change to one of these lengths needs the
        // others adjusted.
        RestOffsets[(int)HumanBone.FootL] = RestOffsets[(int)HumanBone.FootR] = new Vector3(0, -0.4f, 0);
    }

    /// <summary>
    /// Every primitive added after this call is in the bone's local space and follows that bone
    /// alone, until the next call. A part drawn without its own call would move with the previous
    /// bone.
    /// </summary>
    private static void On(MeshBuilder mb, Transform[] bones, HumanBone bone)
    {
        mb.Bone = (int)bone;
        mb.Transform = bones[(int)bone].LocalToWorldMatrix;
    }

    /// <summary>
    /// Bulk widens the trunk and LimbBulk the limbs, but the lengths along the bones stay fixed so
    /// that parts still meet at the joints.
    /// </summary>
    private static void BuildBody(MeshBuilder mb, HumanoidRecipe s, Transform[] bones)
    {
        var p = s.Palette;
        var body = p.Body;
        var dark = p.BodyDark;
        var light = p.BodyLight;
        var k = s.Bulk;
        var l = s.LimbBulk;
        var visor = Color.Hex("#15121A");
        const int sides = 10;

        On(mb, bones, HumanBone.Hips);
        mb.Paint(body).Frustum(new Vector3(0, -0.1f, 0), new Vector3(0, 0.08f, 0), new Vector2(s.HipWidth + 0.08f, 0.12f) * k, new Vector2(0.16f, 0.12f) * k, sides);
        // The belt is slightly wider than the hips it wraps (0.172 against 0.16), so it stands
        // clear of their surface.
        mb.Paint(dark).Frustum(new Vector3(0, 0.04f, 0), new Vector3(0, 0.11f, 0), new Vector2(0.172f, 0.132f) * k, new Vector2(0.172f, 0.132f) * k, sides);
        if (s.Coat)
        {
            // The coat's top rides on the hips; its tails on the thighs, so they swing with the legs and fall with them.
            mb.Paint(dark).Frustum(new Vector3(0, 0.05f, 0), new Vector3(0, -0.14f, 0), new Vector2(0.18f, 0.14f) * k, new Vector2(0.21f, 0.16f) * k, 12, smooth: false);
        }

        On(mb, bones, HumanBone.Spine);
        // Runs from just below the spine joint to just above the chest joint at 0.2; the overlap
        // keeps the waist closed when the spine bends.
        mb.Paint(body).Frustum(new Vector3(0, -0.02f, 0), new Vector3(0, 0.21f, 0), new Vector2(0.155f, 0.115f) * k, new Vector2(0.18f, 0.125f) * k, sides);

        On(mb, bones, HumanBone.Chest);
        // Shoulder width is used without Bulk here, because the arm bones sit at exactly this
        // distance and the torso has to reach them.
        var shoulder = s.ShoulderWidth;
        // Torso and collar as one shell: two frustums would meet face to face at the shoulders.
        ReadOnlySpan<LatheRing> torso =
        [
            new(0f, new Vector2(0.18f, 0.125f) * k, body),
            new(0.26f / 0.29f, new Vector2(shoulder + 0.02f, 0.14f * k), light),
            new(1f, new Vector2(0.09f, 0.07f), light),
        ];
        // Ring positions are fractions of this 0.29 long axis: 0.26 / 0.29 puts the widest ring at
        // y = 0.24, just above the arm joints at 0.2.
        mb.Lathe(new Vector3(0, -0.02f, 0), new Vector3(0, 0.27f, 0), torso, sides);
        // Centred on the upper arm's joint but bound to the chest, so the ball fills the shoulder
        // while the arm turns inside it.
        mb.Paint(body).Ellipsoid(new Vector3(-shoulder, 0.2f, 0), new Vector3(0.085f * l), 8, 5);
        mb.Paint(body).Ellipsoid(new Vector3(shoulder, 0.2f, 0), new Vector3(0.085f * l), 8, 5);

        On(mb, bones, HumanBone.Neck);
        mb.Paint(dark).Cylinder(new Vector3(0, -0.01f, 0), new Vector3(0, 0.09f, 0), 0.05f, 0.045f, 8);

        On(mb, bones, HumanBone.Head);
        var h = s.HeadSize;
        mb.Paint(light).Ellipsoid(new Vector3(0, 0.12f * h, 0.005f), new Vector3(0.11f, 0.13f, 0.12f) * h, 10, 7);
        // A dark eye band: the face reads from any distance and shows where the enemy looks.
        mb.Paint(visor).Box(new Vector3(0, 0.135f * h, 0.095f * h), new Vector3(0.17f * h, 0.04f * h, 0.05f * h));
        // Must run while the head is still the current bone, since the headgear uses the same
        // local space and binding.
        BuildHeadgear(mb, s, h);

        // Both sides use the same numbers, because each limb is centred on its own bone and the
        // skeleton does the mirroring; only the coat tails need a sign.
        foreach (var left in new[] { true, false })
        {
            On(mb, bones, left ? HumanBone.UpperArmL : HumanBone.UpperArmR);
            mb.Paint(body).Cylinder(new Vector3(0, 0.02f, 0), new Vector3(0, -0.28f, 0), 0.066f * l, 0.056f * l, 8);
            // The ball at the elbow, like the one at the knee below, covers the wedge that opens
            // between two rigid cylinders when the joint bends.
            mb.Paint(dark).Ellipsoid(new Vector3(0, -0.28f, 0), new Vector3(0.057f * l), 8, 4);
            On(mb, bones, left ? HumanBone.LowerArmL : HumanBone.LowerArmR);
            mb.Paint(body).Cylinder(new Vector3(0, 0f, 0), new Vector3(0, -0.2f, 0), 0.055f * l, 0.045f * l, 8);
            mb.Paint(dark).Cylinder(new Vector3(0, -0.13f, 0), new Vector3(0, -0.24f, 0), 0.055f * l, 0.05f * l, 8);
            On(mb, bones, left ? HumanBone.HandL : HumanBone.HandR);
            mb.Paint(dark).Ellipsoid(new Vector3(0, -0.055f, 0.005f), new Vector3(0.045f, 0.065f, 0.05f) * l, 7, 5);
            On(mb, bones, left ? HumanBone.UpperLegL : HumanBone.UpperLegR);
            mb.Paint(body).Cylinder(new Vector3(0, 0.03f, 0), new Vector3(0, -0.42f, 0), 0.09f * l, 0.068f * l, sides);
            if (s.Coat)
            {
                // The tail leans outwards: its offset of 0.025 at the top doubles to 0.05 at the
                // hem, away from the other leg.
                var side = left ? -0.025f : 0.025f;
                mb.Paint(dark).Frustum(new Vector3(side, -0.02f, 0), new Vector3(side * 2f, -0.58f, -0.01f), new Vector2(0.12f, 0.13f) * k, new Vector2(0.135f, 0.15f) * k, 8, smooth: false);
            }

            mb.Paint(dark).Ellipsoid(new Vector3(0, -0.42f, 0.01f), new Vector3(0.068f * l), 8, 4);
            On(mb, bones, left ? HumanBone.LowerLegL : HumanBone.LowerLegR);
            mb.Paint(body).Cylinder(new Vector3(0, 0f, 0), new Vector3(0, -0.22f, 0), 0.066f * l, 0.055f * l, sides);
            mb.Paint(dark).Cylinder(new Vector3(0, -0.2f, 0), new Vector3(0, -0.4f, 0), 0.062f * l, 0.052f * l, sides);
            On(mb, bones, left ? HumanBone.FootL : HumanBone.FootR);
            mb.Paint(dark).Box(new Vector3(0, -0.035f, 0.05f), new Vector3(0.1f * l, 0.08f, 0.24f));
        }
    }

    private static void BuildHeadgear(MeshBuilder mb, HumanoidRecipe s, float h)
    {
        var p = s.Palette;
        var armour = s.ArmourColor ?? p.Trim;
        var accent = s.ArmourAccent ?? p.BodyDark;
        // The shapes become part of the skinned body, so headgear cannot be knocked off like an
        // armour plate. A value without a case adds no shape.
        switch (s.Headgear)
        {
            case Headgear.Topknot:
                mb.Paint(Color.Hex("#1B1620")).Ellipsoid(new Vector3(0, 0.25f * h, -0.04f), new Vector3(0.04f, 0.05f, 0.04f), 6, 4);
                mb.Paint(p.BodyDark).Frustum(new Vector3(0, 0.16f * h, 0), new Vector3(0, 0.19f * h, 0), new Vector2(0.118f, 0.128f) * h, new Vector2(0.115f, 0.125f) * h, 10);
                break;
            case Headgear.Bucket:
                mb.Paint(armour).Frustum(new Vector3(0, 0.15f * h, 0), new Vector3(0, 0.28f * h, 0), new Vector2(0.125f, 0.135f) * h, new Vector2(0.1f, 0.11f) * h, 8, smooth: false);
                break;
            case Headgear.Hood:
                mb.Paint(p.BodyDark).Ellipsoid(new Vector3(0, 0.14f * h, -0.025f), new Vector3(0.135f, 0.16f, 0.14f) * h, 10, 6, smooth: false);
                mb.Paint(p.BodyDark).Cylinder(new Vector3(0, 0.2f * h, -0.1f), new Vector3(0, 0.05f * h, -0.2f), 0.05f, 0.01f, 5, smooth: false);
                break;
            case Headgear.Helmet:
                mb.Paint(armour).Ellipsoid(new Vector3(0, 0.16f * h, 0), new Vector3(0.13f, 0.12f, 0.135f) * h, 10, 5, smooth: false);
                mb.Paint(accent).Box(new Vector3(0, 0.26f * h, 0), new Vector3(0.03f, 0.06f, 0.24f) * h);
                break;
            case Headgear.Crest:
                mb.Paint(armour).Ellipsoid(new Vector3(0, 0.16f * h, 0), new Vector3(0.135f, 0.125f, 0.14f) * h, 10, 5, smooth: false);
                mb.Paint(accent).Frustum(new Vector3(0, 0.22f * h, 0.02f), new Vector3(0, 0.42f * h, -0.06f), new Vector2(0.02f, 0.1f), new Vector2(0.01f, 0.03f), 4, smooth: false);
                break;
            case Headgear.Horns:
                mb.Paint(armour).Ellipsoid(new Vector3(0, 0.16f * h, 0), new Vector3(0.135f, 0.125f, 0.14f) * h, 10, 5, smooth: false);
                // The horns are mirrored by the sign of X alone and taper from 0.035 to 0.004; the
                // shell under them is the same as the crest's.
                mb.Paint(accent).Frustum(new Vector3(-0.1f, 0.2f, 0.02f) * h, new Vector3(-0.24f, 0.4f, 0.08f) * h, new Vector2(0.035f), new Vector2(0.004f), 6, smooth: false);
                mb.Paint(accent).Frustum(new Vector3(0.1f, 0.2f, 0.02f) * h, new Vector3(0.24f, 0.4f, 0.08f) * h, new Vector2(0.035f), new Vector2(0.004f), 6, smooth: false);
                break;
        }
    }

    private static SceneObject BuildShield(Transform forearm, HumanoidRecipe s)
    {
        // The mount carries the offset and the turn, so the shield object itself sits at its
        // parent's origin. The caller receives the shield, not the mount.
        var mount = forearm.GameObject.CreateChild(HumanBones.ShieldSocket, new Vector3(-0.07f, -0.13f, 0.02f));
        // The shield's face looks out to the left in the rest pose, forward once the arm is raised into guard.
        mount.Transform.LocalRotation = MathEx.AngleAxis(-90f, Vector3.UnitY);
        var mb = new MeshBuilder();
        var armour = s.ArmourColor ?? s.Palette.Trim;
        var accent = s.ArmourAccent ?? s.Palette.BodyDark;
        // The layers stack along Z, the shield's outward axis: the plate from 0 to 0.05, then the
        // raised centre up to 0.075.
        mb.Paint(armour).Frustum(new Vector3(0, 0, 0.0f), new Vector3(0, 0, 0.05f), new Vector2(0.26f, 0.34f), new Vector2(0.23f, 0.31f), 8, smooth: false);
        mb.Paint(accent).Frustum(new Vector3(0, 0, 0.05f), new Vector3(0, 0, 0.075f), new Vector2(0.07f), new Vector2(0.04f), 8, smooth: false);
        mb.Paint(s.Palette.Body).Box(new Vector3(0, 0, 0.052f), new Vector3(0.06f, 0.5f, 0.01f));
        var go = mount.CreateChild("Shield");
        go.AddComponent<MeshRenderer>().Mesh = mb.ToMesh("Shield " + s.Name);
        go.GetComponent<MeshRenderer>()!.Materials = [KitMaterials.Surface];
        return go;
    }

    /// <summary>
    /// Light armour is five plates: the chest, then a pauldron and a tasset per side. Heavy armour
    /// adds a vambrace and a greave per side, making nine, and enlarges the pauldrons by 1.35. The
    /// left side comes before the right in the result.
    /// </summary>
    private static SceneObject[] BuildArmour(Transform[] bones, HumanoidRecipe s)
    {
        var list = new List<SceneObject>();
        var armour = s.ArmourColor ?? s.Palette.Trim;
        var accent = s.ArmourAccent ?? s.Palette.BodyDark;
        var k = s.Bulk;
        var heavy = s.HeavyArmour;

        // Depth grows with Bulk so that the plate stays in front of a thicker chest: at 1.35 it
        // moves from 0.1 to 0.135.
        list.Add(Plate(bones[(int)HumanBone.Chest], "ChestPlate", new Vector3(0, 0.12f, 0.1f * k), mb =>
        {
            mb.Paint(armour).Frustum(new Vector3(0, -0.1f, 0), new Vector3(0, 0.12f, 0), new Vector2(0.17f * k, 0.04f), new Vector2(0.2f * k, 0.05f), 6, smooth: false);
            mb.Paint(accent).Box(new Vector3(0, 0.01f, 0.045f), new Vector3(0.04f, 0.18f, 0.012f));
        }));
        foreach (var left in new[] { true, false })
        {
            var sign = left ? -1f : 1f;
            var size = heavy ? 1.35f : 1f;
            list.Add(Plate(bones[(int)(left ? HumanBone.UpperArmL : HumanBone.UpperArmR)], left ? "PauldronL" : "PauldronR", new Vector3(0.02f * sign, 0.02f, 0), mb =>
            {
                mb.Paint(armour).Ellipsoid(Vector3.Zero, new Vector3(0.11f, 0.07f, 0.11f) * size, 8, 4, smooth: false);
                mb.Paint(accent).Frustum(new Vector3(0, -0.05f, 0) * size, new Vector3(0, -0.02f, 0) * size, new Vector2(0.115f * size), new Vector2(0.115f * size), 8, smooth: false);
            }));
            list.Add(Plate(bones[(int)(left ? HumanBone.UpperLegL : HumanBone.UpperLegR)], left ? "TassetL" : "TassetR", new Vector3(0.01f * sign, -0.08f, 0.07f), mb =>
            {
                mb.Paint(armour).Box(Vector3.Zero, new Vector3(0.16f, 0.18f, 0.03f));
                mb.Paint(accent).Box(new Vector3(0, -0.08f, 0.012f), new Vector3(0.16f, 0.025f, 0.012f));
            }));
            if (heavy)
            {
                list.Add(Plate(bones[(int)(left ? HumanBone.LowerArmL : HumanBone.LowerArmR)], left ? "VambraceL" : "VambraceR", new Vector3(0, -0.12f, 0), mb =>
                    mb.Paint(armour).Frustum(new Vector3(0, 0.1f, 0), new Vector3(0, -0.1f, 0), new Vector2(0.07f), new Vector2(0.062f), 6, smooth: false)));
                list.Add(Plate(bones[(int)(left ? HumanBone.LowerLegL : HumanBone.LowerLegR)], left ? "GreaveL" : "GreaveR", new Vector3(0, -0.15f, 0.01f), mb =>
                {
                    mb.Paint(armour).Frustum(new Vector3(0, 0.12f, 0), new Vector3(0, -0.14f, 0), new Vector2(0.082f), new Vector2(0.068f), 6, smooth: false);
                    mb.Paint(accent).Box(new Vector3(0, 0.12f, 0.07f), new Vector3(0.06f, 0.06f, 0.03f));
                }));
            }
        }

        return list.ToArray();
    }

    /// <summary>
    /// The shape is drawn around the plate's own origin and the offset goes on the object, so the
    /// plate keeps a sensible pivot once it leaves the bone. ArmourPiece shares the object with the
    /// renderer because Detach sizes its box collider from that renderer's mesh.
    /// </summary>
    private static SceneObject Plate(Transform bone, string name, Vector3 offset, Action<MeshBuilder> shape)
    {
        var mb = new MeshBuilder();
        // Runs at once, so the colours and sizes captured by the caller's lambda are those of the
        // current side.
        shape(mb);
        var go = bone.GameObject.CreateChild(name, offset);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh(name);
        r.Materials = [KitMaterials.Surface];
        go.AddComponent<ArmourPiece>();
        return go;
    }
}
