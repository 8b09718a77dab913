/*
 * Presents the boss mini-game and gives its swipe detector, health bar and hits counter to whoever
 * runs the game. Init prepares those parts and records the prompt's authored scale. ShowMiniGame
 * and ShowBossReward switch screens through the screen manager, while ShowProgress passes new
 * values to the counter and bar. Activation starts a coroutine that plays the prompt, and it
 * relies on the scale Init recorded.
 */
using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;
using Kirvane.Game.Enemies.Bosses;
using Kirvane.Game.Player.Input;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Ui;

/// <summary>
/// The boss mini-game's screen: the stroke area with its swipe detector, the boss's health bar, the hits counter
/// and the "slash" prompt that pops up and fades each time the screen shows.
/// </summary>
public sealed class BossMiniGameScreen : Screen, IBossMiniGameView
{
    public ContinuousSwipeDetecter? swipeDetecter;
    public StrokePad? strokePad;
    public CustomFillRect? bossHealth;
    public RectCounter? hitsCounter;
    public Text? slashSign;
    public float appearDuration = 0.35f;
    public float waitDuration = 1.2f;
    public Color targetColor = Color.White;
    public Vector3 targetScale = Vector3.One;

    private Vector3 startScale = Vector3.One;

    public ContinuousSwipeDetecter? GetSwipeDetecter => swipeDetecter;

    public CustomFillRect? GetBossHealth => bossHealth;

    public RectCounter? GetHitsCounter => hitsCounter;

    public override void Init()
    {
        swipeDetecter?.Init();
        strokePad?.Init();
        if (bossHealth != null)
        {
            bossHealth.Init();
            bossHealth.Fill(1f);
        }

        hitsCounter?.ChangeCount(0);
        if (slashSign != null)
        {
            // Taken before any tween has run, because ShowSign ends by shrinking the sign to zero
            // and needs this value to start again.
            startScale = slashSign.Transform.LocalScale;
        }
    }

    public void ShowMiniGame() => ScreenManager.I?.LoadScreen(ScreenType.BossMiniGame, ScreenLoadType.CloseOther);

    public void ShowProgress(int hits, float health)
    {
        hitsCounter?.ChangeCount(hits);
        bossHealth?.Fill(health);
    }

    public void ShowBossReward() => ScreenManager.I?.LoadScreen(ScreenType.BossReward, ScreenLoadType.CloseOther);

    protected override void OnActivate()
    {
        if (slashSign != null)
        {
            StartCoroutine(ShowSign(slashSign));
        }
    }

    private IEnumerator ShowSign(Text sign)
    {
        var t = sign.Transform;
        // A scale tween left from an earlier showing would fight the reset below.
        t.KillTweens();
        t.LocalScale = startScale;
        // Same colour with zero alpha, so the tween changes only the opacity and not the hue.
        var clear = new Color(targetColor.R, targetColor.G, targetColor.B, 0f);
        sign.Color = clear;
        sign.TweenColor(targetColor, appearDuration).SetUnscaled();
        t.ScaleTo(targetScale, appearDuration).SetUnscaled();
        // The wait covers the fade-in as well: by default 0.35 + 1.2 = 1.55 s, so the sign stays
        // fully shown for 1.2 s. It uses real time to keep step with the unscaled tweens.
        yield return new WaitForSecondsRealtime(appearDuration + waitDuration);
        sign.TweenColor(clear, appearDuration).SetUnscaled();
        t.ScaleTo(Vector3.Zero, appearDuration).SetUnscaled();
    }
}
