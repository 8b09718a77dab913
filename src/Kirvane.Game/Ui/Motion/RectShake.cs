/*
 * Supplies the endless routine for RectLoop, swinging the angle between minRotation and
 * maxRotation on unscaled time. Angle and direction are fields, so a restart resumes where Stop
 * left off. The default sweep of 16 degrees at 60 a second takes about 0.27 seconds.
 */
using System.Collections;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Motion;

/// <summary>Rocks a rectangle back and forth about its Z axis between two angles.</summary>
public sealed class RectShake : RectLoop
{
    public RectTransform? rotationRect;
    public float rotationSpeed = 60f;
    public float minRotation = -8f;
    public float maxRotation = 8f;
    public bool rotationDirection = true;
    public float currentRotation;

    protected override IEnumerator Loop()
    {
        var t = rotationRect != null ? rotationRect.Transform : Transform;
        while (true)
        {
            // Clamping before the next step keeps one overshoot from turning the direction twice:
            // from 8.5, a step back of 0.3 would still be above 8 and flip it again.
            currentRotation = Math.Clamp(currentRotation, minRotation, maxRotation);
            t.LocalRotation = MathEx.FromEuler(0f, 0f, currentRotation);
            var step = Time.UnscaledDeltaTime * rotationSpeed;
            currentRotation += rotationDirection ? step : -step;
            if (currentRotation > maxRotation || currentRotation < minRotation)
            {
                rotationDirection = !rotationDirection;
            }

            yield return null;
        }
    }
}
