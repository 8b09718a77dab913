using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.TimeControl;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;
using Kirvane.Game.Frame;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Ui.Tutorial;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// Points at a world object from the HUD: either a finger that rides the object, or a spotlight over a darkened
/// screen that slows the game down while it is up. The spotlight hides while its object is behind the camera or
/// beyond <see cref="invisibilityOffset"/> of the view's edge; the darkening stays.
/// </summary>
public sealed class TutorialPointer : Behaviour
{
    public RectTransform? maskRect;
    public SceneObject? finger;
    public Graphic? fadeTarget;
    public float targetFade = 0.55f;
    public float fadeTime = 0.3f;
    public float invisibilityOffset = 0.05f;
    public float slowMoScale = 0.2f;

    /// <summary>Optional motion: the spot breathes and the finger taps while they are up.</summary>
    public RectBouncer? spotPulse;
    public RectMover? fingerTap;

    private SceneObject? pointerTarget;
    private bool isFinger;
    private Vector2 pointerPosition;
    private Camera? mainCamera;
    private Coroutine? _routine;
    private TweenHandle _fade;
    private bool _slowMo;

    public SceneObject? PointerTarget => pointerTarget;

    public Vector2 PointerPosition => pointerPosition;

    public bool IsFinger => isFinger;

    /// <summary>Whether the spotlight has slowed the game down (from the show until its fade-out ends).</summary>
    public bool IsSlowMotion => _slowMo;

    /// <summary>The camera the pointer projects through; the player camera's unless set.</summary>
    public Camera? MainCamera
    {
        get => mainCamera;
        set => mainCamera = value;
    }

    public void ShowFinger(SceneObject? target)
    {
        if (!SceneObject.Exists(target))
        {
            return;
        }

        pointerTarget = target;
        isFinger = true;
        TakeCamera();
        StartFollow();
        maskRect?.GameObject.SetActive(true);
        finger?.SetActive(true);
        spotPulse?.Play();
        fingerTap?.Init();
        fingerTap?.Play();
    }

    public void HideFinger()
    {
        StopFollow();
        fingerTap?.Stop();
        maskRect?.GameObject.SetActive(false);
        finger?.SetActive(false);
    }

    public void ShowPointer(SceneObject? target)
    {
        if (!SceneObject.Exists(target))
        {
            return;
        }

        pointerTarget = target;
        TakeCamera();
        StartFollow();
        maskRect?.GameObject.SetActive(true);
        fadeTarget?.GameObject.SetActive(true);
        spotPulse?.Play();
        if (!_slowMo)
        {
            _slowMo = true;
            Player.I?.GetSlowMoTool?.StartSlowMo(false, slowMoScale);
        }

        _fade.Kill();
        if (fadeTarget != null)
        {
            _fade = fadeTarget.TweenAlpha(targetFade, fadeTime).SetUnscaled();
        }
    }

    public void HidePointer()
    {
        StopFollow();
        _fade.Kill();
        if (fadeTarget == null || fadeTime <= 0f)
        {
            EndPointer();
            return;
        }

        _fade = fadeTarget.TweenAlpha(0f, fadeTime).SetUnscaled().OnComplete(EndPointer);
    }

    /// <summary>
    /// Whether a viewport point (x, y across the view from 0 to 1, z the distance in front of the camera) counts as
    /// on screen: in front of the camera and within <paramref name="margin"/> of the view on both axes.
    /// </summary>
    public static bool IsInView(Vector3 viewport, float margin) =>
        viewport.Z > 0f && viewport.X > -margin && viewport.X < 1f + margin && viewport.Y > -margin && viewport.Y < 1f + margin;

    /// <summary>A screen point kept inside a screen of <paramref name="size"/> pixels.</summary>
    public static Vector2 ClampToScreen(Vector2 screen, Vector2 size) =>
        new(Math.Clamp(screen.X, 0f, MathF.Max(0f, size.X)), Math.Clamp(screen.Y, 0f, MathF.Max(0f, size.Y)));

    /// <summary>One step of the follow routine (the routine runs it every frame).</summary>
    public void Follow()
    {
        if (!SceneObject.Exists(pointerTarget) || mainCamera == null || mainCamera.IsDestroyed)
        {
            return;
        }

        var world = pointerTarget!.Transform.Position;
        var viewport = mainCamera.WorldToViewportPoint(world);
        var screen = mainCamera.ViewportToScreenPoint(viewport);

        // Within the margin the spot may stand just past an edge; it is drawn on the edge, never outside the view.
        pointerPosition = ClampToScreen(new Vector2(screen.X, screen.Y), new Vector2(Display.Width, Display.Height));
        if (maskRect != null && !maskRect.IsDestroyed)
        {
            if (maskRect.ParentRect is { } parent)
            {
                maskRect.AnchoredPosition = parent.ScreenToLocalPoint(pointerPosition);
            }

            if (!isFinger)
            {
                var visible = IsInView(viewport, invisibilityOffset);
                if (maskRect.GameObject.ActiveSelf != visible)
                {
                    maskRect.GameObject.SetActive(visible);
                }
            }
        }
    }

    // The game's clock outlives the scene: a level left with the spotlight up must not leave the next one slowed.
    protected override void OnDestroy()
    {
        _fade.Kill();
        if (!_slowMo)
        {
            return;
        }

        _slowMo = false;
        if (Clocks.TryGet(SlowMoTool.CLOCK_KEY, out var clock) && clock != null)
        {
            clock.TimeScale = SlowMoTool.NORMAL_TIME_SCALE;
        }
    }

    private void EndPointer()
    {
        maskRect?.GameObject.SetActive(false);
        fadeTarget?.GameObject.SetActive(false);
        if (_slowMo)
        {
            _slowMo = false;
            Player.I?.GetSlowMoTool?.RevertTimeScale();
        }
    }

    private void TakeCamera()
    {
        if (mainCamera == null || mainCamera.IsDestroyed)
        {
            mainCamera = PlayerCamera.I?.GetMainCamera ?? Camera.Main;
        }
    }

    private void StartFollow()
    {
        StopFollow();
        Follow();
        if (GameObject.ActiveInHierarchy)
        {
            _routine = StartCoroutine(FollowEveryFrame());
        }
    }

    private void StopFollow()
    {
        if (_routine != null)
        {
            StopCoroutine(_routine);
            _routine = null;
        }
    }

    private IEnumerator FollowEveryFrame()
    {
        while (true)
        {
            Follow();
            yield return null;
        }
    }
}
