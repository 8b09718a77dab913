/*
 * Builds the whole flight of one on-screen coin as a tween sequence and returns its handle. The
 * coin itself pays nothing: CoinsManager.SpawnUI hooks the handle's completion to add the money
 * and release the coin to its pool, so each path through Animate must return a sequence that can
 * complete.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;
using Kirvane.Game.Player.Camera;

namespace Kirvane.Game.Economy.Coins;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>An on-screen coin that pops up where a physical coin vanished and flies to the money counter.</summary>
public sealed class CoinUI : Behaviour
{
    public Text? moneyCountText;
    public float normalScaleDistance = 6f;
    public float scaleDuration = 0.25f;
    public EaseCurve? moveCurve;
    public float moveDuration = 0.7f;
    public Camera? mainCamera;

    private float _scaleDuration;
    private float _moveDuration;

    public TweenHandle Animate(Vector3 initialPosition, int moneyFromCoin)
    {
        mainCamera = PlayerCamera.I?.GetMainCamera ?? Camera.Main;
        if (moneyCountText != null)
        {
            moneyCountText.Content = "+ " + moneyFromCoin;
        }

        var rect = GetComponent<RectTransform>();
        var parent = rect?.ParentRect;
        var view = Frame.Views.Find<IMoneyView>();
        if (rect == null || parent == null || mainCamera == null || view == null)
        {
            // Nowhere to fly: the money still arrives when this (empty) sequence ends.
            return Tweening.Sequence();
        }

        var screen = mainCamera.WorldToScreenPoint(initialPosition);
        rect.AnchoredPosition = parent.ScreenToLocalPoint(new Vector2(screen.X, screen.Y));
        Transform.LocalScale = new Vector3(0f, 0f, 1f);

        // Each flight draws its own 70 to 100 percent of the set times, so coins spawned together
        // spread out on the way.
        _scaleDuration = scaleDuration * Rng.Range(0.7f, 1f);
        _moveDuration = moveDuration * Rng.Range(0.7f, 1f);
        var k = 1f;
        var player = Player.I;
        if (player != null)
        {
            var distance = Vector3.Distance(initialPosition, player.Transform.Position);
            // The pop-up size shrinks with distance from the player: with normalScaleDistance 6, a
            // coin 12 away gets 0.5, and one 3 away would get 2 but is capped at 1. The tiny
            // threshold avoids dividing by zero.
            k = distance > 1e-4f ? MathF.Min(normalScaleDistance / distance, 1f) : 1f;
        }

        var target = parent.ScreenToLocalPoint(view.CounterScreenPosition);
        var move = rect.TweenAnchoredPosition(target, _moveDuration);
        if (moveCurve != null)
        {
            move.SetEase(moveCurve);
        }
        else
        {
            move.SetEase(Ease.InQuad);
        }

        // Pops up to k, grows to full size while moving, then shrinks away at the counter. By
        // default this takes between 0.84 and 1.2 seconds.
        return Tweening.Sequence()
            .Append(Transform.ScaleTo(new Vector3(k, k, 1f), _scaleDuration))
            .Append(move)
            .Join(Transform.ScaleTo(Vector3.One, _moveDuration))
            .Append(Transform.ScaleTo(new Vector3(0f, 0f, 1f), _scaleDuration))
            .Tween.SetLink(GameObject);
    }
}
