using System.Numerics;

namespace Kirvane.Engine.Input;

/// <summary>
/// Pointer and keyboard state, sampled once per frame before the engine ticks. The mouse acts as one finger
/// (id 0): pressing begins a touch, moving while pressed moves it, releasing ends it. Screen positions are pixels
/// with the origin at the bottom-left. Down/up queries are true for exactly the frame of the change.
/// </summary>
public static class InputState
{
    private static InputFrame _now;
    private static InputFrame _prev;
    private static Vector2 _pressPosition;

    /// <summary>The pointer position this frame (pixels, bottom-left origin).</summary>
    public static Vector2 PointerPosition => _now.PointerPosition;

    /// <summary>Pointer movement since the previous frame.</summary>
    public static Vector2 PointerDelta { get; private set; }

    public static bool PointerHeld => _now.PointerHeld;

    public static bool PointerPressedThisFrame => _now.PointerHeld && !_prev.PointerHeld;

    public static bool PointerReleasedThisFrame => !_now.PointerHeld && _prev.PointerHeld;

    public static float ScrollDelta => _now.Scroll;

    /// <summary>Where the current (or last) press began.</summary>
    public static Vector2 PressPosition => _pressPosition;

    /// <summary>1 while the pointer is held or released this frame, else 0.</summary>
    public static int TouchCount => _now.PointerHeld || PointerReleasedThisFrame ? 1 : 0;

    /// <summary>Number of frames fed so far.</summary>
    public static long FrameCount { get; private set; }

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
        {
            return default;
        }

        var phase = PointerPressedThisFrame ? TouchPhase.Began
            : PointerReleasedThisFrame ? TouchPhase.Ended
            : PointerDelta.LengthSquared() > 0f ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, _now.PointerPosition, PointerDelta, phase);
    }

    public static bool GetKey(Key key) => _now.IsHeld(key);

    public static bool GetKeyDown(Key key) => _now.IsHeld(key) && !_prev.IsHeld(key);

    public static bool GetKeyUp(Key key) => !_now.IsHeld(key) && _prev.IsHeld(key);

    /// <summary>The walking and special-action keys (W A S D and Space unless the player remapped them).</summary>
    public static KeyBindings Bindings { get; set; } = KeyBindings.Default;

    /// <summary>The bound walking keys and the arrow keys as a direction (x right, y up), length at most 1.</summary>
    public static Vector2 KeyboardAxis
    {
        get
        {
            var b = Bindings;
            var x = (GetKey(b.Right) || GetKey(Key.Right) ? 1f : 0f) - (GetKey(b.Left) || GetKey(Key.Left) ? 1f : 0f);
            var y = (GetKey(b.Up) || GetKey(Key.Up) ? 1f : 0f) - (GetKey(b.Down) || GetKey(Key.Down) ? 1f : 0f);
            var v = new Vector2(x, y);
            return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        }
    }

    /// <summary>The first gamepad's left stick, raw (x right, y up); zero without a gamepad.</summary>
    public static Vector2 GamepadStick => _now.GamepadStick;

    public static bool GamepadConnected => _now.GamepadConnected;

    public static bool GetButton(GamepadButton button) => _now.IsHeld(button);

    public static bool GetButtonDown(GamepadButton button) => _now.IsHeld(button) && !_prev.IsHeld(button);

    /// <summary>The special action this frame: its bound key, the gamepad's A or its right trigger.</summary>
    public static bool SpecialPressedThisFrame =>
        GetKeyDown(Bindings.Special) || GetButtonDown(GamepadButton.A) || GetButtonDown(GamepadButton.RightTrigger);

    /// <summary>The state of the last frame as it was fed.</summary>
    public static InputFrame Current => _now;

    /// <summary>Takes this frame's device state; call once per frame before the engine ticks.</summary>
    public static void Feed(in InputFrame frame)
    {
        _prev = _now;
        _now = frame;
        if (!float.IsFinite(_now.PointerPosition.X) || !float.IsFinite(_now.PointerPosition.Y))
        {
            _now.PointerPosition = _prev.PointerPosition;
        }

        if (!float.IsFinite(_now.GamepadStick.X) || !float.IsFinite(_now.GamepadStick.Y))
        {
            _now.GamepadStick = Vector2.Zero;
        }

        PointerDelta = FrameCount == 0 ? Vector2.Zero : _now.PointerPosition - _prev.PointerPosition;
        if (PointerPressedThisFrame)
        {
            _pressPosition = _now.PointerPosition;
            PointerDelta = Vector2.Zero;
        }

        FrameCount++;
    }

    /// <summary>Forgets all state (tests, scene-independent restarts).</summary>
    public static void Reset()
    {
        _now = default;
        _prev = default;
        _pressPosition = default;
        PointerDelta = default;
        FrameCount = 0;
    }
}
