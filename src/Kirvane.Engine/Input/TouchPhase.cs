namespace Kirvane.Engine.Input;

/// <summary>Stage of a finger's contact in this frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}
