/*
 * Supplies the endless routine that RectLoop's Play starts and Stop ends. The angle is a local, so
 * each new start begins at 0; the remainder by 360 keeps it small, and 90 degrees a second makes a
 * full turn in 4 seconds.
 */
using System.Collections;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;

namespace Kirvane.Game.Ui.Motion;

/// <summary>Spins a rectangle about its Z axis at a steady rate.</summary>
public sealed class RectRotator : RectLoop
{
    public RectTransform? rotationRect;
    public float rotationSpeed = 90f;

    protected override IEnumerator Loop()
    {
        var t = rotationRect != null ? rotationRect.Transform : Transform;
        var angle = 0f;
        while (true)
        {
            t.LocalRotation = MathEx.FromEuler(0f, 0f, angle);
            angle = (angle + Time.UnscaledDeltaTime * rotationSpeed) % 360f;
            yield return null;
        }
    }
}
