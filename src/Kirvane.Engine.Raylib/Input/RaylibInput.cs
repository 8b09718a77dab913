/*
 * Builds one InputFrame per call by polling raylib for pointer, wheel, keyboard and gamepad state.
 * Two static tables translate between the engine's key and button names and raylib's, and Sample
 * walks them, marking what is held down. It keeps no state between calls and reports levels, not
 * presses or releases. Raylib must have an open window, and WindowHost calls Sample once per
 * frame, before the engine ticks.
 */
using System.Numerics;
using Kirvane.Engine.Input;
using Raylib_cs;
using GamepadButton = Kirvane.Engine.Input.GamepadButton;
using RL = Raylib_cs.Raylib;

namespace Kirvane.Engine.Raylib.Input;

/// <summary>Reads the mouse (as one finger, or the first touch point), the keyboard and the first gamepad once per frame.</summary>
public static class RaylibInput
{
    /// <summary>
    /// A key reaches the engine through this table alone, so a new Key value needs a pair here
    /// before it can read as held. Order does not matter, since each pair is polled on its own.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] Map =
    [
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Escape, KeyboardKey.Escape), (Key.F11, KeyboardKey.F11), (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3),
        (Key.Alpha0, KeyboardKey.Zero), (Key.Alpha1, KeyboardKey.One), (Key.Alpha2, KeyboardKey.Two), (Key.Alpha3, KeyboardKey.Three),
        (Key.Alpha4, KeyboardKey.Four), (Key.Alpha5, KeyboardKey.Five), (Key.Alpha6, KeyboardKey.Six), (Key.Alpha7, KeyboardKey.Seven),
        (Key.Alpha8, KeyboardKey.Eight), (Key.Alpha9, KeyboardKey.Nine), (Key.P, KeyboardKey.P), (Key.R, KeyboardKey.R),
        (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E),
        (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G),
        (Key.H, KeyboardKey.H), (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K),
        (Key.L, KeyboardKey.L), (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O),
        (Key.T, KeyboardKey.T), (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X),
        (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z), (Key.LeftControl, KeyboardKey.LeftControl), (Key.F5, KeyboardKey.F5),
    ];

    /// <summary>
    /// Face buttons are matched by position: A is the lower one, B the right, X the left and Y the
    /// upper. The right trigger is absent because Sample also reads its axis.
    /// </summary>
    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] Pad =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight), (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
    ];

    /// <summary>The device state now, in the engine's screen space (pixels, origin bottom-left).</summary>
    public static InputFrame Sample()
    {
        var h = RL.GetScreenHeight();
        var f = new InputFrame();
        Vector2 p;
        // Touch takes precedence over the mouse. A touch point exists only while a finger is down,
        // so held and inside are simply true; the mouse has to be asked for both.
        if (RL.GetTouchPointCount() > 0)
        {
            p = RL.GetTouchPosition(0);
            f.PointerHeld = true;
            f.PointerInside = true;
        }
        else
        {
            p = RL.GetMousePosition();
            f.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
            f.PointerInside = RL.IsCursorOnScreen();
        }

        // Raylib measures y from the top, so it is flipped by the window height: in a 960-pixel
        // window, y = 100 becomes 860.
        f.PointerPosition = new Vector2(p.X, h - p.Y);
        f.Scroll = RL.GetMouseWheelMove();
        // Held keys alone are written; others keep the new frame's initial state, so nothing has
        // to be cleared from the previous frame.
        foreach (var (key, rl) in Map)
        {
            if (RL.IsKeyDown(rl))
            {
                f.SetKey(key, true);
            }
        }

        // Without a first gamepad, the stick and buttons stay at the frame's initial values.
        if (RL.IsGamepadAvailable(0))
        {
            f.GamepadConnected = true;
            // Raylib's stick y grows downward; the engine's grows up.
            f.GamepadStick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            foreach (var (button, rl) in Pad)
            {
                if (RL.IsGamepadButtonDown(0, rl))
                {
                    f.SetButton(button, true);
                }
            }

            // Either source is enough: an axis reading above 0, or raylib's own digital trigger
            // button. A reading of exactly 0 does not count as pressed.
            if (RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0f || RL.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightTrigger2))
            {
                f.SetButton(GamepadButton.RightTrigger, true);
            }
        }

        return f;
    }
}
