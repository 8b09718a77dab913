/*
 * Tests how a character goes from animation to a physical ragdoll and back, and how armour plates
 * come loose and return. The constructor loads a scene with a floor, and the host advances one
 * fixed physics step per frame, so frame counts here are also step counts. Each test clones a
 * character template, runs some animated frames so that the bones have a live pose and a motion,
 * then calls Drop or Detach and watches the bodies. Velocities are read straight after the call,
 * before gravity or contacts can change them.
 */
using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Physics;
using Xunit;

namespace Kirvane.Content.Tests.Kit;

public sealed class RagdollTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private readonly HeadlessHost _host;

    public RagdollTests()
    {
        Layers.Reset();
        _host = new HeadlessHost(_loop, Engine.Timing.Time.FixedDeltaTime);
        _loop.Scenes.Register("T", _ =>
        {
            var floor = new SceneObject("floor");
            var box = floor.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, -0.5f, 0);
            // With its centre at -0.5 and a height of 1, the top of the floor lies at y = 0, which
            // the height limits below rely on.
            box.Size = new Vector3(40, 1, 40);
        });
        _loop.Scenes.LoadSceneNow("T");
    }

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// Cases are plain strings because the second value belongs to different enums: EnemyColorTheme
    /// for regular kinds and StageTheme for the boss. The test parses each with the matching type.
    /// </summary>
    public static IEnumerable<object[]> Figures()
    {
        foreach (var kind in CharacterTemplates.RegularKinds)
        {
            yield return [kind.ToString(), "Blue"];
        }

        yield return ["Boss", nameof(StageTheme.Castle)];
        yield return ["Boss", nameof(StageTheme.Dojo)];
    }

    [Theory]
    [MemberData(nameof(Figures))]
    public void DroppedRagdollsSettleOnTheFloorInOnePiece(string kind, string theme)
    {
        var template = kind == "Boss"
            ? CharacterTemplates.Boss(Enum.Parse<StageTheme>(theme))
            : CharacterTemplates.Get(Enum.Parse<CharacterKind>(kind), Enum.Parse<EnemyColorTheme>(theme));
        var errors = Log.ErrorCount;
        var figure = SceneObject.Instantiate(template, new Vector3(0, 0.02f, 0), Quaternion.Identity);
        var rig = figure.GetComponent<CharacterRig>()!;
        // Limits below are multiplied by this, so one set of numbers fits figures of different
        // size. Reading X alone assumes uniform scaling.
        var scale = figure.Transform.LocalScale.X;
        _host.Run(30); // animate a little first: the drop starts from a live pose

        figure.GetComponent<Ragdoll>()!.Drop(new Vector3(0, 5f, -25f));
        var lowest = float.MaxValue;
        // Steps run one at a time so that the lowest point of the whole fall is kept. A limb that
        // dips through the floor and is pushed out again would not show in the final pose.
        for (var step = 0; step < 300; step++)
        {
            _host.Run(1);
            foreach (var rb in rig.RagdollBodies)
            {
                Assert.True(MathEx.IsFinite(rb.Transform.Position), $"{rb.Name} stays finite");
                lowest = MathF.Min(lowest, rb.Transform.Position.Y);
            }
        }

        var hips = rig.GetBone(HumanBone.Hips)!.Position;
        Assert.True(lowest > -0.02f, $"no bone sank through the floor (lowest {lowest:0.000})");
        Assert.True(hips.Y < 0.5f * scale, $"the figure lies down (hips at {hips.Y:0.00})");
        // Horizontal distance from the origin, which is where the figure was placed.
        Assert.True(new Vector2(hips.X, hips.Z).Length() < 3f, "the push moved it a little, it did not fly off");
        foreach (var rb in rig.RagdollBodies)
        {
            Assert.True(Vector3.Distance(rb.Transform.Position, hips) < 1.3f * scale, $"{rb.Name} stays attached");
            Assert.True(rb.Velocity.Length() < 0.6f, $"{rb.Name} came to rest ({rb.Velocity.Length():0.00} m/s)");
        }

        // Joints keep every limb at its length from its parent: nothing stretched apart.
        foreach (var part in rig.Ragdoll!.Bodies)
        {
            // A body without a joint is not tied to a parent, so there is no length to compare.
            if (part.Joint == RagdollJointKind.None)
            {
                continue;
            }

            var child = rig.GetBone(part.Bone)!;
            var parent = rig.GetBone(HumanBones.Parent(part.Bone))!;
            var rest = HumanoidBuilder.RestOffset(part.Bone, 0.19f, 0.1f).Length() * scale;
            var now = Vector3.Distance(child.Position, parent.Position);
            // With a rest length of 0.4 and a scale of 1 the allowed range is 0.24 to 0.74. The
            // fixed 0.1 gives short bones some slack, where a percentage alone would be very
            // tight.
            Assert.InRange(now, rest * 0.6f, rest * 1.6f + 0.1f * scale);
        }

        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void ArmourPlatesKnockedLooseFallToTheFloorAndGoBackOnTheirBone()
    {
        var figure = SceneObject.Instantiate(CharacterTemplates.Get(CharacterKind.ShieldBearer, EnemyColorTheme.Yellow));
        var rig = figure.GetComponent<CharacterRig>()!;
        _host.Run(3);
        var plate = rig.ArmourPlates[0];
        // Parent and local position are noted before Detach, which takes the plate out of the
        // figure's hierarchy.
        var bone = plate.Transform.Parent;
        var local = plate.Transform.LocalPosition;
        var piece = plate.GetComponent<ArmourPiece>()!;
        var rb = piece.Detach(new Vector3(5f, 1f, 0f));
        Assert.NotNull(rb);
        // Velocity is impulse over mass: 5 / 2 = 2.5 and 1 / 2 = 0.5.
        Assert.Equal(new Vector3(2.5f, 0.5f, 0f), rb!.Velocity); // the push is an impulse on a 2 kg plate
        Assert.Null(piece.Detach()); // once loose, a second knock does nothing
        figure.SetActive(false); // the plate is on its own now: it must not go with its wearer
        // Would be false if the plate still had the inactive figure above it.
        Assert.True(plate.ActiveInHierarchy);
        _host.Run(200);
        Assert.InRange(plate.Transform.Position.Y, -0.02f, 0.3f);
        Assert.True(plate.Transform.Position.X > 0.5f, "the push carried it off to the side");

        // The wearer is switched on first, so the plate returns to an active hierarchy.
        figure.SetActive(true);
        piece.Reattach();
        _host.Run(5);
        Assert.Same(bone, plate.Transform.Parent);
        Assert.True(Vector3.Distance(local, plate.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void ADropCarriesOnWithTheMotionTheFigureHad()
    {
        var figure = SceneObject.Instantiate(CharacterTemplates.Get(CharacterKind.Swordsman, EnemyColorTheme.Blue));
        var rig = figure.GetComponent<CharacterRig>()!;
        for (var i = 0; i < 30; i++)
        {
            // Carried forward at 3 m/s, as an agent would move it.
            figure.Transform.Position += new Vector3(0, 0, 3f * Engine.Timing.Time.FixedDeltaTime);
            _host.Run(1);
        }

        // Dropped without a push, so any forward speed must come from how the bones moved over the
        // preceding frames.
        figure.GetComponent<Ragdoll>()!.Drop();
        var hips = rig.GetBone(HumanBone.Hips)!.GetComponent<Rigidbody>()!;
        Assert.InRange(hips.Velocity.Z, 2f, 4f);
        var z = hips.Transform.Position.Z;
        _host.Run(10);
        Assert.True(hips.Transform.Position.Z > z + 0.3f, "it tumbles on forward");
    }

    [Fact]
    public void AFigureTakingAGoneFiguresBoneHistoryDropsWithItsOwnMotion()
    {
        var template = CharacterTemplates.Get(CharacterKind.Swordsman, EnemyColorTheme.Blue);
        var gone = SceneObject.Instantiate(template);
        for (var i = 0; i < 10; i++)
        {
            gone.Transform.Position += new Vector3(0, 0, 3f * Engine.Timing.Time.FixedDeltaTime);
            _host.Run(1);
        }

        SceneObject.Destroy(gone);
        // Lets a frame pass after Destroy, so the old figure is gone before the next one is
        // created.
        _host.Run(1);

        // Standing still far from where the gone figure was: one animated frame, then down it goes.
        var figure = SceneObject.Instantiate(template, new Vector3(10, 0, -10), Quaternion.Identity);
        _host.Run(1);
        figure.GetComponent<Ragdoll>()!.Drop();
        var hips = figure.GetComponent<CharacterRig>()!.GetBone(HumanBone.Hips)!.GetComponent<Rigidbody>()!;
        // Measuring from the gone figure's bones would read a jump of about 14 m within one step,
        // a speed far above this limit.
        Assert.True(hips.Velocity.Length() < 1f, $"{hips.Velocity}");
    }

    [Fact]
    public void RestoringHandsTheFigureBackToTheAnimator()
    {
        var figure = SceneObject.Instantiate(CharacterTemplates.Get(CharacterKind.Swordsman, EnemyColorTheme.Red));
        var rig = figure.GetComponent<CharacterRig>()!;
        var ragdoll = figure.GetComponent<Ragdoll>()!;
        _host.Run(5);
        ragdoll.Drop();
        Assert.False(rig.Animator!.Enabled);
        // Exactly one side may drive the bones: while the animator is off the bodies are dynamic,
        // and after Restore they are kinematic again.
        Assert.All(rig.RagdollBodies, rb => Assert.False(rb.IsKinematic));
        _host.Run(100);
        ragdoll.Restore();
        _host.Run(3);
        Assert.True(rig.Animator.Enabled);
        Assert.All(rig.RagdollBodies, rb => Assert.True(rb.IsKinematic));
        var hips = rig.GetBone(HumanBone.Hips)!.Position;
        // Standing height. The few frames after Restore give the animator time to lift the hips
        // from the floor.
        Assert.InRange(hips.Y, 0.8f, 1.0f);
    }
}
