using System.Numerics;
using Kirvane.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kirvane.Engine.Raylib.Input;

/// <summary>Reads the mouse (as one finger, or the first touch point) and the keyboard once per frame.</summary>
public static class RaylibInput
{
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
    ];

    /// <summary>The device state now, in the engine's screen space (pixels, origin bottom-left).</summary>
    public static InputFrame Sample()
    {
        var h = RL.GetScreenHeight();
        var f = new InputFrame();
        Vector2 p;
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

        f.PointerPosition = new Vector2(p.X, h - p.Y);
        f.Scroll = RL.GetMouseWheelMove();
        foreach (var (key, rl) in Map)
        {
            if (RL.IsKeyDown(rl))
            {
                f.SetKey(key, true);
            }
        }

        return f;
    }
}
