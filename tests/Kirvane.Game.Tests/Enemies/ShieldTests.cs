/*
 * Checks how an enemy's shield absorbs strikes, sheds plates and loose pieces, and finally breaks.
 * Armoured builds an enemy with a shield, a number of sliceable plates and a number of loose
 * pieces, and Strike calls the slicer's validation callback directly, without a blade. Plates are
 * cut after the strike's own frame, so tests that count plates run the host for two frames first.
 * Direction and plane come from fixed delegates, which makes the cuts repeatable.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Enemies;
using Kirvane.Game.Enemies.Armour;
using Kirvane.Game.Slicing;
using Kirvane.Game.Tests.Campaign;
using Kirvane.Game.Tests.Slicing;
using Xunit;

namespace Kirvane.Game.Tests.Enemies;

public sealed class ShieldTests : IDisposable
{
    private readonly EnemyFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// In the first row, 4 points over 2 plates put the cuts at amounts 2 and 0. In the second, 3
    /// plates raise an amount of 2 to 3, so there is a hit for each plate. An amount of 0 counts as
    /// broken from the start.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 4, new[] { 2, 0 })]
    [InlineData(2, 3, 3, new[] { 1, 0, 0 })]
    [InlineData(3, 0, 3, new int[0])]
    [InlineData(0, 0, 0, new int[0])]
    public void TheAmountCoversEveryPlateAndThePlateCutsAreSpreadOverIt(int max, int plates, int amount, int[] cuts)
    {
        var (_, shield) = Armoured(max, plates, loose: 0);

        Assert.Equal(amount, shield.ShieldAmount);
        Assert.Equal(cuts, shield.PendingSliceIndexes);
        Assert.Equal(amount == 0, shield.IsBroken);
    }

    [Fact]
    public void HitsStripArmourCutPlatesAtTheirAmountsAndBreakTheShieldOnce()
    {
        var (enemy, shield) = Armoured(max: 4, plates: 2, loose: 6);
        var breaks = 0;
        var losses = 0;
        shield.OnBreak += () => breaks++;
        shield.OnArmorLose += () => losses++;
        // Armoured sets the slicer to asynchronous before Init, so false here shows that the
        // intact shield switched it off. The check after the last hit expects it back on.
        Assert.False(enemy.Slicer!.Asynchronous);

        // With cuts pending at amounts 2 and 0, the hits leave 3, 2, 1 and 0, so a plate goes on
        // the second and on the fourth hit.
        int[] platesAfter = [0, 1, 1, 2];
        for (var hit = 0; hit < 4; hit++)
        {
            Assert.False(Strike(enemy));
            _f.Host.Run(2); // the plate is cut after the frame's strikes
            Assert.Equal(4 - hit - 1, shield.ShieldAmount);
            Assert.Equal(platesAfter[hit], shield.PlatesLost);
            // A strike that follows too soon is ignored, so the pause lets the next one count.
            _f.Seconds(1.05f);
        }

        Assert.Equal(1, breaks);
        Assert.Equal(4, losses);
        Assert.Equal(6, shield.PiecesLost);
        Assert.True(shield.IsBroken);
        Assert.True(enemy.Slicer.Asynchronous);

        // Broken: the next strike goes through to the enemy, and nothing breaks again.
        Assert.True(Strike(enemy));
        Assert.Equal(1, breaks);
    }

    [Fact]
    public void StrikesInsideTheInvulnerabilityWindowAreIgnored()
    {
        var (enemy, shield) = Armoured(max: 3, plates: 0, loose: 3);
        shield.invincibilityDuration = 1f;

        Strike(enemy);
        _f.Seconds(0.5f);
        Strike(enemy);
        Assert.Equal(2, shield.ShieldAmount);

        // This strike comes 1.06 s after the first but 0.56 s after the ignored one. It counts, so
        // an ignored strike does not restart the 1 s window.
        _f.Seconds(0.56f);
        Strike(enemy);
        Assert.Equal(1, shield.ShieldAmount);
    }

    [Fact]
    public void WithNoPlateLeftTheNextHitThrowsOffEveryLoosePiece()
    {
        var (enemy, shield) = Armoured(max: 5, plates: 0, loose: 7);

        // All 7 pieces go on the first hit although 4 of the 5 points remain, because no plate is
        // left to share them with.
        Assert.Equal(7, shield.GetLosingCount());
        Strike(enemy);
        Assert.Equal(7, shield.PiecesLost);
        Assert.Equal(0, shield.GetLosingCount());
    }

    [Fact]
    public void APlateThePlaneMissesDropsOffWhole()
    {
        var (enemy, shield) = Armoured(max: 1, plates: 1, loose: 0);
        // This is the plane y = 50, far above the plate at height 1, so there is nothing for it to
        // cut.
        shield.slicePlaneSource = static () => new Plane(Vector3.UnitY, -50f);

        Strike(enemy);
        _f.Host.Run(2);

        Assert.Equal(1, shield.PlatesLost);
        Assert.Empty(shield.sliceableArmors);
        Assert.True(shield.IsBroken);
    }

    /// <summary>
    /// False means the shield took the strike, true that it goes through to the enemy.
    /// </summary>
    private bool Strike(Enemy enemy) => enemy.Slicer!.OnValidateSlice.Invoke();

    private (Enemy Enemy, EnemyShield Shield) Armoured(int max, int plates, int loose)
    {
        var group = new SceneObject("group");
        var enemy = _f.Enemy<StubEnemy>(new Vector3(0, 0, 4));
        enemy.Transform.SetParent(group.Transform, worldPositionStays: true);
        enemy.slicer = enemy.GameObject.AddComponent<CharacterSlicer>();
        enemy.slicer.Asynchronous = true;
        var shield = enemy.GameObject.AddComponent<EnemyShield>();
        shield.maxShieldAmount = max;
        shield.sliceDirectionSource = static () => Vector3.UnitY;
        // The plane x = 0 runs through the middle of the plates, which are centred on x = 0, so
        // each one is really cut.
        shield.slicePlaneSource = static () => new Plane(Vector3.UnitX, 0f);
        for (var i = 0; i < plates; i++)
        {
            var plate = Body(enemy.Transform, $"plate {i}", new Vector3(0, 1f + i, 4));
            var armor = plate.GameObject.AddComponent<Armor>();
            armor.slicer = plate.GameObject.AddComponent<ObjectSlicer>();
            armor.ragdoll = plate;
            shield.sliceableArmors.Add(armor);
        }

        for (var i = 0; i < loose; i++)
        {
            shield.losingArmors.Add(Body(enemy.Transform, $"piece {i}", new Vector3(2f + i, 1f, 4)));
        }

        // Plates, pieces and amounts are filled in before Init, since the tests read the resulting
        // amount and pending cuts right after it.
        enemy.modificators = [shield];
        enemy.Init();
        return (enemy, shield);
    }

    private static RagdollObject Body(Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        // The world position is set after parenting, so the body lands at this point wherever its
        // parent stands.
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>().Mesh = SliceFixture.Cube(0.4f);
        o.GetComponent<MeshRenderer>()!.Materials = [new Material(ShaderKind.Lit, "armour")];
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f);
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var body = o.AddComponent<RagdollObject>();
        body.rigidbodies.Add(rb);
        body.colliders.Add(box);
        return body;
    }
}
