using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Game.Slicing.Aftermath;

/// <summary>A blood effect template: its particle effects take the level's blood colour.</summary>
public sealed class Blood : Behaviour
{
    public List<ParticleSystem?> particleSystems = new();

    public void SetColor(Color color)
    {
        for (var i = 0; i < particleSystems.Count; i++)
        {
            var p = particleSystems[i];
            if (Component.Exists(p))
            {
                p!.StartColor = color;
            }
        }
    }

    /// <summary>True while any of its effects still shows particles or emits.</summary>
    public bool IsPlaying
    {
        get
        {
            for (var i = 0; i < particleSystems.Count; i++)
            {
                var p = particleSystems[i];
                if (Component.Exists(p) && p!.IsAlive)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
