using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Rooms;

/// <summary>The glowing end-of-level platform; <see cref="Size"/> is the area the player has to reach.</summary>
public sealed class FinishArea : Behaviour
{
    public Vector3 Size = new(3f, 2f, 3f);

    public ParticleSystem? Sparkles;
}
