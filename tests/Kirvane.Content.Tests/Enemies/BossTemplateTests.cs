/*
 * Checks how the enemy templates are put together: which add-ons they carry, in what order, and
 * whether the parts that cutting relies on are filled in. Each test creates an engine loop, asks
 * EnemyTemplates for a template and inspects it directly, without loading a scene or running a
 * frame.
 */
using Kirvane.Content.Enemies;
using Kirvane.Content.Themes;
using Kirvane.Engine.Hosting;
using Kirvane.Game.Enemies;
using Kirvane.Game.Enemies.Armour;
using Kirvane.Game.Enemies.Bosses;
using Xunit;

namespace Kirvane.Content.Tests.Enemies;

public sealed class BossTemplateTests
{
    [Theory]
    [InlineData(StageTheme.Rose, false)]
    [InlineData(StageTheme.Roof, false)]
    [InlineData(StageTheme.Sand, false)]
    [InlineData(StageTheme.SciFi, true)]
    [InlineData(StageTheme.CyberCity, true)]
    [InlineData(StageTheme.Castle, false)]
    public void EveryStageHasAPlatedBossWithADoubleFramedByItsObserverPoint(StageTheme stage, bool archer)
    {
        using var loop = EngineSetup.CreateDefault();
        var boss = EnemyTemplates.Boss(stage);

        // The equality works both ways: SciFi and CyberCity must give an archer boss, and the
        // other four stages must not.
        Assert.Equal(archer, boss is ArcherBossEnemy);
        var shield = boss.GetModificator<EnemyShield>();
        var add = boss.GetModificator<Boss>();
        Assert.NotNull(shield);
        Assert.NotNull(add);

        // The shield must come before the boss add-on: the boss's veto would otherwise stop every strike first.
        Assert.True(System.Array.IndexOf(boss.modificators, shield) < System.Array.IndexOf(boss.modificators, add));
        Assert.NotEmpty(shield!.sliceableArmors);
        Assert.True(shield.losingArmors.Count >= 4);
        // The shield needs at least one point per sliceable plate; with three plates, an amount of
        // 2 would fail.
        Assert.True(shield.maxShieldAmount >= shield.sliceableArmors.Count);

        var fake = add!.SliceableFake!;
        Assert.NotNull(fake.InitPiece);
        Assert.NotNull(fake.ObserverPoint);
        Assert.NotNull(fake.InitPiece!.DefaultCutMaterial);
        Assert.NotNull(add.MeshRenderer);
        Assert.NotNull(add.Metarig);
        // The double has to take more than one slice, so a count of 1 is refused.
        Assert.True(fake.SliceCount > 1);
    }

    [Fact]
    public void TheShieldBearerWearsAShieldOfPlatesAndItsHeldShield()
    {
        using var loop = EngineSetup.CreateDefault();
        var bearer = EnemyTemplates.Get(EnemyVariant.ShieldBearer, EnemyColorTheme.Red);

        var shield = bearer.GetModificator<EnemyShield>();
        Assert.NotNull(shield);
        // Unlike a boss, the bearer has exactly one sliceable armour and no Boss add-on, though it
        // shares the minimum of four losing armours.
        Assert.Single(shield!.sliceableArmors);
        Assert.True(shield.losingArmors.Count >= 4);
        Assert.Null(bearer.GetModificator<Boss>());
        Assert.NotNull(bearer.GetComponent<ShieldRotator>());
    }
}
