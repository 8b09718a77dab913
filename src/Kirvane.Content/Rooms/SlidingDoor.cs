using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;

namespace Kirvane.Content.Rooms;

/// <summary>Two panels that slide apart sideways (elevator doors).</summary>
public sealed class SlidingDoor : Behaviour
{
    public Transform? Left;
    public Transform? Right;

    /// <summary>How far each panel moves out when open (metres).</summary>
    public float Slide = 0.7f;

    public float Duration = 0.8f;

    [NotCopied]
    public bool IsOpen;

    [Authored]
    private Vector3 _leftClosed;

    [Authored]
    private Vector3 _rightClosed;

    private TweenHandle _left;
    private TweenHandle _right;

    /// <summary>Records the closed positions of the panels (the builder calls this once).</summary>
    public void Setup(Transform left, Transform right, float slide)
    {
        Left = left;
        Right = right;
        Slide = slide;
        _leftClosed = left.LocalPosition;
        _rightClosed = right.LocalPosition;
    }

    public void Open() => Move(true);

    public void Close() => Move(false);

    private void Move(bool open)
    {
        if (Left == null || Right == null || IsOpen == open)
        {
            return;
        }

        IsOpen = open;
        _left.Kill();
        _right.Kill();
        var d = open ? Slide : 0f;
        _left = Left.LocalMoveTo(_leftClosed - new Vector3(d, 0, 0), Duration, Ease.InOutCubic).SetLink(GameObject);
        _right = Right.LocalMoveTo(_rightClosed + new Vector3(d, 0, 0), Duration, Ease.InOutCubic).SetLink(GameObject);
    }
}
