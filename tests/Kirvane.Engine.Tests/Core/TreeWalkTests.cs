/*
 * Runs the awake, enable, disable and destroy walks over small object trees and compares the hook
 * order recorded in a shared journal. One test starts a second walk from a hook inside the first,
 * which must neither disturb nor cut short the outer one. The other measures that destroying a
 * tree allocates nothing once an equal tree has been destroyed before.
 */
using Kirvane.Engine.Core;
using Xunit;

namespace Kirvane.Engine.Tests.Core;

/// <summary>The walks that initialise and destroy whole trees reuse their component lists.</summary>
public sealed class TreeWalkTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own loop, disposed afterwards.
    /// </summary>
    private readonly EngineLoop _loop = new();

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void WalksStartedFromHooksInsideAWalkLeaveTheOuterWalkWhole()
    {
        var inner = SceneObject.CreateTemplate("inner");
        inner.AddComponent<HookRecorder>().Label = "inner";
        var outer = SceneObject.CreateTemplate("outer");
        // The nester is added before recorder "a", so its Awake runs first and the whole inner
        // walk falls ahead of "a.Awake".
        outer.AddComponent<Nester>().SpawnOnAwake = inner;
        outer.AddComponent<HookRecorder>().Label = "a";
        outer.CreateChild("b").AddComponent<HookRecorder>().Label = "b";

        // Twice: the second round runs on the lists the first one handed back.
        for (var round = 0; round < 2; round++)
        {
            HookRecorder.Journal.Clear();
            var copy = SceneObject.Instantiate(outer);
            Assert.Equal(["inner.Awake", "inner.OnEnable", "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable"], HookRecorder.Journal);

            var victim = new SceneObject("victim");
            victim.AddComponent<HookRecorder>().Label = "x";
            victim.CreateChild("y").AddComponent<HookRecorder>().Label = "y";
            var nester = copy.GetComponent<Nester>()!;
            nester.DestroyOnDestroy = victim;
            // Drops the victim's own Awake and OnEnable entries, so the next comparison sees
            // destruction alone.
            HookRecorder.Journal.Clear();
            SceneObject.DestroyImmediate(copy);
            // Each tree finishes its OnDisable calls before its first OnDestroy. The victim's four
            // entries sit between the two phases of the outer tree because the nester's OnDestroy,
            // which sets them off, comes before that of "a".
            Assert.Equal(
                ["a.OnDisable", "b.OnDisable", "x.OnDisable", "y.OnDisable", "x.OnDestroy", "y.OnDestroy", "a.OnDestroy", "b.OnDestroy"],
                HookRecorder.Journal);
            Assert.True(victim.IsDestroyed);
            Assert.True(copy.Transform.Find("b")!.GameObject.IsDestroyed);
            // The spawned object is not part of the copy's tree and outlives it, so it is removed
            // before the next round.
            SceneObject.DestroyImmediate(nester.Spawned);
        }
    }

    [Fact]
    public void DestroyingAWarmTreeAllocatesNothing()
    {
        static SceneObject Tree()
        {
            var root = new SceneObject("root");
            root.AddComponent<Linker>();
            for (var i = 0; i < 6; i++)
            {
                root.CreateChild("c").AddComponent<Linker>();
            }

            return root;
        }

        // Warms up whatever the walk keeps for reuse, with a tree of the same seven objects as the
        // measured one.
        SceneObject.DestroyImmediate(Tree());
        var second = Tree();
        // Read after the second tree is built, so its construction is not counted. The counter
        // covers this thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        SceneObject.DestroyImmediate(second);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(second.IsDestroyed);
    }
}
