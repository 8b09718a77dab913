using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Input;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;
using Kirvane.Game.Frame;
using Kirvane.Game.Player.Input;

namespace Kirvane.Game.Ui;

/// <summary>
/// The touch area of the boss mini-game: presses and releases go to the continuous swipe detector, and the drag
/// is drawn as a fading trail of dots (pooled; nothing is made while drawing).
/// </summary>
public sealed class StrokePad : Behaviour, IPointerDownHandler, IPointerUpHandler, ILateTickable
{
    public ContinuousSwipeDetecter? detecter;

    /// <summary>The trail's dots, made once by the screen builder.</summary>
    public Image[] dots = [];

    /// <summary>Real seconds a dot stays visible.</summary>
    public float dotLifetime = 0.28f;

    /// <summary>Screen pixels between two dots of the trail.</summary>
    public float dotSpacing = 14f;

    public Color trailColor = new(1f, 0.97f, 0.9f, 0.95f);

    private float[] _born = [];
    private int _next;
    private bool _pressed;
    private Vector2 _lastDot;
    private bool _listed;

    public bool IsPressed => _pressed;

    public void Init()
    {
        _born = new float[dots.Length];
        for (var i = 0; i < dots.Length; i++)
        {
            _born[i] = float.MinValue;
            dots[i].Enabled = false;
            dots[i].RaycastTarget = false;
        }

        if (!_listed)
        {
            _listed = true;
            StarterBehaviour.I?.AddLateTickable(this);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        _lastDot = eventData.Position;
        detecter?.OnPointerDown(eventData.Position);
        PlaceDot(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        detecter?.OnPointerUp();
    }

    public void LateTick(float deltaTime)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            _pressed = false;
            return;
        }

        if (_pressed)
        {
            var at = InputState.PointerPosition;
            var gap = Vector2.Distance(at, _lastDot);
            if (gap >= dotSpacing)
            {
                // Fill the gap so a fast drag still draws a line rather than scattered dots.
                var steps = Math.Min((int)(gap / dotSpacing), dots.Length);
                for (var s = 1; s <= steps; s++)
                {
                    PlaceDot(Vector2.Lerp(_lastDot, at, (float)s / steps));
                }

                _lastDot = at;
            }
        }

        var now = Time.UnscaledTime;
        for (var i = 0; i < dots.Length; i++)
        {
            var age = now - _born[i];
            if (age > dotLifetime)
            {
                dots[i].Enabled = false;
                continue;
            }

            var k = 1f - age / dotLifetime;
            var c = trailColor;
            dots[i].Color = new Color(c.R, c.G, c.B, c.A * k);
            dots[i].Transform.LocalScale = new Vector3(0.35f + 0.65f * k, 0.35f + 0.65f * k, 1f);
        }
    }

    protected override void OnDestroy()
    {
        if (_listed)
        {
            StarterBehaviour.I?.RemoveLateTickable(this);
        }
    }

    private void PlaceDot(Vector2 screen)
    {
        if (dots.Length == 0)
        {
            return;
        }

        var rect = GetComponent<RectTransform>();
        var dot = dots[_next];
        _born[_next] = Time.UnscaledTime;
        _next = (_next + 1) % dots.Length;
        if (rect != null)
        {
            dot.RectTransform.AnchoredPosition = rect.ScreenToLocalPoint(screen) - rect.Rect.Min;
        }

        dot.Enabled = true;
    }
}
