/*
 * Scrolls a content rectangle inside a view by writing its AnchoredPosition. The drag and wheel
 * handlers place the content directly, while Tick glides or springs it when no drag is active and
 * samples velocity when one is. Both paths ask CalculateOffset how far a planned move breaks the
 * bounds, which TryBounds builds from the last layout pass plus the current position. That offset
 * is relative to where the content is now, so it has to be computed before SetContent writes the
 * new position.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> (a direct child of <see cref="Viewport"/>) inside the
/// viewport; released content keeps moving with inertia and, with elastic bounds, springs back when pulled past
/// an end; clamped bounds stop it hard. The wheel scrolls too. Put a <see cref="Mask"/> on the viewport to clip.
/// </summary>
public sealed class ScrollRect : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;

    /// <summary>The visible window (this element when not set).</summary>
    public RectTransform? Viewport;
    public bool Horizontal;
    public bool Vertical = true;
    public ScrollMovementType MovementType = ScrollMovementType.Elastic;

    /// <summary>Seconds the spring takes to pull elastic content back.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;

    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Reference units per wheel step.</summary>
    public float ScrollSensitivity = 60f;

    private Vector2 _velocity;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the previous Tick; the next one subtracts it to measure drag
    /// speed.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _dragging;
    private bool _warned;

    /// <summary>
    /// Reference units per second. A value set here takes effect at the next Tick, but the start of
    /// a drag clears it.
    /// </summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>
    /// Without a Viewport, this element must have a RectTransform itself.
    /// </summary>
    private RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>()!;

    /// <summary>0 at the bottom of the content, 1 at the top (0 when everything fits).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!TryBounds(out var view, out var content))
            {
                return 0f;
            }

            var range = content.Height - view.Height;
            // With a view from 0 to 100 and content 300 high, the range is 200: a content bottom
            // at -200 gives 1, at 0 gives 0. The result is not clamped, so content pulled past an
            // end reads below 0 or above 1.
            return range <= 1e-3f ? 0f : (view.Y - content.Y) / range;
        }
        set
        {
            if (!TryBounds(out var view, out var content))
            {
                return;
            }

            var range = content.Height - view.Height;
            if (range <= 1e-3f)
            {
                return;
            }

            var target = view.Y - Math.Clamp(value, 0f, 1f) * range;
            // Shifts by the difference between wanted and current bottom edge, which works for any
            // anchors or pivot. It bypasses SetContent, so it also moves content whose Vertical
            // flag is off.
            Content!.AnchoredPosition.Y += target - content.Y;
            _velocity.Y = 0f;
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// A press halts gliding content. Content past an end still springs back under the press,
    /// because only an active drag holds off the spring.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }

        _dragging = true;
        _velocity = Vector2.Zero;
        // Measured in the view's space, which stays put while the content moves, so the drag
        // distance is not distorted by the scrolling itself.
        _pointerStart = ViewRect.ScreenToLocalPoint(eventData.Position);
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null)
        {
            return;
        }

        var delta = ViewRect.ScreenToLocalPoint(eventData.Position) - _pointerStart;
        // Works from the drag's start rather than adding up steps, so the content returns exactly
        // when the pointer does.
        var pos = _contentStart + Mask(delta);
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        pos += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var view = ViewRect.Rect;
            if (offset.X != 0f)
            {
                // Adding the offset put the content on its bound; this lets part of the excess
                // back in. Pulled 100 past the end of a 200 wide view, the offset is -100,
                // RubberDelta gives about -43, and the content rests about 43 past the end.
                pos.X -= RubberDelta(offset.X, view.Width);
            }

            if (offset.Y != 0f)
            {
                pos.Y -= RubberDelta(offset.Y, view.Height);
            }
        }

        SetContent(pos);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }

        // With both axes enabled the wheel drives only the vertical one. A positive step moves the
        // content down, towards its top.
        var d = Vertical ? new Vector2(0f, -eventData.ScrollDelta) : new Vector2(eventData.ScrollDelta, 0f);
        var pos = Content.AnchoredPosition + d * ScrollSensitivity;
        // Elastic content is held at its bounds here as well, so the wheel does not stretch it
        // past an end.
        if (MovementType == ScrollMovementType.Clamped || MovementType == ScrollMovementType.Elastic)
        {
            pos += CalculateOffset(pos - Content.AnchoredPosition);
        }

        SetContent(pos);
    }

    /// <summary>Inertia and the elastic spring; called by the event system after late update.</summary>
    internal void Tick(float dt)
    {
        // A zero time step would divide by zero in the velocity sample below.
        if (Content == null || dt <= 0f)
        {
            return;
        }

        var pos = Content.AnchoredPosition;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? pos.X : pos.Y;
                if (MovementType == ScrollMovementType.Elastic && o != 0f)
                {
                    // The velocity goes in by reference, so the spring carries on from the speed
                    // at release. The 0.01 floor keeps the smoothing time above zero.
                    p = MathEx.SmoothDamp(p, p + o, ref v, MathF.Max(0.01f, Elasticity), dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // The power makes decay independent of frame rate: at 0.135, a speed of 1000
                    // falls to 135 after one second, however many ticks that takes. Speeds under 1
                    // snap to zero so the glide ends.
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    _velocity.X = v;
                    pos.X = p;
                }
                else
                {
                    _velocity.Y = v;
                    pos.Y = p;
                }
            }

            if (MovementType == ScrollMovementType.Clamped)
            {
                pos += CalculateOffset(pos - Content.AnchoredPosition);
            }

            SetContent(pos);
        }

        if (_dragging && Inertia)
        {
            // Blends in a fifth of the newest speed at a 0.02 second step, so one uneven frame
            // does not decide the release speed.
            var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10f));
        }

        // Updated outside drags too, so the first sample of a drag does not include earlier
        // movement.
        _prevPosition = Content.AnchoredPosition;
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to respect its bounds.</summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || !TryBounds(out var view, out var content))
        {
            return Vector2.Zero;
        }

        // With a view from 0 to 100 and content from -220 to 80, the top gap gives an offset of
        // +20. TryBounds makes content at least as large as the view, so a gap at one end excludes
        // a gap at the other.
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > view.X)
            {
                offset.X = view.X - min.X;
            }
            else if (max.X < view.XMax)
            {
                offset.X = view.XMax - max.X;
            }
        }

        if (Vertical)
        {
            if (max.Y < view.YMax)
            {
                offset.Y = view.YMax - max.Y;
            }
            else if (min.Y > view.Y)
            {
                offset.Y = view.Y - min.Y;
            }
        }

        return offset;
    }

    /// <summary>View and content rectangles in the viewport's space; content smaller than the view is grown around its pivot.</summary>
    private bool TryBounds(out UiRect view, out UiRect content)
    {
        view = default;
        content = default;
        if (Content == null)
        {
            return false;
        }

        var vp = ViewRect;
        // LayoutReference is in the parent's space, which matches the view's rectangle only for a
        // direct child. The warning is logged once per component, while the bounds keep failing
        // and no limits apply.
        if (Content.Transform.Parent != vp.Transform)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"ScrollRect '{Name}': the content must be a direct child of the viewport");
            }

            return false;
        }

        view = vp.Rect;
        // Uses the current anchored position, so moves made since the last layout pass count at
        // once; only the size and reference come from that pass.
        var pivotPos = Content.LayoutReference + Content.AnchoredPosition;
        var r = Content.Rect;
        var min = pivotPos + r.Min;
        var size = r.Size;
        var excess = view.Size - size;
        if (excess.X > 0f)
        {
            min.X -= excess.X * Content.Pivot.X;
            size.X = view.Width;
        }

        if (excess.Y > 0f)
        {
            // Content 60 high in a view of 100 has an excess of 40: a pivot of 1 adds it all
            // below, keeping the content at the top, and 0.5 splits it evenly.
            min.Y -= excess.Y * Content.Pivot.Y;
            size.Y = view.Height;
        }

        content = new UiRect(min.X, min.Y, size.X, size.Y);
        return true;
    }

    private Vector2 Mask(Vector2 d) => new(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f);

    /// <summary>
    /// Leaves a disabled axis at its current value, whatever the caller computed. Callers must have
    /// checked Content for null.
    /// </summary>
    private void SetContent(Vector2 pos)
    {
        if (!Horizontal)
        {
            pos.X = Content!.AnchoredPosition.X;
        }

        if (!Vertical)
        {
            pos.Y = Content!.AnchoredPosition.Y;
        }

        Content!.AnchoredPosition = pos;
    }

    /// <summary>
    /// Grows with the overstretch but stays below the view size, and keeps the sign of its input.
    /// The floor of 1 avoids dividing by an empty view.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * MathF.Max(1f, viewSize) * MathF.Sign(overStretching);

    protected internal override void OnDisable()
    {
        // Ends the drag here, so later OnDrag calls are ignored until a new OnBeginDrag.
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
