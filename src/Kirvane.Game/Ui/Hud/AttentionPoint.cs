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

    public Enemy? Target => targetEnemy;

    public SideType Side => side;

    public void Init(Enemy enemy)
    {
        targetEnemy = enemy;
        enemy.underSupervision = true;
        side = SideType.None;
        mainCamera = PlayerCamera.I?.GetMainCamera?.GetComponent<Camera>() ?? Camera.Main;
        screenResolution = new Vector2(Display.Width, Display.Height);
        pointerLeft?.GameObject.SetActive(false);
        pointerRight?.GameObject.SetActive(false);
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
        if (isFirstRun || pointer == null)
        {
            SceneObject.Destroy(GameObject);
            return;
        }

        pointer.TweenAlpha(0f, disappearTime, Ease.Linear).SetUnscaled().OnComplete(() =>
        {
            if (!IsDestroyed)
            {
                SceneObject.Destroy(GameObject);
            }
        });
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
