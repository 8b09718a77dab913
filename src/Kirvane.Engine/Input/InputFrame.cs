using System.Numerics;

namespace Kirvane.Engine.Input;

/// <summary>
/// The raw device state of one frame, filled by the window backend (or a test, or the autopilot) and handed to
/// <see cref="InputState.Feed"/>. Pointer positions are screen pixels with the origin at the bottom-left.
/// </summary>
public struct InputFrame
{
    public Vector2 PointerPosition;

    /// <summary>The primary button (or the finger) is held.</summary>
    public bool PointerHeld;

    /// <summary>The pointer is over the window (a mouse that left the window is not a finger).</summary>
    public bool PointerInside;

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public float Scroll;

    /// <summary>Held keys, one bit per <see cref="Key"/> value.</summary>
    public ulong KeysHeld;

    /// <summary>The first gamepad's left stick (x right, y up), raw, each axis in [-1, 1].</summary>
    public Vector2 GamepadStick;

    /// <summary>Held gamepad buttons, one bit per <see cref="GamepadButton"/> value.</summary>
    public uint GamepadHeld;

    /// <summary>True while a gamepad is connected.</summary>
    public bool GamepadConnected;

    public void SetButton(GamepadButton button, bool held)
    {
        var bit = 1u << (int)button;
        GamepadHeld = held ? GamepadHeld | bit : GamepadHeld & ~bit;
    }

    public readonly bool IsHeld(GamepadButton button) => (GamepadHeld & (1u << (int)button)) != 0;

    public void SetKey(Key key, bool held)
    {
        var bit = 1UL << (int)key;
        KeysHeld = held ? KeysHeld | bit : KeysHeld & ~bit;
    }

    public readonly bool IsHeld(Key key) => (KeysHeld & (1UL << (int)key)) != 0;
}
