namespace Kirvane.Engine.Input;

/// <summary>The remappable keys: the four walking directions and the special action. The arrows always walk too.</summary>
public struct KeyBindings
{
    public Key Up;
    public Key Down;
    public Key Left;
    public Key Right;
    public Key Special;

    public static KeyBindings Default => new() { Up = Key.W, Down = Key.S, Left = Key.A, Right = Key.D, Special = Key.Space };
}
