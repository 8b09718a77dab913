using System.Numerics;
using Kirvane.Content.Katanas;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Content.Gallery;

/// <summary>Swings a katana on its pivot like the player's strikes: a fast arc with the trail on, a pause, the arc back.</summary>
public sealed class KatanaSwing : Behaviour
{
    public KatanaRig? Katana;
    public float Arc = 150f;
    public float SwingTime = 0.22f;
    public float Pause = 0.7f;

    /// <summary>Tilt of the swing plane (degrees about the view axis), varied per katana.</summary>
    public float PlaneTilt;

    public float Phase;

    private float _clock;
    private bool _wasSwinging;

    protected override void Start()
    {
        _clock = Phase;
    }

    protected override void Update()
    {
        _clock += LocalTime.DeltaOf(GameObject);
        var period = (SwingTime + Pause) * 2f;
        var t = _clock % period;
        var forward = t < SwingTime + Pause;
        var local = forward ? t : t - (SwingTime + Pause);
        var swinging = local < SwingTime;
        var k = swinging ? MathEx.SmoothStep(0f, 1f, local / SwingTime) : 1f;
        var from = forward ? -Arc * 0.5f : Arc * 0.5f;
        var to = -from;
        var angle = from + (to - from) * k;
        // Sweep in the view plane, then tilt the plane a little so the arcs do not all look the same.
        Transform.LocalRotation = MathEx.AngleAxis(PlaneTilt, Vector3.UnitY) * MathEx.AngleAxis(angle, Vector3.UnitZ);
        if (Katana != null)
        {
            if (swinging && !_wasSwinging)
            {
                Katana.TrailObject?.SetActive(true);
                Katana.Trail?.Clear();
                Katana.SlashFx?.Play();
            }
            else if (!swinging && _wasSwinging)
            {
                Katana.TrailObject?.SetActive(false);
            }
        }

        _wasSwinging = swinging;
    }
}
