using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Enemies;

/// <summary>
/// The blade trail of an enemy whose blows are timed by its AI rather than by its swing events: the swing
/// animation's start event lights the trail and its blow event puts it out a moment later.
/// </summary>
public sealed class SwingTrail : Behaviour
{
    public TrailRenderer? trail;
    public float afterBlow = 0.15f;

    private float _offAt = -1f;

    public void OnBeforeAttack()
    {
        _offAt = -1f;
        if (Component.Exists(trail))
        {
            trail!.Enabled = true;
        }
    }

    public void Attack() => _offAt = Kirvane.Engine.Timing.Time.TimeSinceStart + afterBlow;

    protected override void Update()
    {
        if (_offAt >= 0f && Kirvane.Engine.Timing.Time.TimeSinceStart >= _offAt)
        {
            _offAt = -1f;
            if (Component.Exists(trail))
            {
                trail!.Enabled = false;
            }
        }
    }
}
