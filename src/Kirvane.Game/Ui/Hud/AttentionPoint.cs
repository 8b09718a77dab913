using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;
using Kirvane.Game.Enemies;
using Kirvane.Game.Player.Camera;

namespace Kirvane.Game.Ui.Hud;

/// <summary>
/// An arrow at the left or right screen edge pointing at one enemy the player cannot see. The side is chosen on
/// the first move and kept, so the arrow does not flip while the enemy crosses behind the player.
/// </summary>
public sealed class AttentionPoint : Behaviour
{
    public Image? pointerRight;
    public Image? pointerLeft;
    public Vector2 offset = new(70f, 160f);
    public float disappearTime = 0.25f;

    private Vector3 targetOnScreen;
    private Camera? mainCamera;
    private Enemy? targetEnemy;
    private SideType side;
    private Image? pointer;
    private Vector2 screenResolution;
    private Vector2 newPointerPosition;
    private bool isFirstRun = true;

    // Arrows are reused by their handler: the pointers' own alphas are taken from the fresh copy, so that an arrow
    // that faded out starts its next target as visible as a new one; the fade's delegates are made once per arrow.
    private float _leftAlpha = 1f;
    private float _rightAlpha = 1f;
    private bool _alphasTaken;
    private bool _stopping;
    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;
    private Action? _onHidden;

    /// <summary>Where a finished arrow goes instead of being destroyed (its handler's spares); null destroys it.</summary>
    internal Action<AttentionPoint>? released;

    public Enemy? Target => targetEnemy;

    public SideType Side => side;

    public void Init(Enemy enemy)
    {
        if (!_alphasTaken)
        {
            _alphasTaken = true;
            _leftAlpha = pointerLeft?.Alpha ?? 1f;
            _rightAlpha = pointerRight?.Alpha ?? 1f;
        }

        targetEnemy = enemy;
        enemy.underSupervision = true;
        side = SideType.None;
        isFirstRun = true;
        _stopping = false;
        pointer = null;
        targetOnScreen = default;
        newPointerPosition = default;
        mainCamera = PlayerCamera.I?.GetMainCamera?.GetComponent<Camera>() ?? Camera.Main;
        screenResolution = new Vector2(Display.Width, Display.Height);
        if (pointerLeft != null)
        {
            pointerLeft.Alpha = _leftAlpha;
            pointerLeft.GameObject.SetActive(false);
        }

        if (pointerRight != null)
        {
            pointerRight.Alpha = _rightAlpha;
            pointerRight.GameObject.SetActive(false);
        }
    }

    public bool TryMove()
    {
        var enemy = targetEnemy;
        if (enemy == null || enemy.IsDestroyed || enemy.IsDead)
        {
            if (enemy != null)
            {
                enemy.underSupervision = false;
            }

            return false;
        }

        if (!enemy.IsVisible() || enemy.IsBehindWall())
        {
            Move();
            return true;
        }

        enemy.underSupervision = false;
        return false;
    }

    public void StopTargeting()
    {
        // Once is enough: a second stop would hand the same arrow to the spares twice.
        if (_stopping)
        {
            return;
        }

        _stopping = true;
        if (isFirstRun || pointer == null)
        {
            Finish();
            return;
        }

        _getAlpha ??= () => pointer?.Alpha ?? 0f;
        _setAlpha ??= a =>
        {
            if (pointer != null)
            {
                pointer.Alpha = a;
            }
        };
        _onHidden ??= Finish;
        Tweening.To(_getAlpha, _setAlpha, 0f, disappearTime, Ease.Linear)
            .SetTarget(pointer).SetLink(pointer.GameObject).SetUnscaled().OnComplete(_onHidden);
    }

    private void Finish()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (released != null)
        {
            released(this);
        }
        else
        {
            SceneObject.Destroy(GameObject);
        }
    }

    private void Move()
    {
        if (mainCamera == null || mainCamera.IsDestroyed)
        {
            return;
        }

        screenResolution = new Vector2(Display.Width, Display.Height);
        targetOnScreen = mainCamera.WorldToScreenPoint(targetEnemy!.Transform.Position + new Vector3(0f, 1.2f, 0f));
        if (targetOnScreen.Z < 0f)
        {
            // Behind the camera the projection is mirrored.
            targetOnScreen.X = screenResolution.X - targetOnScreen.X;
            targetOnScreen.Y = screenResolution.Y - targetOnScreen.Y;
        }

        if (isFirstRun)
        {
            isFirstRun = false;
            side = targetOnScreen.X > screenResolution.X * 0.5f ? SideType.Right : SideType.Left;
            pointer = side == SideType.Right ? pointerRight : pointerLeft;
            pointer?.GameObject.SetActive(true);
        }

        var scale = ScreenScale();
        var ox = offset.X * scale;
        var oy = offset.Y * scale;
        var x = side == SideType.Left ? ox : screenResolution.X - ox;
        var y = Math.Clamp(targetOnScreen.Y, oy, MathF.Max(oy, screenResolution.Y - oy));
        newPointerPosition = new Vector2(x, y);
        var rect = GetComponent<RectTransform>();
        var parent = rect?.ParentRect;
        if (rect != null && parent != null)
        {
            rect.AnchoredPosition = parent.ScreenToLocalPoint(newPointerPosition);
        }
    }

    private float ScreenScale()
    {
        var rect = GetComponent<RectTransform>();
        return rect?.ParentRect?.ScreenScale ?? 1f;
    }
}
