using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.UI;

/// <summary>The pointer as the UI event system sees it; positions are screen pixels with a bottom-left origin.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Unscaled time of the press.</summary>
    public float PressTime { get; internal set; }

    public float ScrollDelta { get; internal set; }

    /// <summary>The object receiving the press (down/up/click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object receiving drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost graphic's object under the pointer.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }

    public SceneObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
