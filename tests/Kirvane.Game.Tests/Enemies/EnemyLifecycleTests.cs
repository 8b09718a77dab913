/*
 * Checks the rules shared by enemies: delayed following, death, modificators, the veto on cuts,
 * and visibility on screen. Most tests place an enemy through the fixture, set its fields, call
 * Init and then drive it by hand. Death is final: once it is reached, neither a pending delay nor
 * a later call may change the state or put the enemy back on the tick list.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Game.Enemies;
using Kirvane.Game.Slicing;
using Xunit;

namespace Kirvane.Game.Tests.Enemies;

public sealed class EnemyLifecycleTests : IDisposable
{
    private readonly EnemyFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Remembers the enemy passed to Init, which lets the test see that the modificator was reached
    /// and with which owner.
    /// </summary>
    private sealed class MarkerA : EnemyModificator
    {
        public Enemy? Owner;

        public override void Init(Enemy enemy) => Owner = enemy;
    }

    /// <summary>
    /// Never attached to the enemy, so that looking it up by type has to give null.
    /// </summary>
    private sealed class MarkerB : EnemyModificator
    {
        public override void Init(Enemy enemy)
        {
        }
    }

    [Fact]
    public void AnEnemyKilledDuringItsFollowDelayNeverFollowsAndIsNeverTicked()
    {
        var e = _f.Enemy<MeleeEnemy>(new Vector3(0, 0, 5f));
        // Equal bounds fix the delay at 0.5 seconds. Death comes at about 0.2 and the run goes on
        // for another second, well past the moment when the chase would have begun.
        e.followDelay = new Vector2(0.5f, 0.5f);
        e.Init();
        e.FollowTarget(_f.Player.GameObject);
        _f.Seconds(0.2f);
        e.Die();
        _f.Seconds(1f);

        Assert.Equal(EnemyState.Dead, e.State);
        Assert.Null(e.CurrentTarget);
        Assert.False(_f.Starter.ContainsTickable(e));
    }

    [Fact]
    public void DeathIsReportedOnceBeforeTheStateReadsDeadAndNothingRevivesIt()
    {
        var e = _f.Enemy<MeleeEnemy>(new Vector3(0, 0, 5f));
        e.Init();
        var seen = new List<EnemyState>();
        // The handler records the state while death is being reported. It reads Disabled, so the
        // enemy is switched off first, the event is raised next, and Dead is set last; code that
        // listens to the event cannot rely on reading Dead.
        e.OnDeath += x => seen.Add(x.State);
        e.FollowTarget(_f.Player.GameObject);
        _f.Host.Run(2);

        e.Die();
        e.Die();
        e.Enable();
        e.Disable();

        Assert.Equal(new[] { EnemyState.Disabled }, seen);
        Assert.Equal(EnemyState.Dead, e.State);
        Assert.False(_f.Starter.ContainsTickable(e));
    }

    [Fact]
    public void ModificatorsAreInitialisedInOrderAndFoundByTheirExactType()
    {
        var e = _f.Enemy<MeleeEnemy>(Vector3.Zero);
        var a = e.GameObject.AddComponent<MarkerA>();
        // The empty slot stands for an unassigned entry, which Init and the lookup have to step
        // over.
        e.modificators = [a, null];
        e.Init();

        Assert.Same(e, a.Owner);
        Assert.Same(a, e.GetModificator<MarkerA>());
        Assert.Null(e.GetModificator<MarkerB>());
    }

    [Fact]
    public void ADeadCopyOfATemplateDoesNotVetoTheCutsOfItsSiblings()
    {
        var template = SceneObject.CreateTemplate("swordsman");
        var slicer = template.AddComponent<CharacterSlicer>();
        template.AddComponent<MeleeEnemy>().slicer = slicer;
        // Both copies come from one template, and each gets its own veto at Init. If they shared
        // one list of validators, the dead copy's refusal would also block cuts on the living one.
        var a = SceneObject.Instantiate(template).GetComponent<MeleeEnemy>()!;
        var b = SceneObject.Instantiate(template).GetComponent<MeleeEnemy>()!;
        a.Init();
        b.Init();

        a.Die();

        Assert.False(a.Slicer!.OnValidateSlice.Invoke());
        Assert.True(b.Slicer!.OnValidateSlice.Invoke());
    }

    /// <summary>
    /// The screen runs from 0 to 1 and is widened by the margin on both sides: with 0.05, x = 1.04
    /// is inside and 1.06 is not. The edge itself is outside, as x = 0 with no margin shows. A
    /// negative z lies behind the camera and fails even with a margin of 10.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 0f, true)]
    [InlineData(1.04f, 0.5f, 1f, 0.05f, true)]
    [InlineData(1.06f, 0.5f, 1f, 0.05f, false)]
    [InlineData(-0.04f, -0.04f, 1f, 0.05f, true)]
    [InlineData(0.5f, 0.5f, -1f, 0.05f, false)]
    [InlineData(0.5f, 0.5f, -1f, 10f, false)]
    [InlineData(0f, 0.5f, 1f, 0f, false)]
    public void VisibilityNeedsThePointInFrontAndInsideTheWidenedScreen(float x, float y, float z, float margin, bool visible) =>
        Assert.Equal(visible, Enemy.IsInsideViewport(new Vector3(x, y, z), margin));
}
