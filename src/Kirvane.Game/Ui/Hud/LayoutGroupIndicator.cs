/*
 * Shows the player's health and shield as pips that fade in and out, over a background whose width
 * follows them. Init subscribes to the player's attribute changes and OnDestroy unsubscribes.
 * Activation rebuilds the whole view through SetInitialView, while later changes go through
 * SetView, which animates only pips whose state differs from the new values. Both kill a pip's
 * running tween before giving it a new one, and both take the background's target width from
 * CalculateWidth.
 */
using System.Numerics;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Ui.Hud;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// Health and shield as rows of pips on a background that grows and shrinks with them. Lost pips fade out one by
/// one; shield pips only come back with the next full view.
/// </summary>
public sealed class LayoutGroupIndicator : ScreenObjectBase
{
    public GridLayoutGroup? gridLayoutGroup;
    public RectTransform? bgTransform;
    public List<Image> healthIndicators = new();
    public List<Image> shieldIndicators = new();
    public float bgBorderOffset = 16f;
    public float resizeBgDuration = 0.2f;
    public float fadeIndicatorDuration = 0.12f;

    /// <summary>
    /// The instance that Init subscribed to, kept so that OnDestroy detaches from the same object
    /// even if Player.I has changed by then.
    /// </summary>
    private Player? _player;
    private SequenceHandle _initial;

    public override void Init()
    {
        _player = Player.I;
        if (_player != null)
        {
            _player.OnAttributesChanged += OnAttributesChanged;
        }
    }

    public override void OnActivate()
    {
        // With no attributes to read, the view falls back to all health pips lit and no shield.
        var a = _player?.CurrentAttributes;
        SetInitialView(a?.Health ?? healthIndicators.Count, a?.Shield ?? 0);
    }

    protected override void OnDestroy()
    {
        if (_player != null)
        {
            _player.OnAttributesChanged -= OnAttributesChanged;
        }
    }

    public void SetInitialView(int health, int shield)
    {
        // The previous opening sequence has to stop before the pips are reset, or two sequences
        // would drive the same alphas.
        _initial.Kill();
        var s = Tweening.Sequence().SetUnscaled();
        for (var i = 0; i < healthIndicators.Count; i++)
        {
            var pip = healthIndicators[i];
            Tweening.Kill(pip);
            if (i < health)
            {
                pip.Enabled = true;
                pip.Alpha = 0f;
                // Appended fades run one after another, health before shield: at 0.12 s each, the
                // third lit pip starts at 0.24 s.
                s.Append(pip.TweenAlpha(1f, fadeIndicatorDuration, Ease.Linear));
            }
            else
            {
                pip.Enabled = false;
            }
        }

        for (var j = 0; j < shieldIndicators.Count; j++)
        {
            var pip = shieldIndicators[j];
            Tweening.Kill(pip);
            if (j < shield)
            {
                pip.GameObject.SetActive(true);
                pip.Alpha = 0f;
                s.Append(pip.TweenAlpha(1f, fadeIndicatorDuration, Ease.Linear));
            }
            else
            {
                // Shield pips are switched off as whole objects, unlike health pips, which only
                // lose their image; CalculateWidth likewise counts all health pips but only the
                // given shield.
                pip.GameObject.SetActive(false);
            }
        }

        if (bgTransform != null)
        {
            Tweening.Kill(bgTransform);
            // Starts from the two borders alone (32 with the default offset) so the growth to full
            // width is visible.
            bgTransform.SizeDelta = new Vector2(2f * bgBorderOffset, bgTransform.SizeDelta.Y);
            // Counts every health pip, lit or not: 5 health pips and 3 shield give 0.12 * 8 = 0.96
            // s.
            var duration = fadeIndicatorDuration * shield + fadeIndicatorDuration * healthIndicators.Count;
            s.Join(bgTransform.TweenSizeDelta(new Vector2(CalculateWidth(shield), bgTransform.SizeDelta.Y), duration));
        }

        _initial = s;
    }

    public void SetView(int health, int shield)
    {
        // Number of pips changed so far in this call; it staggers the fades. Going from 5 health
        // to 3 fades pip 3 at once and pip 4 after 0.12 s, and the background then takes 0.2 +
        // 0.24 = 0.44 s.
        var changes = 0;
        for (var i = 0; i < healthIndicators.Count; i++)
        {
            var pip = healthIndicators[i];
            if (i < health && !pip.Enabled)
            {
                Tweening.Kill(pip);
                pip.Enabled = true;
                pip.Alpha = 0f;
                pip.TweenAlpha(1f, fadeIndicatorDuration, Ease.Linear).SetUnscaled().SetDelay(fadeIndicatorDuration * changes);
                changes++;
            }
            else if (i >= health && pip.Enabled)
            {
                Tweening.Kill(pip);
                // The image must stay enabled while it fades, so switching it off waits for
                // completion. Each callback captures its own loop iteration's pip.
                pip.TweenAlpha(0f, fadeIndicatorDuration, Ease.Linear).SetUnscaled().SetDelay(fadeIndicatorDuration * changes).OnComplete(() =>
                {
                    pip.Enabled = false;
                    pip.Alpha = 1f;
                });
                changes++;
            }
        }

        for (var j = 0; j < shieldIndicators.Count; j++)
        {
            var pip = shieldIndicators[j];
            // Only losses are handled here; a shield pip that is already inactive is left alone.
            if (j >= shield && pip.GameObject.ActiveSelf)
            {
                Tweening.Kill(pip);
                pip.TweenAlpha(0f, fadeIndicatorDuration, Ease.Linear).SetUnscaled().SetDelay(fadeIndicatorDuration * changes).OnComplete(() =>
                {
                    // Hidden first, then restored to full alpha, so the restored pip is not seen.
                    pip.GameObject.SetActive(false);
                    pip.Alpha = 1f;
                });
                changes++;
            }
        }

        if (bgTransform != null)
        {
            Tweening.Kill(bgTransform);
            bgTransform.TweenSizeDelta(new Vector2(CalculateWidth(shield), bgTransform.SizeDelta.Y), resizeBgDuration + fadeIndicatorDuration * changes);
        }
    }

    /// <summary>Background width for every health cell (disabled ones keep theirs) plus the shown shield pips.</summary>
    public float CalculateWidth(int shield)
    {
        // Clamped so that a negative shield, or one above the available pips, cannot distort the
        // width.
        var n = healthIndicators.Count + Math.Max(0, Math.Min(shield, shieldIndicators.Count));
        var cell = gridLayoutGroup?.CellSize.X ?? 0f;
        var spacing = gridLayoutGroup?.Spacing.X ?? 0f;
        // Gaps number one less than cells, and none when there are no cells. With offset 16, cell
        // 20, spacing 4 and n = 7: 32 + 140 + 24 = 196.
        return 2f * bgBorderOffset + cell * n + spacing * Math.Max(0, n - 1);
    }

    private void OnAttributesChanged(PlayerAttributes attributes)
    {
        // Changes that arrive while the view is hidden can be dropped, because OnActivate reads
        // the current attributes again.
        if (!IsDestroyed && GameObject.ActiveInHierarchy)
        {
            SetView(attributes.Health, attributes.Shield);
        }
    }
}
