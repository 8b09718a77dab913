/*
 * Checks the character templates and their animation: the rig and its hooks, mesh size and
 * winding, attack states and the events their clips fire. The constructor loads an empty scene
 * into which the tests instantiate copies, and the headless host advances the frames that the
 * animator needs. Animation tests attach a MeleeReceiver to the copy, which records each event
 * with the state that was playing, so both order and origin can be compared. The remaining tests
 * read templates, clips and recipes directly, without running a frame.
 */
using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Content.Themes;
using Kirvane.Engine.Animation;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Rendering;
using Xunit;

namespace Kirvane.Content.Tests.Kit;

public sealed class CharacterTemplateTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private readonly HeadlessHost _host;

    public CharacterTemplateTests()
    {
        _host = new HeadlessHost(_loop);
        _loop.Scenes.Register("T", _ => { });
        _loop.Scenes.LoadSceneNow("T");
    }

    public void Dispose() => _loop.Dispose();

    public static IEnumerable<object[]> AllCharacters()
    {
        foreach (var kind in CharacterTemplates.RegularKinds)
        {
            foreach (var theme in Enum.GetValues<EnemyColorTheme>())
            {
                // Kind and theme travel as names, which Template parses back; a boss row carries a
                // stage name in the second place instead of a colour.
                yield return [kind.ToString(), theme.ToString()];
            }
        }

        foreach (var stage in Enum.GetValues<StageTheme>())
        {
            yield return ["Boss", stage.ToString()];
        }
    }

    /// <summary>
    /// "Boss" is tested first because the second name then has to be parsed as a StageTheme, not as
    /// an EnemyColorTheme.
    /// </summary>
    private static SceneObject Template(string kind, string theme) => kind == "Boss"
        ? CharacterTemplates.Boss(Enum.Parse<StageTheme>(theme))
        : CharacterTemplates.Get(Enum.Parse<CharacterKind>(kind), Enum.Parse<EnemyColorTheme>(theme));

    private static int Triangles(SceneObject root)
    {
        var n = 0;
        foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            // Skinned and plain renderers keep their mesh in different properties. A renderer of a
            // third type would fail the cast, so it cannot go uncounted.
            n += r is SkinnedMeshRenderer s ? s.SharedMesh!.TriangleCount : ((MeshRenderer)r).Mesh!.TriangleCount;
        }

        return n;
    }

    [Theory]
    [MemberData(nameof(AllCharacters))]
    public void EveryCharacterInstantiatesWithItsHooksAndStaysInBudget(string kind, string theme)
    {
        var template = Template(kind, theme);
        // Read after the template is fetched, so that only instantiating and running the copy can
        // add to the log.
        var errors = Log.ErrorCount;
        var warnings = Log.WarningCount;
        var copy = SceneObject.Instantiate(template);
        var rig = copy.GetComponent<CharacterRig>()!;

        Assert.Equal(HumanBones.Count, rig.Bones.Length);
        // References inside the rig must be remapped to the copy. A bone still pointing into the
        // template would make copies move the template's skeleton.
        foreach (var b in rig.Bones)
        {
            Assert.True(b.IsChildOf(copy.Transform), $"{b.Name} belongs to the copy");
        }

        Assert.NotNull(rig.AttentionPoint);
        Assert.True(rig.WeaponSocket!.IsChildOf(rig.GetBone(HumanBone.HandR)!));
        Assert.NotNull(rig.Weapon);
        Assert.Same(copy.GetComponent<Animator>(), rig.Animator);
        // The skin's bones must match the rig's in order as well as in content, because skin
        // weights refer to bones by index.
        Assert.Equal(rig.Bones, rig.Body!.Bones);
        Assert.InRange(Triangles(copy), 500, 4000);
        Assert.Equal(12, rig.Ragdoll!.Bodies.Count);
        if (rig.Kind == CharacterKind.Gunner)
        {
            Assert.NotNull(rig.BulletSpawnPoint);
        }

        if (rig.Kind is CharacterKind.ShieldBearer or CharacterKind.Boss)
        {
            Assert.NotEmpty(rig.ArmourPlates);
            Assert.All(rig.ArmourPlates, p => Assert.True(p.Transform.IsChildOf(copy.Transform)));
        }

        // The bind pose is the rest pose: skinning it reproduces the mesh.
        var mesh = rig.Body.SharedMesh!;
        var baked = new Mesh();
        rig.Body.BakeMesh(baked);
        // The tolerance grows with the size of the copy: at scale 1.5 a vertex may be off by
        // 0.0015.
        var scale = copy.Transform.LocalScale.X;
        // Every 37th vertex (0, 37, 74 and so on) is enough of a sample and keeps the many rows
        // quick.
        for (var i = 0; i < mesh.VertexCount; i += 37)
        {
            Assert.True(Vector3.Distance(mesh.Vertices[i], baked.Vertices[i]) < 1e-3f * scale);
        }

        // Half a second of running gives the components on the copy a chance to log a problem
        // before the counts are compared.
        _host.Run(30);
        Assert.Equal(errors, Log.ErrorCount);
        Assert.Equal(warnings, Log.WarningCount);
    }

    [Fact]
    public void MeshesAreWoundOutward()
    {
        var rig = CharacterTemplates.Get(CharacterKind.Swordsman, EnemyColorTheme.Blue).GetComponent<CharacterRig>()!;
        var m = rig.Body!.SharedMesh!;
        var tris = m.Triangles;
        var agree = 0;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = m.Vertices[tris[i]];
            // The cross product of two edges gives the face direction from the vertex order:
            // (0,0,0), (1,0,0), (0,1,0) gives (0,0,1), while swapping the last two gives (0,0,-1).
            var face = Vector3.Cross(m.Vertices[tris[i + 1]] - a, m.Vertices[tris[i + 2]] - a);
            var vn = m.Normals[tris[i]] + m.Normals[tris[i + 1]] + m.Normals[tris[i + 2]];
            // The summed vertex normals stand for the outward side. A triangle without area has a
            // zero cross product, so its dot product is 0 and it counts as agreeing.
            agree += Vector3.Dot(face, vn) >= 0f ? 1 : 0;
        }

        Assert.Equal(tris.Length / 3, agree);
    }

    /// <summary>
    /// Stands in for the enemy script. Clip events find their target by method name, so these
    /// public names must stay equal to the event names in HumanoidClips.
    /// </summary>
    public sealed class MeleeReceiver : Behaviour
    {
        public readonly List<string> Calls = new();

        public void OnBeforeAttack() => Calls.Add("OnBeforeAttack@" + GetComponent<Animator>()!.CurrentStateName);

        public void Attack() => Calls.Add("Attack@" + GetComponent<Animator>()!.CurrentStateName);

        public void OnShootAnimationEvent() => Calls.Add("Shoot@" + GetComponent<Animator>()!.CurrentStateName);
    }

    [Theory]
    [InlineData(CharacterKind.Swordsman, 0.1f, "Attack1")]
    [InlineData(CharacterKind.Brute, 0.5f, "Attack2")]
    [InlineData(CharacterKind.ShieldBearer, 0.9f, "Attack3")]
    public void AttackTriggerPicksTheVariantAndItsSwingCallsTheEnemyInOrder(CharacterKind kind, float chance, string variant)
    {
        // The receiver goes on the same object as the animator, since it looks the animator up
        // there when an event arrives.
        var copy = SceneObject.Instantiate(CharacterTemplates.Get(kind, EnemyColorTheme.Red));
        var receiver = copy.AddComponent<MeleeReceiver>();
        var animator = copy.GetComponent<Animator>()!;
        _host.Run(10);
        // The chance is set before the trigger, so it is in place when the animator picks a
        // variant: 0.1 leads to Attack1, 0.5 to Attack2 and 0.9 to Attack3.
        animator.SetFloat(Animator.StringToHash(EnemyAnimatorParameters.AttackChance), chance);
        animator.SetTrigger(Animator.StringToHash(EnemyAnimatorParameters.Attack));
        _host.Run(60);

        Assert.Equal(variant, animator.CurrentStateName);
        // The list must match exactly, so a repeated event, or one fired from another state, fails
        // too.
        Assert.Equal(new[] { "OnBeforeAttack@" + variant, "Attack@" + variant }, receiver.Calls);

        // Death interrupts at once and is final.
        animator.SetTrigger(EnemyAnimatorParameters.Dead);
        _host.Run(5);
        // Follow is triggered after death to show that no transition leads out of Dead, even half
        // a second later.
        animator.SetTrigger(EnemyAnimatorParameters.Follow);
        _host.Run(30);
        Assert.Equal("Dead", animator.CurrentStateName);
    }

    [Fact]
    public void TheGunnerShootsOncePerAttackTriggerAndGoesBackToAiming()
    {
        var copy = SceneObject.Instantiate(CharacterTemplates.Get(CharacterKind.Gunner, EnemyColorTheme.Purple));
        var receiver = copy.AddComponent<MeleeReceiver>();
        var animator = copy.GetComponent<Animator>()!;
        // The gunner is brought into Follow first, as that is the state it has to return to after
        // the shot.
        animator.SetTrigger(EnemyAnimatorParameters.Follow);
        _host.Run(20);
        Assert.Equal("Follow", animator.CurrentStateName);
        animator.SetTrigger(EnemyAnimatorParameters.Attack);
        // 90 frames cover the attack and the way back, and would also show a second shot if the
        // attack repeated.
        _host.Run(90);
        Assert.Equal(new[] { "Shoot@Attack" }, receiver.Calls);
        Assert.Equal("Follow", animator.CurrentStateName);
    }

    [Fact]
    public void EveryClipEventNamesAnEnemyMethod()
    {
        string[] known = [HumanoidClips.BeforeAttackEvent, HumanoidClips.AttackEvent, HumanoidClips.ShootEvent];
        foreach (var stance in Enum.GetValues<Stance>())
        {
            var set = HumanoidClips.For(stance, 3f);
            foreach (var clip in set.All())
            {
                foreach (var e in clip.Events)
                {
                    Assert.Contains(e.FunctionName, known);
                    Assert.InRange(e.Time, 0f, clip.Length);
                }
            }

            foreach (var attack in set.Attacks)
            {
                // An attack clip without events is passed over; any other needs at least two, with
                // the wind-up event first and the blow second.
                if (attack.Events.Count > 0)
                {
                    Assert.Equal(HumanoidClips.BeforeAttackEvent, attack.Events[0].FunctionName);
                    Assert.Equal(HumanoidClips.AttackEvent, attack.Events[1].FunctionName);
                }
            }
        }
    }

    [Fact]
    public void TheRunCycleMatchesTheAuthoredSpeed()
    {
        foreach (var kind in CharacterTemplates.RegularKinds)
        {
            var recipe = CharacterTemplates.Recipe(kind, Palettes.Get(EnemyColorTheme.Blue));
            var run = HumanoidClips.For(recipe.Stance, recipe.RunSpeed).Run;
            // Run length is inversely proportional to speed, so doubling the speed halves the clip
            // and the feet keep pace with the ground. The last argument compares to three
            // decimals.
            Assert.Equal(HumanoidClips.CycleLength / recipe.RunSpeed, run.Length, 3);
            Assert.True(run.Loop);
        }
    }
}
