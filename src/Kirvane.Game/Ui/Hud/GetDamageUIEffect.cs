using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Hud;

/// <summary>The red flash at the screen edges when the player is hit, and the red overlay that stays while dead.</summary>
public sealed class GetDamageUIEffect : Behaviour
{
    public RectTransform? rect;
    public Image? image;
    public float scaleEffectTime = 0.12f;
    public float imageTranspTime = 0.35f;
    public float startScale = 1.15f;
    public float targetScale = 1.3f;

    /// <summary>The flash's full strength (1 for a vignette picture; lower for a plain full-screen tint).</summary>
    public float maxAlpha = 1f;

    private Coroutine? _routine;

    public bool IsFlashing => _routine is { IsDone: false };

    public void Play()
    {
        Stop();
        if (GameObject.ActiveInHierarchy)
        {
            _routine = StartCoroutine(Flash());
        }
    }

    public void Stop()
    {
        if (_routine != null)
        {
            StopCoroutine(_routine);
            _routine = null;
            if (image != null)
            {
                image.Enabled = false;
            }
        }
    }

    /// <summary>Fades the overlay in and leaves it up (the player died).</summary>
    public void Show()
    {
        Stop();
        if (image == null)
        {
            return;
        }

        Tweening.Kill(image);
        image.Enabled = true;
        image.Alpha = 0f;
        image.TweenAlpha(maxAlpha, imageTranspTime, Ease.Linear).SetUnscaled();
    }

    /// <summary>Plays the overlay out (the player came back).</summary>
    public void Hide()
    {
        if (image != null)
        {
            Tweening.Kill(image);
        }

        Play();
    }

    protected override void OnDisable()
    {
        Stop();
        if (image != null)
        {
            Tweening.Kill(image);
            image.Enabled = false;
        }
    }

    private IEnumerator Flash()
    {
        if (image != null)
        {
            image.Alpha = maxAlpha;
            image.Enabled = true;
        }

        var t = rect != null ? rect.Transform : Transform;
        var s = startScale;
        while (s < targetScale)
        {
            s = Math.Clamp(s, 0f, targetScale);
            t.LocalScale = new Vector3(s, s, 1f);
            s += Time.UnscaledDeltaTime / MathF.Max(1e-4f, scaleEffectTime);
            yield return null;
        }

        var a = 1f;
        while (a > 0.01f)
        {
            if (image != null)
            {
                image.Alpha = a * maxAlpha;
            }

            a -= Time.UnscaledDeltaTime / MathF.Max(1e-4f, imageTranspTime);
            yield return null;
        }

        if (image != null)
        {
            image.Enabled = false;
        }

        _routine = null;
    }
}
