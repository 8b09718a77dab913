/*
 * Plays one moment of the screens arena from a coroutine. Start leaves the Menu stage alone and
 * starts Run for the others. Run waits half a second and branches on the stage: Coins, Reward,
 * Shop, Hud and Streak end early, while Death, Lose and Ad share the path that hits the player and
 * then turns to the second chance screen. The stage field must hold its value before Start runs,
 * which ScreensArena.Build ensures by setting it as it adds the component.
 */
using System.Collections;
using System.Numerics;
using Kirvane.Content.Economy;
using Kirvane.Engine.Core;
using Kirvane.Game.Economy;
using Kirvane.Game.Economy.Coins;
using Kirvane.Game.Player;
using Kirvane.Game.Ui;

namespace Kirvane.Content.Screens;

/// <summary>Plays the screens arena's moment: touches, hits and presses as a player would make them.</summary>
public sealed class ScreensArenaDirector : Behaviour
{
    public ScreensArenaStage stage;

    protected override void Start()
    {
        if (stage != ScreensArenaStage.Menu)
        {
            StartCoroutine(Run());
        }
    }

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(0.5f);
        var manager = ScreenManager.I;
        if (stage == ScreensArenaStage.Coins)
        {
            new SceneObject("MoneyDistributor").AddComponent<MoneyDistributor>();
            CoinContent.BuildManager();
            manager?.LoadScreen(ScreenType.Game, ScreenLoadType.CloseOther);
            yield return null;
            var hero = Player.I;
            var at = hero != null ? hero.Transform.Position + hero.Transform.Forward * 3f : Vector3.Zero;
            var wave = new WaitForSeconds(0.35f);
            for (var i = 0; i < 4; i++)
            {
                var dropper = new SceneObject("Dropper").AddComponent<CoinsDroper>();
                // Staggers the droppers in a zigzag along the world axes: x is -0.8, 0.8, -0.8,
                // 0.8 and z is 0, 0.4, 0.8, 1.2 from the base point.
                dropper.Transform.Position = at + new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0f, 0.4f * i);
                dropper.dropCount = 4;
                dropper.DropCoins();
                yield return wave;
            }

            yield break;
        }

        if (stage is ScreensArenaStage.Reward or ScreensArenaStage.Shop)
        {
            // Money for the moment only: the arena leaves saved data alone, so nothing here is stored.
            var money = new SceneObject("MoneyDistributor").AddComponent<MoneyDistributor>();
            money.AddMoney(1234);
            manager?.LoadScreen(stage == ScreensArenaStage.Reward ? ScreenType.BossReward : ScreenType.Shop, ScreenLoadType.CloseOther);
            yield break;
        }

        manager?.LoadScreen(ScreenType.Game, ScreenLoadType.CloseOther);
        if (stage == ScreensArenaStage.Hud)
        {
            yield break;
        }

        if (stage == ScreensArenaStage.Streak)
        {
            var streaks = manager?.FindScreen<GameScreen>()?.GetStreaks;
            for (var i = 0; i < 3; i++)
            {
                streaks?.ShowStreak();
                yield return new WaitForSeconds(0.1f);
            }

            yield break;
        }

        yield return new WaitForSeconds(0.3f);
        var player = Player.I;
        // Waits 0.05 s longer than the player's own invisibilityDuration, so each hit lands after
        // that time has run out.
        var pause = new WaitForSeconds((player?.invisibilityDuration ?? 0.5f) + 0.05f);
        // The cap of 12 hits ends the loop even if the player is still alive by then.
        for (var i = 0; i < 12 && player != null && !player.IsDead; i++)
        {
            player.ApplyDamage();
            yield return pause;
        }

        yield return new WaitForSeconds(0.6f);
        var second = manager?.FindScreen<SecondChanceScreen>();
        // Death has no case here, so its second chance screen is left without a press.
        switch (stage)
        {
            case ScreensArenaStage.Lose:
                second?.PressNoThanks();
                break;
            case ScreensArenaStage.Ad:
                second?.PressContinue();
                break;
        }
    }
}
