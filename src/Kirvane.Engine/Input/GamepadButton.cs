namespace Kirvane.Engine.Input;

/// <summary>Gamepad buttons the game reads (face buttons by their position names on the common layout).</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,

    /// <summary>The right trigger pressed past half way.</summary>
    RightTrigger,
}
