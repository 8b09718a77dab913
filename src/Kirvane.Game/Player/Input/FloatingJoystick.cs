using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Timer = Kirvane.Game.Frame.Timers.Timer;

namespace Kirvane.Game.Player.Input;

/// <summary>
/// The full-screen touch area: wherever the finger goes down the joystick appears under it; dragging walks the
/// player, quick flicks are reported as swipes, and the first touch of a level starts the level.
/// </summary>
public class FloatingJoystick : Joystick
{
    public static FloatingJoystick? I;

    public List<Graphic?> graphics = new();
    public float swipeMaxTime = 0.2f;
    public float minSwipeLengthSqr = 0.04f;
    public float swipeCheckTime = 0.1f;

    public Vector2 pointerDownPosition;
    public Vector2 pointerUpPosition;
    public float pointerDownTime;
    public bool firstTouch = true;

    private Timer? _swipeCheckTimer;
    private bool _swiped;

    public event Action<float> OnReleaseSwipe = static _ => { };

    public event Action<float, Vector2, Vector2> OnReleaseSwipeWithStartEnd = static (_, _, _) => { };

    public event Action<float> OnSwipe = static _ => { };

    public event Action OnRelease = static () => { };

    protected override void Awake()
    {
        I = this;
        if (Background != null)
        {
            Background.GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(I, this))
        {
            I = null;
        }

        _swipeCheckTimer?.Remove();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        pointerDownPosition = eventData.Position;
        if (Player.I is { IsDead: true })
        {
            return;
        }

        _swiped = false;
        OnFirstTouch();
        if (Background != null)
        {
            Background.AnchoredPosition = ScreenPointToAnchoredPosition(eventData.Position);
            Background.GameObject.SetActive(true);
        }

        base.OnPointerDown(eventData);
        pointerDownTime = Time.UnscaledTime;
        if (_swipeCheckTimer == null && TimerDistributor.I is { } timers)
        {
            _swipeCheckTimer = timers.GenerateTimer(swipeCheckTime, CheckSwipe, isRepeatable: true);
        }

        _swipeCheckTimer?.Run();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        pointerUpPosition = eventData.Position;
        var d = PointerDirection;
        if (Time.UnscaledTime - pointerDownTime <= swipeMaxTime && d.LengthSquared() >= minSwipeLengthSqr)
        {
            var angle = SwipeAngles.FromDirection(d);
            if (!_swiped)
            {
                _swipeCheckTimer?.Update().Pause();
                OnSwipe(angle);
            }

            OnReleaseSwipe(angle);
            OnReleaseSwipeWithStartEnd(angle, pointerDownPosition, pointerUpPosition);
        }

        if (Background != null)
        {
            Background.GameObject.SetActive(false);
        }

        OnRelease();
        base.OnPointerUp(eventData);
    }

    /// <summary>
    /// Raised once, at the first accepted touch, before the game screen opens: the level starts here (the
    /// campaign counts and reports it).
    /// </summary>
    public event Action<FloatingJoystick>? FirstTouched;

    /// <summary>Starts the level at the first accepted touch: <see cref="FirstTouched"/>, then the game screen.</summary>
    public void OnFirstTouch()
    {
        if (!firstTouch)
        {
            return;
        }

        firstTouch = false;
        FirstTouched?.Invoke(this);
        Views.Find<IPlayerScreens>()?.ShowGame();
    }

    /// <summary>Shows (alpha 1) or hides (alpha 0) the joystick's graphics.</summary>
    public void SetVisible(bool visible)
    {
        foreach (var g in graphics)
        {
            if (Component.Exists(g))
            {
                var c = g!.Color;
                c.A = visible ? 1f : 0f;
                g.Color = c;
            }
        }
    }

    private void CheckSwipe()
    {
        var d = PointerDirection;
        if (d.LengthSquared() < minSwipeLengthSqr)
        {
            return;
        }

        _swipeCheckTimer?.Update().Pause();
        _swiped = true;
        OnSwipe(SwipeAngles.FromDirection(d));
    }
}
