using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Game.Slicing.Aftermath;

/// <summary>A blood effect template: its particle effects take the level's blood colour.</summary>
public sealed class Blood : Behaviour
{
    public List<ParticleSystem?> particleSystems = new();

    public void SetColor(Color color)
    {
        foreach (var p in particleSystems)
        {
            if (Component.Exists(p))
            {
                p!.StartColor = color;
            }
        }
    }
}
