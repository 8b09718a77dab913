using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Tweens;

namespace Kirvane.Content.Rooms;

/// <summary>A door leaf swinging about a vertical hinge (the <see cref="Pivot"/> child) into the next room.</summary>
public sealed class HingedDoor : Behaviour
{
    public Transform? Pivot;

    /// <summary>Swing angle when fully open (degrees; the sign picks the direction).</summary>
    public float OpenAngle = -100f;

    public float Duration = 0.6f;

    [NotCopied]
    public bool IsOpen;

    private TweenHandle _tween;

    public void Open() => Swing(true);

    public void Close() => Swing(false);

    /// <summary>Puts the door open or shut at once (level set-up).</summary>
    public void Snap(bool open)
    {
        IsOpen = open;
        _tween.Kill();
        if (Pivot != null)
        {
            Pivot.LocalRotation = MathEx.AngleAxis(open ? OpenAngle : 0f, Vector3.UnitY);
        }
    }

    private void Swing(bool open)
    {
        if (Pivot == null || IsOpen == open)
        {
            return;
        }

        IsOpen = open;
        _tween.Kill();
        _tween = Pivot.LocalRotateTo(MathEx.AngleAxis(open ? OpenAngle : 0f, Vector3.UnitY), Duration, open ? Ease.OutBack : Ease.InOutCubic).SetLink(GameObject);
    }
}
