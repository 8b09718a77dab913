using System.Numerics;
using Kirvane.Engine.Physics;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

/// <summary>
/// Overlaps and trigger callbacks list colliders in the order they were made, not in the order the broad-phase
/// tree happens to hold them: the tree is shaped by a random generator of the physics library that no seed reaches,
/// so two runs of the same seed would otherwise see the same hits in a different order (a thrown shuriken bounced
/// off a different wall in one run of three).
/// </summary>
public sealed class QueryOrderTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    // Made in an order the tree does not keep: scattered back and forth along x.
    private static readonly float[] Xs = [7f, -6f, 3f, -1f, 9f, -8f, 0f, 5f, -3f, 2f, -9f, 6f];

    [Fact]
    public void OverlapsAndTriggerEntersComeInTheOrderTheCollidersWereMade()
    {
        var made = new List<string>();
        for (var i = 0; i < Xs.Length; i++)
        {
            var name = "box" + i;
            _s.Box(name, new Vector3(Xs[i], 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
            made.Add(name);
        }

        var trigger = _s.Box("trigger", new Vector3(0, 0, 20), new Vector3(30f, 2f, 2f), dynamic: true, trigger: true);
        trigger.GetComponent<Rigidbody>()!.IsKinematic = true;
        var log = trigger.GameObject.AddComponent<TriggerLog>();
        _s.Steps(2);

        var results = new Collider[32];
        var n = _s.World.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(15f, 1f, 1f), results, Quaternion.Identity);
        Assert.Equal(made, results.Take(n).Select(c => c.GameObject.Name));

        // Putting them in order costs nothing once warm (queries allocate nothing).
        var before = GC.GetAllocatedBytesForCurrentThread();
        _s.World.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(15f, 1f, 1f), results, Quaternion.Identity);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The trigger sweeps onto the row: every box enters in the same step, in the order made.
        trigger.Transform.Position = Vector3.Zero;
        _s.Steps(2);
        var entered = log.Events.Where(e => e.StartsWith("enter ", StringComparison.Ordinal)).Select(e => e[6..]).ToList();
        Assert.Equal(made, entered);
    }
}
