/*
 * Checks the ready-made content a stage is put together from: props, katanas, rooms with their
 * doors, and the look of each theme. xUnit builds a new instance for each test case, so each
 * starts with reset layers, its own engine loop and an empty loaded scene, and disposes the loop
 * afterwards. Prop and katana tests clone a shared template and inspect the clone, or read the
 * template directly. Room tests assemble geometry in the scene and search a path through its
 * colliders. Only the door test runs frames, because doors move over time.
 */
using System.Numerics;
using Kirvane.Content.Katanas;
using Kirvane.Content.Props;
using Kirvane.Content.Rooms;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Navigation;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Persistence.Enums;
using Xunit;

namespace Kirvane.Content.Tests.Kit;

public sealed class KitTemplateTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private readonly HeadlessHost _host;

    public KitTemplateTests()
    {
        Layers.Reset();
        _host = new HeadlessHost(_loop);
        _loop.Scenes.Register("T", _ => { });
        _loop.Scenes.LoadSceneNow("T");
    }

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// Sums over the root and its descendants, inactive ones included, so hidden parts count
    /// towards the budget too. A MeshRenderer without a mesh throws here, which fails the calling
    /// test.
    /// </summary>
    private static int Triangles(SceneObject root)
    {
        var n = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            n += r.Mesh!.TriangleCount;
        }

        return n;
    }

    /// <summary>
    /// One case per enum value, so a newly added kind is tested without touching this file and
    /// fails until it has a template.
    /// </summary>
    public static IEnumerable<object[]> AllProps() => Enum.GetValues<PropKind>().Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(AllProps))]
    public void EveryPropInstantiatesWithItsColliderAndStaysInBudget(PropKind kind)
    {
        var copy = SceneObject.Instantiate(PropTemplates.Get(kind));
        var info = copy.GetComponent<PropInfo>()!;
        Assert.Equal(kind, info.Kind);
        Assert.InRange(Triangles(copy), 12, 2000);
        Assert.NotNull(info.CutFaceMaterial);
        var box = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(info.Size, box.Size);
        // The collider wraps what is drawn.
        var drawn = copy.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        // Both centres are compared as stored, without any transform. That works because the
        // renderer, the collider and PropInfo are all fetched from the same root object.
        Assert.True(Vector3.Distance(drawn.Center, info.Center) < 0.15f, $"{kind}: collider centre {info.Center} vs mesh {drawn.Center}");
        if (kind is PropKind.ExplosiveBarrel or PropKind.AcidBarrel or PropKind.IceBarrel or PropKind.LightningBarrel or PropKind.CoinSafe)
        {
            Assert.NotNull(info.EffectPoint);
        }
    }

    [Fact]
    public void TheFourBarrelsAreTellApartByColour()
    {
        var bodies = new List<Color>();
        foreach (var kind in new[] { PropKind.ExplosiveBarrel, PropKind.AcidBarrel, PropKind.IceBarrel, PropKind.LightningBarrel })
        {
            var mesh = PropTemplates.Get(kind).GetComponent<MeshRenderer>()!.Mesh!;
            // The first vertex colour stands for the whole barrel, so the template must emit a
            // vertex of the body before any stripe or lid in another colour.
            bodies.Add(mesh.Colors[0]);
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no barrel with itself: four barrels
            // give six comparisons.
            for (var j = i + 1; j < bodies.Count; j++)
            {
                // Sum of the absolute channel differences. For example (1, 0, 0) against (0.8,
                // 0.1, 0) gives 0.3 and fails, while against (0.5, 0.2, 0) it gives 0.7 and
                // passes.
                var d = MathF.Abs(bodies[i].R - bodies[j].R) + MathF.Abs(bodies[i].G - bodies[j].G) + MathF.Abs(bodies[i].B - bodies[j].B);
                Assert.True(d > 0.4f, $"barrels {i} and {j} look alike");
            }
        }
    }

    public static IEnumerable<object[]> AllSkins() => Enum.GetValues<KatanaType>().Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(AllSkins))]
    public void EveryKatanaHasItsPartsTrailAndSlash(KatanaType skin)
    {
        var copy = SceneObject.Instantiate(KatanaTemplates.Get(skin));
        var rig = copy.GetComponent<KatanaRig>()!;
        Assert.Equal(skin, rig.Skin);
        foreach (var t in new[] { rig.Blade, rig.Guard, rig.Handle, rig.TrailBase, rig.TrailTip })
        {
            Assert.NotNull(t);
            // Being a child of the copy proves that cloning redirected the rig's references. One
            // still pointing into the shared template would fail here.
            Assert.True(t!.IsChildOf(copy.Transform));
        }

        Assert.True(rig.TrailTip!.Position.Y - rig.TrailBase!.Position.Y > 0.5f, "the trail spans most of the blade");
        // The trail must follow the very transform checked above; an equal position on another
        // object is not enough.
        Assert.Same(rig.TrailTip, rig.Trail!.Tip);
        Assert.False(rig.SlashFx!.PlayOnAwake);
        Assert.InRange(Triangles(copy), 40, 2000);
        Assert.NotNull(SceneObject.Instantiate(KatanaTemplates.Scabbard(skin)).GetComponent<MeshRenderer>());
        Assert.Equal(KatanaStyles.Get(skin).Fx, rig.BaseColor);
    }

    [Fact]
    public void UnknownKatanaValuesFallBackToTheStandardOne()
    {
        // Assert.Same compares references, so this also requires that repeated calls hand out one
        // shared template rather than building a new one each time.
        Assert.Same(KatanaTemplates.Get(KatanaType.Standart), KatanaTemplates.Get(42));
        Assert.Same(KatanaTemplates.Get(KatanaType.Violet), KatanaTemplates.Get(8));
    }

    [Theory]
    [InlineData(StageTheme.Dojo)]
    [InlineData(StageTheme.Rose)]
    [InlineData(StageTheme.Roof)]
    [InlineData(StageTheme.Sand)]
    [InlineData(StageTheme.SciFi)]
    [InlineData(StageTheme.CyberCity)]
    [InlineData(StageTheme.Castle)]
    public void RoomsChainAlongThePathAndAgentsCanWalkFromEntryToExit(StageTheme theme)
    {
        var warnings = Log.WarningCount;
        // Sizes are in tiles of 2 m, width first: 3 tiles give 6 m, while 4 tiles become 5 and
        // give 10 m.
        var rooms = RoomAssembler.BuildPath(theme, Vector3.Zero, [(3, 4), (4, 3)]);
        Assert.Equal(6f, rooms[0].Width);
        Assert.Equal(10f, rooms[1].Width); // an even width is widened so the doorway sits on the centre line
        Assert.True(rooms[1].Entry!.Position.Z > rooms[0].Exit!.Position.Z);
        Assert.True(rooms[1].Entry!.Position.Z - rooms[0].Exit!.Position.Z < 0.6f, "the next room starts right behind the exit");
        Assert.NotNull(rooms[0].ExitDoor);
        Assert.Null(rooms[1].ExitDoor);
        Assert.Equal(Palettes.Get(theme).HasCeiling, rooms[0].Transform.Find("Ceiling") != null);

        // The door has to be open before the colliders are collected, since the navigation mesh is
        // built from them as they stand. Snap does it at once, so no frames are needed.
        rooms[0].ExitDoor!.Snap(open: true);
        var colliders = new List<Collider>();
        _loop.Scenes.Active.FindObjectsOfType(colliders);
        var mesh = NavMeshBuilder.BuildFromScene(colliders, [], 0f, 0.35f, 1.8f, 0.3f, -1);
        var path = new List<Vector3>();
        // Start and goal lie 1 m inside the rooms, clear of the entry and exit walls.
        var status = mesh.FindPath(rooms[0].Entry!.Position + new Vector3(0, 0, 1f), rooms[1].Exit!.Position - new Vector3(0, 0, 1f), path);
        Assert.Equal(NavPathStatus.Complete, status);
        // The log counter is static and keeps earlier warnings, so it is compared with its value
        // at the start and not with zero.
        Assert.Equal(warnings, Log.WarningCount);
    }

    [Fact]
    public void DoorsOpenAndCloseOverTime()
    {
        var room = RoomAssembler.BuildRoom(StageTheme.Castle, Vector3.Zero, Quaternion.Identity, 3, 3);
        var door = room.ExitDoor!;
        door.Open();
        _host.Run(60);
        Assert.True(door.IsOpen);
        // The angle is measured from the identity rotation, which is the shut pose, and has no
        // sign, so a door may swing either way.
        Assert.InRange(Engine.Mathematics.MathEx.Angle(Quaternion.Identity, door.Pivot!.LocalRotation), 90f, 110f);
        door.Close();
        _host.Run(60);
        Assert.InRange(Engine.Mathematics.MathEx.Angle(Quaternion.Identity, door.Pivot!.LocalRotation), 0f, 1f);

        var elevator = RoomAssembler.BuildElevator(StageTheme.SciFi, new Vector3(20, 0, 0));
        // A Vector3 is a value, so this keeps the shut position while the leaf slides away towards
        // -X.
        var left = elevator.Doors!.Left!.LocalPosition;
        elevator.Doors.Open();
        _host.Run(80);
        Assert.True(elevator.Doors.Left!.LocalPosition.X < left.X - 0.6f);
        Assert.NotNull(elevator.PlayerSpawn);
    }

    [Fact]
    public void EveryStageHasItsLookAndDecoration()
    {
        foreach (var theme in Enum.GetValues<StageTheme>())
        {
            var look = Palettes.Get(theme);
            Assert.Equal(theme, look.Theme);
            Assert.InRange(look.SunDirection.Y, -1f, -0.1f); // the sun shines down into the scene
            Assert.NotEmpty(ThemeDecor.For(theme));
            // A new environment per theme, so fog left by the previous theme cannot make the check
            // pass.
            var env = new SceneEnvironment();
            StageLookApplier.Apply(look, env);
            Assert.Equal(look.Fog, env.FogColor);
        }

        // Cut faces stand out from their bodies in every enemy theme.
        foreach (var p in Palettes.EnemyPalettes)
        {
            // Same channel sum as for the barrels, with a higher limit of 0.6.
            var d = MathF.Abs(p.Body.R - p.CutFace.R) + MathF.Abs(p.Body.G - p.CutFace.G) + MathF.Abs(p.Body.B - p.CutFace.B);
            Assert.True(d > 0.6f, $"{p.Theme}: the cut face must be visible at a glance");
        }
    }
}
