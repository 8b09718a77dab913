/*
 * Checks a boss fight from its parts: judging the angle between strokes, cutting the sliceable
 * double, breaking the shield that opens the mini-game, and the archer's fan and bullet pool.
 * Scene tests build their objects inside the fixture's live scene, mostly through the helpers at
 * the end, then call the game code directly and run frames by hand. In the shield tests a refused
 * strike on the boss uses up the shield, which freezes the enemy and starts the mini-game found in
 * the scene. That mini-game therefore has to exist before the boss is built.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Enemies;
using Kirvane.Game.Enemies.Armour;
using Kirvane.Game.Enemies.Bosses;
using Kirvane.Game.Enemies.Bullets;
using Kirvane.Game.Slicing;
using Kirvane.Game.Tests.Campaign;
using Kirvane.Game.Tests.Slicing;
using Xunit;

namespace Kirvane.Game.Tests.Enemies;

/// <summary>
/// A new instance, and so a new fixture and scene, is made for each test case; disposing it shuts
/// the loop down, so bosses, pools and mini-games do not carry over.
/// </summary>
public sealed class BossTests : IDisposable
{
    private readonly EnemyFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float, bool> Strokes => new()
    {
        // Two identical strokes: angle 0, rejected.
        { new(10, 10, 0), new(200, 40, 0), new(10, 10, 0), new(200, 40, 0), 0f, false },
        // A stroke reversing the last one: 180 degrees, accepted below 180.
        { new(10, 10, 0), new(200, 40, 0), new(200, 40, 0), new(10, 10, 0), 180f, true },
        // A small turn stays under the threshold.
        { new(0, 0, 0), new(100, 0, 0), new(0, 0, 0), new(100, 20, 0), 11.31f, false },
        // The first stroke is measured against (0,0,0) → (1,1,1): to the right about 54.7, to the left about −125.3.
        { Vector3.Zero, Vector3.One, new(100, 300, 0), new(400, 300, 0), 54.74f, true },
        { Vector3.Zero, Vector3.One, new(400, 300, 0), new(100, 300, 0), -125.26f, false },
    };

    /// <summary>
    /// The angle is signed and the sign counts. With a threshold of 25, a turn of 54.74 passes, but
    /// -125.26 fails although its size is far above 25. The small turn is atan(20 / 100) = 11.31
    /// degrees, and the first-stroke value comes from cos = 1 / √3 between (1,1,1) and the X axis.
    /// </summary>
    [Theory]
    [MemberData(nameof(Strokes))]
    public void AStrokeIsAcceptedOnlyWhenItTurnsFarEnoughFromTheLastOne(Vector3 lastStart, Vector3 lastEnd, Vector3 start, Vector3 end, float angle, bool accepted)
    {
        var game = new SceneObject("mini-game").AddComponent<BossMiniGame>();
        game.swipeMinValidateAngle = 25f;

        Assert.Equal(angle, BossMiniGame.StrokeAngle(lastStart, lastEnd, start, end), 1);
        Assert.Equal(accepted, game.ValidateSwipe(lastStart, lastEnd, start, end));
    }

    /// <summary>
    /// The fill is the share of cuts still missing: 2 of 5 gives 1 - 2/5 = 0.6. One stroke can cut
    /// several pieces and overshoot the needed count, so 7 of 5 has to stop at 0 and not go to
    /// -0.4.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1f)]
    [InlineData(2, 5, 0.6f)]
    [InlineData(5, 5, 0f)]
    [InlineData(7, 5, 0f)]
    public void TheHealthBarIsFullBeforeTheFirstCutAndEmptyOnceEnoughPiecesAreCut(int cuts, int needed, float fill) =>
        Assert.Equal(fill, BossMiniGame.HealthFill(cuts, needed), 4);

    [Fact]
    public void AStrokeDividingThreePiecesCountsThreeAndCutsOnlyThePiecesItFound()
    {
        // Five cuts finish this double. The first two strokes supply two of them and the last one
        // supplies the remaining three at once.
        var fake = Double(sliceCount: 5);
        var seen = 0;
        fake.OnSlicedEvent += (_, _, _) => seen++;

        // Strokes come in separate frames (a piece is cut at most once a frame).
        fake.Slice(Vector3.Zero, new Plane(Vector3.UnitX, -0.2f));
        _f.Host.Run(1);
        fake.Slice(Vector3.Zero, new Plane(Vector3.UnitX, 0.2f));
        _f.Host.Run(1);
        Assert.Equal(2, fake.TotalSliceCount);
        Assert.Equal(3, fake.Pieces.Count);
        Assert.False(fake.WasFinished);

        // This level plane at y = 1 runs through the middle of the piece, which the helper places
        // at that height, so it crosses all three strips: 2 + 3 = 5 cuts and 3 + 3 = 6 pieces.
        // Halves made during the stroke must not be cut again by it, or both counts would be
        // higher.
        fake.Slice(Vector3.Zero, new Plane(Vector3.UnitY, -1f));

        Assert.Equal(5, fake.TotalSliceCount);
        Assert.Equal(6, fake.Pieces.Count);
        Assert.Equal(5, seen);
        Assert.True(fake.WasFinished);
    }

    [Fact]
    public void CutsWhileSlicingIsOffAreIgnored()
    {
        var fake = Double(sliceCount: 5);
        // The helper hands the double over with slicing already on, so it has to be switched off
        // here. The plane would otherwise pass through the middle of the piece and cut it.
        fake.DisableSlicing();

        fake.Slice(Vector3.Zero, new Plane(Vector3.UnitX, 0f));

        Assert.Equal(0, fake.TotalSliceCount);
        Assert.Single(fake.Pieces);
    }

    [Fact]
    public void ASecondBossInTheSceneIsRefusedWithAnErrorAndTheFirstIsKept()
    {
        var game = new SceneObject("mini-game").AddComponent<BossMiniGame>();
        var errors = new List<string>();
        void Capture(LogLevel level, string text)
        {
            if (level == LogLevel.Error && text.Contains(BossMiniGame.FewBossesError, StringComparison.Ordinal))
            {
                errors.Add(text);
            }
        }

        // The first boss is built before the log handler is attached, so the single error counted
        // below can come just from the second one.
        var first = BossEnemy("first");
        Log.Written += Capture;
        try
        {
            var second = BossEnemy("second");
            Assert.Single(errors);
            Assert.Same(first, game.CurrentBoss);
            Assert.NotSame(second, game.CurrentBoss);
        }
        finally
        {
            // Log.Written is a static event that outlives the test. Leaving the handler attached
            // would keep collecting messages written by later tests.
            Log.Written -= Capture;
        }
    }

    [Fact]
    public void TheBrokenShieldFreezesTheBossBeforeTheMiniGameStarts()
    {
        var game = new SceneObject("mini-game").AddComponent<BossMiniGame>();
        var boss = BossEnemy("boss");
        var enemy = boss.ConnectedEnemy!;
        var frozenAtStart = false;
        // The flag is sampled at the very moment the shield breaks. If the freeze or the start of
        // the mini-game came after the break event, it would stay false even though both hold
        // later on.
        boss.GetShield!.OnBreak += () => frozenAtStart = game.IsRunning && enemy.State == EnemyState.Disabled;

        // The katana never cuts a boss: every strike only takes armour, even once the shield is gone.
        Assert.False(enemy.Slicer!.OnValidateSlice.Invoke());

        Assert.True(frozenAtStart);
        Assert.True(game.IsRunning);
        // No piece of the double has been cut yet, so the bar shows 1 - 0/3 = 1.
        Assert.Equal(1f, game.HealthShown);
        Assert.False(enemy.Slicer.OnValidateSlice.Invoke());
    }

    [Fact]
    public void AShieldBrokenWhileThePlayerLiesDeadOpensTheMiniGameOnlyOnceThePlayerIsBack()
    {
        var game = new SceneObject("mini-game").AddComponent<BossMiniGame>();
        var boss = BossEnemy("boss");
        // The player has to be dead before the strike, since that is what holds the start back.
        // The strike still breaks the shield, and the opening is then put off, not dropped: once
        // the player respawns, two frames are enough for the game to run without another strike.
        _f.Player.Die();
        Assert.False(boss.ConnectedEnemy!.Slicer!.OnValidateSlice.Invoke());
        _f.Host.Run(5);
        Assert.False(game.IsRunning); // the death screen stays the one shown

        _f.Player.Respawn();
        _f.Host.Run(2);
        Assert.True(game.IsRunning);
    }

    /// <summary>
    /// Bullets are spaced 2 * 45 / (count - 1) degrees apart, starting at -45. With five bullets
    /// the step is 22.5, so index 1 gets -45 + 22.5 = -22.5. A count of one would divide by zero in
    /// that formula, so it is a case of its own and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -45f, 45f })]
    [InlineData(3, new[] { -45f, 0f, 45f })]
    [InlineData(5, new[] { -45f, -22.5f, 0f, 22.5f, 45f })]
    public void AVolleySpreadsEvenlyOverTheFanAndALoneBulletFliesStraight(int count, float[] angles)
    {
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(angles[i], ArcherBossEnemy.VolleyAngle(i, count, 45f), 3);
        }
    }

    [Fact]
    public void ACutPooledBulletIsNeverHandedOutAgain()
    {
        var archer = _f.Enemy<ArcherBossEnemy>(new Vector3(0, 0, 6));
        // The count, the prefab and then InitBulletPool come in this order because the pool is
        // built from the two fields.
        archer.bulletsCount = 2;
        archer.enemyBulletPrefab = BulletTemplate();
        archer.InitBulletPool();

        var cut = archer.TakeBullet();
        cut.Launch(Vector3.UnitZ);
        // Setting d to minus the bullet's own X puts the plane through its centre wherever the
        // launch placed it, so the cut is sure to meet the mesh.
        Assert.True(cut.Slicer!.Slice(new Plane(Vector3.UnitX, -Vector3.Dot(Vector3.UnitX, cut.Transform.Position))));
        Assert.True(cut.WasCut);
        // Handing the cut bullet back is the step under test: the pool has to drop it here and not
        // keep it for the next taker.
        archer.Bullets!.Release(cut);

        var seen = new HashSet<EnemyBullet>();
        // None of these four is given back, and four is more than the bulletsCount of 2, so the
        // loop goes past the configured size and would meet the cut bullet if it were still in
        // circulation.
        for (var i = 0; i < 4; i++)
        {
            var b = archer.TakeBullet();
            Assert.NotSame(cut, b);
            Assert.False(b.WasCut);
            seen.Add(b);
        }

        // A frame has to pass before the destruction of the refused bullet is checked.
        _f.Host.Run(1);
        Assert.True(cut.IsDestroyed);
    }

    [Fact]
    public void APooledBulletCanHurtAgainOnItsNextFlight()
    {
        var template = BulletTemplate();
        var bullet = SceneObject.Instantiate(template);
        bullet.Init();
        bullet.Launch(Vector3.UnitZ);
        var trigger = _f.Player.GameObject.AddComponent<Kirvane.Game.Player.PlayerTrigger>();
        trigger.component = _f.Player;
        // The hit is delivered by calling the method directly, with a trigger that points at the
        // fixture's player, so no collision is needed.
        bullet.TryKillPlayer(trigger);
        Assert.True(bullet.DealtDamage);

        // Reset followed by launch is the path of a reused bullet. Without clearing the flag, a
        // bullet that had hit once would be harmless on later flights, because a flight deals
        // damage at most once.
        bullet.ResetForFlight();
        bullet.Launch(Vector3.UnitZ);

        Assert.False(bullet.DealtDamage);
    }

    /// <summary>
    /// Builds the template that bullets are copied from. The slicer is a component of the same
    /// object and is assigned to the bullet, so that a copy can be cut; mesh and collider share the
    /// size 0.3.
    /// </summary>
    private static EnemyBullet BulletTemplate()
    {
        var t = SceneObject.CreateTemplate("missile");
        t.AddComponent<MeshRenderer>().Mesh = SliceFixture.Cube(0.3f);
        t.GetComponent<MeshRenderer>()!.Materials = [new Material(ShaderKind.Lit, "missile")];
        t.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        var bullet = t.AddComponent<EnemyBullet>();
        bullet.slicer = t.AddComponent<ObjectSlicer>();
        return bullet;
    }

    /// <summary>
    /// Builds an enemy with a one-point shield and a boss part, then initialises it. Slicer,
    /// shield, double and modificators must be in place before Init, which hands the enemy to its
    /// modificators in array order, shield before boss. The fixed slice direction lets a strike be
    /// validated without a weapon in the scene.
    /// </summary>
    private Boss BossEnemy(string name)
    {
        var enemy = _f.Enemy<StubEnemy>(new Vector3(0, 0, 5), name);
        enemy.slicer = enemy.GameObject.AddComponent<CharacterSlicer>();
        var shield = enemy.GameObject.AddComponent<EnemyShield>();
        shield.maxShieldAmount = 1;
        shield.sliceDirectionSource = static () => Vector3.UnitY;
        var boss = enemy.GameObject.AddComponent<Boss>();
        boss.shield = shield;
        boss.sliceableFake = Double(sliceCount: 3);
        enemy.modificators = [shield, boss];
        enemy.Init();
        return boss;
    }

    /// <summary>
    /// Builds a boss double made of one cube at height 1 that finishes after sliceCount cuts. It is
    /// returned baked and with slicing switched on.
    /// </summary>
    private static BossSliceableFake Double(int sliceCount)
    {
        var o = new SceneObject("double");
        var fake = o.AddComponent<BossSliceableFake>();
        fake.sliceCount = sliceCount;
        var piece = o.CreateChild("piece");
        piece.Transform.Position = new Vector3(0, 1, 0);
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = SliceFixture.Cube(1f);
        renderer.Materials = [new Material(ShaderKind.Lit, "boss")];
        var collider = piece.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SharedMesh = renderer.Mesh;
        var rb = piece.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the starting piece stays where the tests aim their planes
        // even while frames run.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var slicer = piece.AddComponent<BossSliceableFakePiece>();
        slicer.meshRenderer = renderer;
        slicer.meshCollider = collider;
        slicer.rb = rb;
        fake.initPiece = slicer;
        // Baking needs initPiece with its renderer, collider and body already assigned, so it
        // comes after the wiring and before slicing is enabled.
        fake.BakeFake();
        fake.EnableSlicing();
        return fake;
    }
}
