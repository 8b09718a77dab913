using Kirvane.Engine.Tweens;

namespace Kirvane.Engine.TimeControl;

/// <summary>A time scale moving from one value to another over a stretch of real time.</summary>
internal struct TimeScaleLerp
{
    public float From;
    public float To;
    public float Duration;
    public float Elapsed;
    public Ease Ease;
    public bool Active;

    public void Begin(float from, float to, float duration, Ease ease)
    {
        From = from;
        To = to;
        Duration = duration;
        Elapsed = 0f;
        Ease = ease;
        Active = true;
    }

    /// <summary>Advances by <paramref name="realDelta"/> and returns the scale now; ends itself at the target.</summary>
    public float Advance(float realDelta)
    {
        Elapsed += realDelta;
        if (Duration <= 0f || Elapsed >= Duration - 1e-6f)
        {
            Active = false;
            return To;
        }

        return From + (To - From) * Easing.Evaluate(Ease, Elapsed / Duration);
    }
}
