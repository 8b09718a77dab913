using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Input;

namespace Kirvane.Engine.UI;

/// <summary>
/// The on-screen joystick: a <see cref="Background"/> circle with a <see cref="Handle"/> that turns a pointer
/// drag into a direction (x right, y up). The direction is the pointer's offset from the background's centre
/// divided by the background's radius in pixels (half its size times the canvas scale), zero inside
/// <see cref="DeadZone"/>, at most length 1; the handle follows it within <see cref="HandleRange"/> radii.
/// Releasing resets it. While the pointer does not hold it, W A S D and the arrow keys drive the direction
/// (<see cref="KeyboardDrives"/>). Derive from it for floating or dynamic variants; the pointer handlers are virtual.
/// </summary>
public class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? Background;
    public RectTransform? Handle;
    public float HandleRange = 1f;
    public float DeadZone;
    public JoystickAxes Axes = JoystickAxes.Both;
    public bool KeyboardDrives = true;

    private Vector2 _input;
    private bool _controlEnabled = true;

    /// <summary>True while a pointer holds the joystick.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The pointer direction, or the keyboard's when the pointer is not holding it.</summary>
    public Vector2 Direction => IsPressed || !KeyboardDrives || !_controlEnabled ? _input : DeviceDirection();

    /// <summary>
    /// A gamepad's left stick goes through the same restriction and dead zone as the finger (never below the
    /// stick's own rest noise); without a deflected stick the keyboard drives.
    /// </summary>
    private Vector2 DeviceDirection()
    {
        var stick = InputState.GamepadStick;
        if (stick.LengthSquared() > 0f)
        {
            var len = stick.Length();
            if (len > MathF.Max(DeadZone, StickRestZone))
            {
                return Restrict(len > 1f ? stick / len : stick);
            }
        }

        return Restrict(InputState.KeyboardAxis);
    }

    /// <summary>Deflection a resting gamepad stick may show by itself.</summary>
    public const float StickRestZone = 0.12f;

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    /// <summary>The pointer direction alone.</summary>
    public Vector2 PointerDirection => _input;

    public bool IsControlEnabled => _controlEnabled;

    /// <summary>Shows or hides the background and handle and turns input on or off (the enable switch).</summary>
    public void SetControlEnabled(bool enabled)
    {
        _controlEnabled = enabled;
        Background?.GameObject.SetActive(enabled);
        if (!enabled)
        {
            ResetInput();
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!_controlEnabled)
        {
            return;
        }

        IsPressed = true;
        OnDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_controlEnabled || !IsPressed || Background == null)
        {
            return;
        }

        var centre = Background.ScreenCenter;
        var radius = BackgroundRadiusPixels;
        var v = radius > 1e-4f ? (eventData.Position - centre) / radius : Vector2.Zero;
        _input = ApplyDeadZone(Restrict(v));
        if (Handle != null)
        {
            var localRadius = Background.Rect.Size * 0.5f;
            Handle.AnchoredPosition = _input * localRadius * HandleRange;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => ResetInput();

    /// <summary>Half the background's size in screen pixels.</summary>
    public float BackgroundRadiusPixels => Background == null ? 0f : Background.Rect.Width * 0.5f * Background.ScreenScale;

    /// <summary>
    /// The anchored position that puts <see cref="Background"/>'s pivot at a screen point (the background is a
    /// child of this joystick's element; floating joysticks move it under the finger).
    /// </summary>
    public Vector2 ScreenPointToAnchoredPosition(Vector2 screen)
    {
        var baseRect = GetComponent<RectTransform>();
        if (baseRect == null || Background == null)
        {
            return Vector2.Zero;
        }

        var local = baseRect.ScreenToLocalPoint(screen);
        var r = baseRect.Rect;
        var anchorLo = r.Min + r.Size * Background.AnchorMin;
        var anchorHi = r.Min + r.Size * Background.AnchorMax;
        return local - Vector2.Lerp(anchorLo, anchorHi, Background.Pivot);
    }

    protected void ResetInput()
    {
        IsPressed = false;
        _input = Vector2.Zero;
        if (Handle != null)
        {
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }

    private Vector2 Restrict(Vector2 v) => Axes switch
    {
        JoystickAxes.Horizontal => new Vector2(v.X, 0f),
        JoystickAxes.Vertical => new Vector2(0f, v.Y),
        _ => v,
    };

    private Vector2 ApplyDeadZone(Vector2 v)
    {
        var len = v.Length();
        if (len <= MathF.Max(0f, DeadZone))
        {
            return Vector2.Zero;
        }

        return len > 1f ? v / len : v;
    }

    protected internal override void OnDisable() => ResetInput();
}
