/*
 * Tests how EnemyDeathAnimator fades the body of a killed enemy through a MaterialsFadingAnimator.
 * Each test registers a room's enemies, gives one of them a renderer, kills it and runs a few
 * frames. The outcome is read from MaterialAnimationsStorage, which finds the active tween by
 * renderer, or from whether the enemy's object still exists.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Campaign;
using Kirvane.Game.Slicing.Fading;
using Xunit;

namespace Kirvane.Game.Tests.Campaign;

public sealed class EnemyDeathFadeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEnemyKilledWithoutACutFadesUnlessAnotherEffectTookItsBodyOver(bool otherEffect)
    {
        using var f = new RoomFixture([[2], [1]]);
        f.InitRooms();
        var fade = DeathFade(Animator("faded"));
        var room = f.All[0];
        fade.RegisterEnemies(room);

        // The last room is switched on a second time when it is passed: registering again adds nothing.
        fade.RegisterEnemies(room);
        var enemy = room.GetAliveEnemies()[0];
        var body = GiveBody(enemy);

        enemy.Die();
        // Stays at the default handle when there is no other effect, and the running tween must
        // then differ from it.
        var acid = default(Kirvane.Engine.Tweens.TweenHandle);
        if (otherEffect)
        {
            // Started after the death but before any frame runs; the death fade must leave this
            // tween in place.
            acid = Animator("acid").Animate([body]);
        }

        f.Host.Run(2);

        // Two frames are about 0.03 s of a five-second fade, so whichever tween owns the body is
        // still active.
        Assert.True(MaterialAnimationsStorage.I.TryGetActiveTween(body, out var running));
        Assert.Equal(otherEffect, running == acid);
    }

    [Fact]
    public void ABodyFadedOutToNothingIsRemoved()
    {
        using var f = new RoomFixture([[1]]);
        f.InitRooms();
        // 0.1 s is six frames at 60 per second: the body is still there after two frames and must
        // be gone after thirty more.
        var fade = DeathFade(Animator("faded", 0.1f));
        var room = f.All[0];
        fade.RegisterEnemies(room);
        var enemy = room.GetAliveEnemies()[0];
        GiveBody(enemy);

        enemy.Die();
        f.Host.Run(2);
        Assert.True(SceneObject.Exists(enemy.GameObject), "still fading");
        f.Host.Run(30);
        Assert.False(SceneObject.Exists(enemy.GameObject));
    }

    private static EnemyDeathAnimator DeathFade(MaterialsFadingAnimator animator)
    {
        var fade = new SceneObject("death fade").AddComponent<EnemyDeathAnimator>();
        fade.deathAnimator = animator;
        return fade;
    }

    // One lit renderer as the enemy's whole body, for the fade to take over.
    private static MeshRenderer GiveBody(Kirvane.Game.Enemies.Enemy enemy)
    {
        var body = enemy.GameObject.AddComponent<MeshRenderer>();
        body.Materials = [new Material(ShaderKind.Lit, "body")];
        enemy.SetViews(null, [body]);
        return body;
    }

    /// <summary>
    /// Builds an animator with one setting that fades the colour property towards a transparent
    /// material. Its default duration far outlasts the frames run by tests that look for an active
    /// tween.
    /// </summary>
    private static MaterialsFadingAnimator Animator(string name, float duration = 5f)
    {
        var target = new Material(ShaderKind.Transparent, name);
        var settings = new MaterialFadeSettings
        {
            FinalMaterial = target,
            FadeAllMaterials = true,
            BaseAnimationData = new MaterialFadeAnimationData { Duration = duration },
        };
        settings.Colors.Add(new MaterialColorFadeSettings { Name = Material.ColorProperty });
        var animator = new MaterialsFadingAnimator();
        animator.settings.Add(settings);
        return animator;
    }
}
