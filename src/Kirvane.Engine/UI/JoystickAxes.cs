namespace Kirvane.Engine.UI;

/// <summary>Which axes a <see cref="Joystick"/> reports.</summary>
public enum JoystickAxes
{
    Both,
    Horizontal,
    Vertical,
}
