using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Timing;
using Kirvane.Game.Obstacles;
using Xunit;

namespace Kirvane.Game.Tests.Obstacles;

public sealed class BarrelTests
{
    [Fact]
    public void AStrikeNeverCutsABarrelAndSetsItOffOnce()
    {
        using var f = new BarrelFixture();
        var barrel = f.Barrel<CountingBarrel>(Vector3.Zero);
        f.Host.Run(1);

        BarrelFixture.Strike(barrel);
        BarrelFixture.Strike(barrel);

        Assert.Equal(1, barrel.Explosions);
        Assert.False(barrel.baseSlicer!.Enabled);
        Assert.Contains(barrel, f.Room.Barrels);
    }

    public static TheoryData<float[], int[], int[]> Chains => new()
    {
        // Three in a row, each within reach of the next: one strike sets off all three.
        { [0f, 3f, 6f], [0], [1, 1, 1] },
        // The third stands just past the second's reach.
        { [0f, 3f, 7f], [0], [1, 1, 0] },
        // The middle one is reached by both ends, set off in the same frame: it still goes off once.
        { [0f, 1f, 2f], [0, 2], [1, 1, 1] },
        { [0f, 3.5f, 3.9f], [1, 2], [1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void BlastsSetOffTheBarrelsInTheirReachEachOnce(float[] xs, int[] struck, int[] expected)
    {
        using var f = new BarrelFixture();
        var barrels = xs.Select(x => f.Barrel<CountingBarrel>(new Vector3(x, 0, 0))).ToArray();
        f.Host.Run(1);

        foreach (var i in struck)
        {
            BarrelFixture.Strike(barrels[i]);
        }

        f.Host.Run(3);
        Assert.Equal(expected, barrels.Select(b => b.Explosions).ToArray());
    }

    public static TheoryData<Vector3, bool, Vector3> Pushes => new()
    {
        // Half-way out: half-way between the speeds (2 at the rim, 10 at the centre), straight away from the centre.
        { new Vector3(2f, 0, 0), true, new Vector3(6f, 0, 0) },
        { new Vector3(0, 0, -3f), true, new Vector3(0, 0, -4f) },
        // Higher than the barrel: still thrown along the ground, at the speed of its full distance.
        { new Vector3(0, 1f, 2f * MathF.Sqrt(2f)), true, new Vector3(0, 0, 4f) },
        // Nearly at the rim: nearly the slowest.
        { new Vector3(3.96f, 0, 0), true, new Vector3(2.08f, 0, 0) },
        // Exactly at the radius: out of reach (the test is strict).
        { new Vector3(4f, 0, 0), false, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void EnemiesInReachDieAndAreThrownFasterTheNearerTheyStood(Vector3 at, bool dies, Vector3 velocity)
    {
        using var f = new BarrelFixture();
        var barrel = f.Barrel<ExplodingBarrel>(Vector3.Zero);
        var enemy = f.Enemy(at);
        f.Host.Run(1);

        BarrelFixture.Strike(barrel);

        Assert.Equal(dies, enemy.IsDead);
        Assert.Equal(dies, enemy.RagdollObject!.IsActive);
        var v = enemy.RagdollObject.GetVelocity();
        Assert.Equal(velocity.X, v.X, 3);
        Assert.Equal(velocity.Y, v.Y, 3);
        Assert.Equal(velocity.Z, v.Z, 3);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(4f, 2f)]
    [InlineData(1f, 8f)]
    public void PushSpeedRunsFromTheMaximumAtTheCentreToTheMinimumAtTheRim(float distance, float speed) =>
        Assert.Equal(speed, ExplodingBarrel.PushSpeed(distance, 4f, 2f, 10f), 4);

    public static TheoryData<int, int, int[]> Limits => new()
    {
        // (enemies, props) in reach → enemies dead after the strike, then after each following frame.
        { 120, 0, [50, 100, 120] },
        { 50, 0, [50, 50] },
        { 49, 3, [49, 49] },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void OneBlastHandlesFiftyThingsAFrame(int enemies, int props, int[] deadPerFrame)
    {
        using var f = new BarrelFixture();
        var barrel = f.Barrel<ExplodingBarrel>(Vector3.Zero, radius: 10f);
        for (var i = 0; i < enemies; i++)
        {
            f.Enemy(new Vector3(MathF.Sin(i) * 3f, 0, MathF.Cos(i) * 3f));
        }

        var obstacles = Enumerable.Range(0, props).Select(i => f.Prop(new Vector3(i - 1, 0, 2f))).ToArray();
        f.Host.Run(1);

        BarrelFixture.Strike(barrel);
        for (var frame = 0; frame < deadPerFrame.Length; frame++)
        {
            Assert.Equal(deadPerFrame[frame], f.Dead());
            if (frame == 0 && props > 0)
            {
                // The count runs on from the enemies into the props: the 50th thing is the first prop.
                Assert.Equal(1, obstacles.Count(o => o.RagdollObject!.IsActive));
            }

            f.Host.Run(1);
        }

        Assert.All(obstacles, o => Assert.True(o.RagdollObject!.IsActive));
    }

    [Fact]
    public void ACrowdGetsAsManyRagdollsAsTheBudgetNearestFirstAndFreedSlotsGoToLaterVictims()
    {
        using var f = new BarrelFixture();
        var first = f.Barrel<ExplodingBarrel>(Vector3.Zero);
        var second = f.Barrel<ExplodingBarrel>(new Vector3(20f, 0, 0));

        // No camera in the fixture: victims are ranked from the blast. Listed farthest first on purpose.
        var crowd = Enumerable.Range(0, RagdollBudget.Slots + 6)
            .Select(i => f.Enemy(new Vector3(3.8f - i * 0.15f, 0, 0))).ToArray();
        var later = Enumerable.Range(0, 3).Select(i => f.Enemy(new Vector3(20f + i * 0.5f, 0, 1f))).ToArray();
        f.Host.Run(1);

        BarrelFixture.Strike(first);
        Assert.All(crowd, e => Assert.True(e.IsDead));
        var falling = crowd.Where(e => e.RagdollObject!.IsActive).ToArray();
        Assert.Equal(RagdollBudget.Slots, falling.Length);
        Assert.Equal(Enumerable.Reverse(crowd).Take(RagdollBudget.Slots), Enumerable.Reverse(falling));
        Assert.All(crowd.Except(falling), e => Assert.Equal(Vector3.Zero, e.RagdollObject!.GetVelocity()));

        // A full budget leaves the next blast's victims animated; once bodies come to rest they fall again.
        foreach (var e in falling.Take(2))
        {
            e.RagdollObject!.Deactivate();
        }

        BarrelFixture.Strike(second);
        Assert.All(later, e => Assert.True(e.IsDead));
        Assert.Equal(2, later.Count(e => e.RagdollObject!.IsActive));
        Assert.False(later[2].RagdollObject!.IsActive);
    }

    // The budget lives for the whole run: bodies still falling when their level is left must not keep that level
    // alive once it is unloaded, even when no later blast asks the budget again.
    [Fact]
    public void BodiesStillFallingWhenTheSceneUnloadsAreLetGo()
    {
        using var f = new BarrelFixture();
        var bodies = BlastACrowd(f);
        f.Loop.Scenes.Register("Next", _ => { });
        f.Loop.Scenes.LoadSceneNow("Next");
        f.Host.Run(2);

        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
        }

        Assert.Equal(0, bodies.Count(w => w.IsAlive));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference> BlastACrowd(BarrelFixture f)
    {
        var room = new StubRoom();
        f.Current = room;
        var barrel = f.Barrel<ExplodingBarrel>(Vector3.Zero);
        var crowd = Enumerable.Range(0, 4).Select(i => f.Enemy(new Vector3(1f + i * 0.5f, 0, 0), room)).ToList();
        f.Host.Run(1);
        BarrelFixture.Strike(barrel);
        Assert.All(crowd, e => Assert.True(e.RagdollObject!.IsActive));

        // Only the budget may still know them: the fixture's room lets go as the level's rooms do.
        var bodies = crowd.Select(e => new WeakReference(e.RagdollObject)).ToList();
        room.Enemies.Clear();
        room.Barrels.Clear();
        f.Current = null;
        return bodies;
    }

    [Fact]
    public void ABlastReachesOnlyTheEnemiesOfTheCurrentRoom()
    {
        using var f = new BarrelFixture();
        var barrel = f.Barrel<ExplodingBarrel>(Vector3.Zero);
        var own = f.Enemy(new Vector3(1f, 0, 0));
        var next = new StubRoom();
        var other = f.Enemy(new Vector3(-1f, 0, 0), next);
        f.Host.Run(1);

        // The player has moved on: the barrel's room is no longer the one being played.
        f.Current = next;
        BarrelFixture.Strike(barrel);
        f.Host.Run(2);

        Assert.False(own.IsDead);
        Assert.True(other.IsDead);
    }

    [Fact]
    public void ABarrelThatStartsWithoutARoomCanStillBeStruckButNoNeighbourReachesIt()
    {
        using var f = new BarrelFixture();
        f.Current = null;
        var lonely = f.Barrel<CountingBarrel>(Vector3.Zero);
        f.Host.Run(1);
        f.Current = f.Room;
        var neighbour = f.Barrel<CountingBarrel>(new Vector3(1f, 0, 0));
        f.Host.Run(1);

        BarrelFixture.Strike(neighbour);
        Assert.Equal(0, lonely.Explosions);
        BarrelFixture.Strike(lonely);
        Assert.Equal(1, lonely.Explosions);
    }

    [Fact]
    public void StatueHullsOfAFrozenCrowdComeOnAFewEachPhysicsStepNotEachFrame()
    {
        using var f = new BarrelFixture();
        var barrel = f.Barrel<IceBarrel>(Vector3.Zero);
        barrel.freezeObjectPrefab = SceneObject.CreateTemplate("Statue");
        var body = new MeshBuilder().Box(new Vector3(0, 1, 0), new Vector3(0.5f, 2f, 0.3f)).ToMesh("figure");
        const int crowd = 20;
        for (var i = 0; i < crowd; i++)
        {
            var a = i * MathF.Tau / crowd;
            var enemy = f.Enemy(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 1.5f);
            var skin = enemy.GameObject.CreateChild("skin").AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = body;
            enemy.SetViews(null, [skin]);
        }

        f.Host.Run(1);
        int HullsOn() => barrel.GameObject.GetComponentsInChildren<MeshCollider>(includeInactive: true).Count(h => h.Enabled);

        // A kill's hit-stop holds game time: frames go on, physics does not step, so no hull may come on yet.
        f.Loop.GameTimeHeld = true;
        BarrelFixture.Strike(barrel);
        for (var i = 0; i < 10; i++)
        {
            f.Loop.Tick(Time.FixedDeltaTime);
        }

        Assert.Equal(crowd, f.Dead());
        Assert.Equal(0, HullsOn());

        f.Loop.GameTimeHeld = false;
        var seen = new List<int>();
        while (seen.Count < 10 && (seen.Count == 0 || seen[^1] < crowd))
        {
            f.Loop.Tick(Time.FixedDeltaTime); // one step per frame
            seen.Add(HullsOn());
        }

        Assert.Equal(IceBarrel.HullsPerStep, seen[0]);
        Assert.Equal(crowd, seen[^1]);
        Assert.Equal((crowd + IceBarrel.HullsPerStep - 1) / IceBarrel.HullsPerStep, seen.Count);
    }

    public static TheoryData<float[], float, bool[]> LightningChains => new()
    {
        // From the barrel to the nearest, then on: the link of 3 m is too long, so the last one stands.
        { [3f, 1f, 2f, 6f], 2.5f, [true, true, true, false] },
        // The nearest is farther from the barrel than a link may be: nobody dies, though all are within reach.
        { [3f, 4f], 2.5f, [false, false] },
        { [1f, 2f, 3f], 1f, [true, true, true] },
    };

    [Theory]
    [MemberData(nameof(LightningChains))]
    public void TheLightningChainStopsAtALinkThatIsTooLong(float[] xs, float longest, bool[] dead)
    {
        using var f = new BarrelFixture();
        var barrel = f.Barrel<LightningBarrel>(Vector3.Zero, radius: 8f);
        barrel.chainMinLength = longest;
        barrel.chainOffset = Vector3.Zero;
        barrel.chainDelay = 0.02f;
        var enemies = xs.Select(x => f.Enemy(new Vector3(x, 0, 0))).ToArray();
        f.Host.Run(1);

        BarrelFixture.Strike(barrel);

        // One link at a time: the first falls with the blast, the rest a link's delay apart.
        Assert.True(enemies.Count(e => e.IsDead) <= 1);
        f.Host.Run(30);

        Assert.Equal(dead, enemies.Select(e => e.IsDead).ToArray());
    }

    [Fact]
    public void APropStandsStillForTwoSecondsThenBecomesPhysical()
    {
        using var f = new BarrelFixture();
        var prop = f.Prop(Vector3.Zero);
        var body = prop.RagdollObject!.rigidbodies[0]!;
        body.IsKinematic = false;

        prop.Init();
        Assert.True(body.IsKinematic);
        f.Host.Run(114);
        Assert.True(body.IsKinematic);
        f.Host.Run(12);
        Assert.False(body.IsKinematic);
    }
}
