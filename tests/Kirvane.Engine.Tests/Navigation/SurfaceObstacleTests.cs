using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Navigation;
using Xunit;

namespace Kirvane.Engine.Tests.Navigation;

/// <summary>A surface whose obstacles come and go in play: what it does again and what it builds again.</summary>
public sealed class SurfaceObstacleTests : IDisposable
{
    private readonly TwoRooms _r = new();

    public void Dispose() => _r.Dispose();

    private SceneObject Crate => _r.Loop.Scenes.Active.Find("crate")!;

    private NavPathStatus Path(List<Vector3> corners) => _r.Surface!.NavMesh!.FindPath(new Vector3(-8, 0, 0), new Vector3(-2, 0, 0), corners);

    [Fact]
    public void ACrateSwitchedOffAndOnOpensAndBlocksItsGroundWithoutBuilding()
    {
        var corners = new List<Vector3>();
        var built = _r.Surface!.NavMesh;
        Path(corners);
        var around = corners.ToArray();
        Assert.True(around.Length > 2);

        Crate.SetActive(false);
        _r.Frames(1);
        Assert.Same(built, _r.Surface.NavMesh);
        Path(corners);
        Assert.Equal(2, corners.Count);
        Assert.True(_r.Surface.NavMesh!.IsOnMesh(new Vector3(-5, 0, 0)));

        Crate.SetActive(true);
        _r.Frames(1);
        Assert.Same(built, _r.Surface.NavMesh);
        Path(corners);
        Assert.Equal(around, corners);
        Assert.False(_r.Surface.NavMesh!.IsOnMesh(new Vector3(-5, 0, 0)));
    }

    [Fact]
    public void AWarmSwitchOffAndOnAllocatesNothing()
    {
        var crate = Crate;
        for (var i = 0; i < 2; i++)
        {
            crate.SetActive(false);
            var before = GC.GetAllocatedBytesForCurrentThread();
            _r.Surface!.Refresh();
            var off = GC.GetAllocatedBytesForCurrentThread() - before;
            crate.SetActive(true);
            before = GC.GetAllocatedBytesForCurrentThread();
            _r.Surface.Refresh();
            var on = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i == 1)
            {
                Assert.Equal(0, off);
                Assert.Equal(0, on);
            }
        }
    }

    public static TheoryData<string> Changes => new() { "new crate", "crate moved", "crate resized", "wall removed" };

    /// <summary>What the mesh was not built for is built again, so the mesh follows the scene as before.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangesBeyondComingAndGoingBuildAgain(string change)
    {
        var built = _r.Surface!.NavMesh;
        var probe = new Vector3(-8, 0, 3.5f);
        switch (change)
        {
            case "new crate":
                var o = new SceneObject("crate2");
                o.Transform.Position = probe;
                o.AddComponent<NavMeshObstacle>().Size = Vector3.One;
                break;
            case "crate moved":
                Crate.Transform.Position = new Vector3(-8, 0.5f, 2);
                Crate.GetComponent<NavMeshObstacle>()!.Center = Vector3.Zero;
                break;
            case "crate resized":
                Crate.GetComponent<NavMeshObstacle>()!.Size = new Vector3(6, 1, 7.5f);
                break;
            case "wall removed":
                SceneObject.Destroy(_r.Loop.Scenes.Active.Find("wallN")!);
                _r.Frames(1);
                Crate.SetActive(false);
                probe = new Vector3(0, 0, 3);
                break;
        }

        _r.Frames(1);
        Assert.NotSame(built, _r.Surface.NavMesh);
        Assert.Equal(change == "wall removed", _r.Surface.NavMesh!.IsOnMesh(probe));
    }
    /// <summary>
    /// A crate physics pushes across the room (a blast) is shown where it comes to rest: its old ground opens, its
    /// new ground blocks, within a second of game time at any frame rate, and nothing is built while it still moves.
    /// (A pushed table once kept its old ground blocked and the player's path ran into it at its new place.)
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(240)]
    public void ACratePushedElsewhereIsShownWhereItComesToRest(int fps)
    {
        var dt = 1f / fps;
        var built = _r.Surface!.NavMesh;
        var from = new Vector3(-5, 0.5f, 0);
        var to = new Vector3(-8, 0.5f, 2.5f);
        for (var t = 0f; t < 1.5f; t += dt)
        {
            Crate.Transform.Position = Vector3.Lerp(from, to, t / 1.5f);
            _r.Frames(1, dt);
        }

        Assert.Same(built, _r.Surface.NavMesh);

        Crate.Transform.Position = to;
        _r.Frames((int)(1.05f * fps), dt);
        Assert.NotSame(built, _r.Surface.NavMesh);
        Assert.True(_r.Surface.NavMesh!.IsOnMesh(new Vector3(-5, 0, 0)));
        Assert.False(_r.Surface.NavMesh.IsOnMesh(new Vector3(-8, 0, 2.5f)));

        var settled = _r.Surface.NavMesh;
        _r.Frames(2 * fps, dt);
        Assert.Same(settled, _r.Surface.NavMesh);
    }
}
