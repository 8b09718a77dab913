using System.Numerics;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

/// <summary>
/// Overlapping static colliders (floor tiles, walls) make no candidate pair for the step to walk, while anything that
/// moves still meets them.
/// </summary>
public sealed class StaticPairsTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void OverlappingStaticCollidersMakeNoPairAndABodyStillLandsOnThem()
    {
        for (var i = 0; i < 4; i++)
        {
            _s.Box("tile", new Vector3(i * 0.9f, -0.5f, 0), new Vector3(1f, 1f, 1f));
        }

        _s.Steps(2);
        Assert.Equal(0, _s.World.J.DynamicTree.HashSetInfo.Count);

        var crate = _s.Box("crate", new Vector3(0.45f, 2f, 0), new Vector3(0.5f, 0.5f, 0.5f), dynamic: true);
        _s.Steps(90);
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(_s.World.J.DynamicTree.HashSetInfo.Count > 0);
    }
}
