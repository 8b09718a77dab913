using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Input;
using Kirvane.Engine.Timing;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Player.Input;

/// <summary>
/// Cuts a continuous drag into straight segments: each segment of at least <see cref="swipeThreshold"/> pixels
/// reached within <see cref="timeThreshold"/> seconds of its start is reported for exactly one late tick, and the
/// next segment starts where it was reported.
/// </summary>
public class ContinuousSwipeDetecter : Behaviour, ILateTickable
{
    public float swipeThreshold = 50f;
    public float timeThreshold = 0.3f;

    public Vector2 fingerDown;
    public float fingerDownTime;
    public Vector2 fingerUp;
    public float fingerUpTime;
    public bool isPressed;
    public bool isSwipe;

    /// <summary>Where the pointer is now, in screen pixels; the shared pointer unless a screen supplies another.</summary>
    public Func<Vector2>? pointerPosition;

    /// <summary>Puts the detecter on the starter's late tick list (the boss mini-game screen calls it).</summary>
    public void Init() => StarterBehaviour.I?.AddLateTickable(this);

    protected override void OnDestroy() => StarterBehaviour.I?.RemoveLateTickable(this);

    public void OnPointerDown(Vector2 position) => OpenSegment(position, Time.UnscaledTime);

    public void OnPointerUp() => isPressed = false;

    public void LateTick(float deltaTime) => LateTick(pointerPosition?.Invoke() ?? InputState.PointerPosition, Time.UnscaledTime);

    /// <summary>One late tick with the pointer at <paramref name="position"/> at game time <paramref name="now"/>.</summary>
    public void LateTick(Vector2 position, float now)
    {
        if (!isPressed)
        {
            isSwipe = false;
            return;
        }

        if (isSwipe)
        {
            OpenSegment(position, now);
            isSwipe = false;
            return;
        }

        isSwipe = CheckSwipe(position, now);
    }

    public bool IsSwipe(out Vector3 start, out Vector3 end)
    {
        if (!isSwipe)
        {
            start = Vector3.Zero;
            end = Vector3.Zero;
            return false;
        }

        start = new Vector3(fingerDown.X, fingerDown.Y, 0f);
        end = new Vector3(fingerUp.X, fingerUp.Y, 0f);
        return true;
    }

    private void OpenSegment(Vector2 position, float now)
    {
        isPressed = true;
        fingerDown = position;
        fingerUp = position;
        fingerDownTime = now;
        fingerUpTime = now;
    }

    private bool CheckSwipe(Vector2 position, float time)
    {
        if (Vector2.Distance(fingerDown, position) < swipeThreshold || time - fingerDownTime > timeThreshold)
        {
            return false;
        }

        fingerUp = position;
        fingerUpTime = time;
        return true;
    }
}
