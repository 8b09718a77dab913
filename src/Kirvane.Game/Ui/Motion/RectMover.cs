/*
 * Drives one rectangle by a coroutine (the vertical and horizontal kinds) or by a tween sequence
 * (the diagonal kinds), on unscaled time. Play first stops whatever runs, then picks the motion
 * from moveType, so two motions never compete. Init must run before a single pass, which begins by
 * restoring the anchored position recorded there; the other kinds do not use that record.
 */
using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Motion;

/// <summary>Moves a rectangle along one axis (once or back and forth) or across two diagonal strokes.</summary>
public sealed class RectMover : Behaviour
{
    public RectTransform? moveRect;
    /// <summary>
    /// Anchored units a second in the coroutine moves; the diagonal tweens take it as their
    /// duration, so there a larger value is slower.
    /// </summary>
    public float speed = 100f;
    public float maxPos = 50f;
    public float minPos;
    public RectMoveType moveType;
    public Vector2 diagonalLeftP1;
    public Vector2 diagonalLeftP2;
    public Vector2 diagonalRightP1;
    public Vector2 diagonalRightP2;

    private bool moveDirection = true;
    private float currentPosition;
    private Vector2 initalPosition;
    private Coroutine? _routine;
    private SequenceHandle _diagonal;

    /// <summary>
    /// A single pass leaves its finished coroutine in _routine, so IsDone is checked as well as
    /// null.
    /// </summary>
    public bool IsMoving => (_routine != null && !_routine.IsDone) || _diagonal.IsActive;

    public void Init()
    {
        if (moveRect != null)
        {
            initalPosition = moveRect.AnchoredPosition;
        }
    }

    public void Play()
    {
        Stop();
        if (moveRect == null)
        {
            return;
        }

        switch (moveType)
        {
            case RectMoveType.Vertical:
                _routine = StartCoroutine(OnePass(vertical: true));
                break;
            case RectMoveType.Horizontal:
                _routine = StartCoroutine(OnePass(vertical: false));
                break;
            case RectMoveType.CycledVertical:
                _routine = StartCoroutine(PingPong(vertical: true));
                break;
            case RectMoveType.CycledHorizontal:
                _routine = StartCoroutine(PingPong(vertical: false));
                break;
            case RectMoveType.Diagonal:
            case RectMoveType.DiagonalCycled:
                // Held in a local so that the callbacks keep to this rectangle even if moveRect
                // changes meanwhile. Each callback jumps to the first point of its stroke before
                // the tween draws it.
                var rect = moveRect;
                _diagonal = Tweening.Sequence().SetUnscaled()
                    .AppendCallback(() => rect.Transform.LocalPosition = new Vector3(diagonalLeftP1, 0f))
                    .Append(rect.Transform.LocalMoveTo(new Vector3(diagonalLeftP2, 0f), speed, Ease.Linear))
                    .AppendCallback(() => rect.Transform.LocalPosition = new Vector3(diagonalRightP1, 0f))
                    .Append(rect.Transform.LocalMoveTo(new Vector3(diagonalRightP2, 0f), speed, Ease.Linear));
                if (moveType == RectMoveType.DiagonalCycled)
                {
                    _diagonal.SetLoops(-1);
                }

                break;
        }
    }

    public void Stop()
    {
        _diagonal.Kill();
        _diagonal = default;
        if (_routine != null)
        {
            StopCoroutine(_routine);
            _routine = null;
        }
    }

    private IEnumerator OnePass(bool vertical)
    {
        moveRect!.AnchoredPosition = initalPosition;
        currentPosition = 0f;
        // Values are absolute positions on the axis, not offsets from the recorded point: with
        // speed 100 and maxPos 50 the pass lasts about 0.5 seconds. minPos plays no part, and a
        // maxPos of 0 or less leaves the rectangle at the recorded position.
        while (currentPosition < maxPos)
        {
            Set(vertical, currentPosition);
            yield return null;
            currentPosition += Time.UnscaledDeltaTime * speed;
        }
    }

    private IEnumerator PingPong(bool vertical)
    {
        while (true)
        {
            // Pulls an overshoot back before it is shown: with maxPos 50, a step to 52 turns the
            // direction round and 50 is drawn next. Position and direction are fields, so a replay
            // carries on from where Stop left them.
            currentPosition = Math.Clamp(currentPosition, minPos, maxPos);
            Set(vertical, currentPosition);
            yield return null;
            var step = Time.UnscaledDeltaTime * speed;
            if (moveDirection)
            {
                currentPosition += step;
                if (currentPosition > maxPos)
                {
                    moveDirection = false;
                }
            }
            else
            {
                currentPosition -= step;
                if (currentPosition < minPos)
                {
                    moveDirection = true;
                }
            }
        }
    }

    private void Set(bool vertical, float value)
    {
        // The whole position is read and written back so that the other axis keeps its value.
        var p = moveRect!.AnchoredPosition;
        if (vertical)
        {
            p.Y = value;
        }
        else
        {
            p.X = value;
        }

        moveRect.AnchoredPosition = p;
    }
}
