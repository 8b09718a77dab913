/*
 * Shows the player's health as the vertical scale of a bar and the shield as a number that
 * disappears once spent. Init has to run first: it stores the base health that bar heights are
 * divided by and subscribes to the player's attribute changes. OnActivate then draws the starting
 * state, growing the bar from empty, and later changes arrive through the event and retarget the
 * bar. The tweens run unscaled, so slow motion does not stretch them.
 */
using System.Globalization;
using System.Numerics;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Ui.Hud;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>Health as a bar that fills upwards and a shield count beside it; the count fades away once spent.</summary>
public sealed class FillingIndicator : ScreenObjectBase
{
    public RectTransform? fillingObject;
    public Image? shieldContainer;
    public Image? shieldCountBg;
    public Text? shieldCountContainer;
    public float initialFillingDuration = 0.4f;
    public float changeFillingDuration = 0.2f;
    public float shieldFadeDuration = 0.25f;

    private Player? _player;
    private int _baseHealthAmount = 1;

    public override void Init()
    {
        _player = Player.I;
        if (_player != null)
        {
            // The floor of 1 keeps the divisor of the bar height from being zero.
            _baseHealthAmount = Math.Max(1, _player.BaseAttributes.Health);
            _player.OnAttributesChanged += OnAttributesChanged;
        }
    }

    public override void OnActivate()
    {
        var a = _player?.CurrentAttributes;
        // With no player the bar fills to the base health and the shield stays hidden.
        SetInitialView(a?.Health ?? _baseHealthAmount, a?.Shield ?? 0);
    }

    protected override void OnDestroy()
    {
        if (_player != null)
        {
            // The player's event would otherwise keep a reference to this indicator and go on
            // calling it after its destruction.
            _player.OnAttributesChanged -= OnAttributesChanged;
        }
    }

    public void SetInitialView(int health, int shield)
    {
        if (fillingObject != null)
        {
            var t = fillingObject.Transform;
            t.LocalScale = new Vector3(t.LocalScale.X, 0f, t.LocalScale.Z);
            t.KillTweens();
            // The cast avoids integer division: health 3 of a base of 4 gives a height of 0.75,
            // not 0.
            t.ScaleTo(new Vector3(t.LocalScale.X, (float)health / _baseHealthAmount, t.LocalScale.Z), initialFillingDuration).SetUnscaled();
        }

        if (shieldContainer == null)
        {
            return;
        }

        if (shield <= 0)
        {
            shieldContainer.GameObject.SetActive(false);
            return;
        }

        shieldContainer.GameObject.SetActive(true);
        var seq = Tweening.Sequence().SetUnscaled();
        shieldContainer.Alpha = 0f;
        seq.Append(shieldContainer.TweenAlpha(1f, shieldFadeDuration, Ease.Linear));
        if (shieldCountContainer != null)
        {
            shieldCountContainer.Alpha = 0f;
            seq.Join(shieldCountContainer.TweenAlpha(1f, shieldFadeDuration, Ease.Linear));
            shieldCountContainer.Content = shield.ToString(CultureInfo.InvariantCulture);
        }

        if (shieldCountBg != null)
        {
            shieldCountBg.Alpha = 0f;
            seq.Join(shieldCountBg.TweenAlpha(1f, shieldFadeDuration, Ease.Linear));
        }
    }

    private void OnAttributesChanged(PlayerAttributes attributes)
    {
        if (fillingObject != null)
        {
            var t = fillingObject.Transform;
            t.KillTweens();
            // Health above the base stops at a full bar: 5 of 4 gives 1.25, clamped to 1.
            var fill = Math.Clamp((float)attributes.Health / _baseHealthAmount, 0f, 1f);
            t.ScaleTo(new Vector3(t.LocalScale.X, fill, t.LocalScale.Z), changeFillingDuration).SetUnscaled();
        }

        // Zero is not written, so the last positive count stays readable while it fades.
        if (attributes.Shield > 0 && shieldCountContainer != null)
        {
            shieldCountContainer.Content = attributes.Shield.ToString(CultureInfo.InvariantCulture);
        }

        // The fade needs a shield of 0, health exactly at the base and a count still active in the
        // scene.
        if (attributes.Shield == 0 && attributes.Health == _baseHealthAmount && shieldCountContainer != null
            && shieldCountContainer.GameObject.ActiveInHierarchy && shieldContainer != null)
        {
            var container = shieldContainer;
            var seq = Tweening.Sequence().SetUnscaled().Append(container.TweenAlpha(0f, shieldFadeDuration, Ease.Linear))
                .Join(shieldCountContainer.TweenAlpha(0f, shieldFadeDuration, Ease.Linear));
            if (shieldCountBg != null)
            {
                seq.Join(shieldCountBg.TweenAlpha(0f, shieldFadeDuration, Ease.Linear));
            }

            // The container is switched off only after the fade, and it may have been destroyed
            // while the tween ran.
            seq.OnComplete(() =>
            {
                if (!container.IsDestroyed)
                {
                    container.GameObject.SetActive(false);
                }
            });
        }
    }
}
