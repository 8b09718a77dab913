/*
 * Writes one colour as the start colour of each effect in the list, skipping empty slots and
 * destroyed effects, and keeps that colour in targetColor even when the list is empty.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Game.Ui.Motion;

/// <summary>Recolours a set of particle effects (their start colour).</summary>
public sealed class ParticleColorChanger : Behaviour
{
    public ParticleSystem?[] particles = [];
    public Color targetColor = Color.White;
    public float duration;

    public void ChangeColor(Color color)
    {
        targetColor = color;
        foreach (var p in particles)
        {
            if (p != null && !p.IsDestroyed)
            {
                p.StartColor = color;
            }
        }
    }
}
