using System.Numerics;

namespace Kirvane.Engine.Input;

/// <summary>One finger this frame: position in screen pixels (bottom-left origin) and its movement.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
    }

    public int FingerId { get; }

    public Vector2 Position { get; }

    public Vector2 DeltaPosition { get; }

    public TouchPhase Phase { get; }
}
