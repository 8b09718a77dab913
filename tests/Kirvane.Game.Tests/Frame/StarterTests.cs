using Kirvane.Engine.Core;
using Kirvane.Game.Frame;
using Xunit;

namespace Kirvane.Game.Tests.Frame;

public sealed class StarterTests
{
    [Fact]
    public void TickListsIgnoreDuplicatesAndTickLateRegistrationsInTheSameWalk()
    {
        using var f = new FrameFixture();
        var journal = new List<string>();
        var a = new RecordingTickable("a", journal);
        var b = new RecordingTickable("b", journal);
        var c = new RecordingTickable("c", journal);
        f.Starter.AddTickable(a);
        f.Starter.AddTickable(b);
        f.Starter.AddTickable(a); // ignored: order is that of first registration
        f.Starter.AddLateTickable(a);
        // Adds c while a is being ticked. The walk must look at the list's current end, not a
        // count taken at the start, for c to get its tick in this frame.
        a.OnTick = () => f.Starter.AddTickable(c);

        f.Tick();
        Assert.Equal(new[] { "a", "b", "c", "a.late" }, journal);

        journal.Clear();
        // Only the tick list forgets a; its late registration is separate, so "a.late" still
        // appears below.
        f.Starter.RemoveTickable(a);
        f.Starter.RemoveTickable(a); // absent: nothing happens
        f.Tick();
        Assert.Equal(new[] { "b", "c", "a.late" }, journal);
    }

    [Fact]
    public void ATickableRemovingItselfDuringTheWalkDoesNotMakeTheNextOneMissItsTick()
    {
        using var f = new FrameFixture();
        var journal = new List<string>();
        var a = new RecordingTickable("a", journal);
        var b = new RecordingTickable("b", journal);
        var c = new RecordingTickable("c", journal);
        f.Starter.AddTickable(a);
        f.Starter.AddTickable(b);
        f.Starter.AddTickable(c);
        b.OnTick = () => f.Starter.RemoveTickable(b);
        // In the first walk a drops c before its turn, then b drops itself, leaving "a", "b".
        a.OnTick = () => f.Starter.RemoveTickable(c); // removing one not yet reached: it is not ticked
        f.Tick();
        Assert.Equal(new[] { "a", "b" }, journal);
        journal.Clear();
        a.OnTick = null;
        f.Starter.AddTickable(c);
        // The list is now a, c. Here c removes an entry already passed, which shifts c's own
        // position down; c must still be ticked just once.
        c.OnTick = () => f.Starter.RemoveTickable(a);
        f.Tick();
        Assert.Equal(new[] { "a", "c" }, journal);
    }

    [Fact]
    public void AFailingTickableDoesNotStopTheOthers()
    {
        using var f = new FrameFixture();
        var journal = new List<string>();
        // The name is journalled before OnTick throws, so "bad" is still recorded. The walk has to
        // contain the exception for "good" to follow and for f.Tick() to return.
        var bad = new RecordingTickable("bad", journal) { OnTick = () => throw new InvalidOperationException("boom") };
        f.Starter.AddTickable(bad);
        f.Starter.AddTickable(new RecordingTickable("good", journal));
        f.Tick();
        Assert.Equal(new[] { "bad", "good" }, journal);
    }

    [Fact]
    public void AutoICreatesOneNamedPersistentInstanceAndReturnsAnExistingOneUntouched()
    {
        using var f = new FrameFixture();
        Assert.False(Singleton<CountingSingleton>.IsExist);
        var first = Singleton<CountingSingleton>.AutoI;
        var second = Singleton<CountingSingleton>.AutoI;
        Assert.Same(first, second);
        // Creation through AutoI calls Init; the second read finds the instance and must not call
        // it again.
        Assert.Equal(1, first.InitCalls);
        Assert.Equal("[SINGLETON] " + typeof(CountingSingleton).FullName, first.GameObject.Name);
        Assert.True(first.GameObject.Scene!.IsPersistent);
    }

    [Fact]
    public void ASecondInstanceDestroysItsOwnObjectWithoutClearingTheFirst()
    {
        CountingSingleton? first = null;
        using var f = new FrameFixture(_ => first = new SceneObject("one").AddComponent<CountingSingleton>());
        Assert.Same(first, Singleton<CountingSingleton>.I);
        Assert.Equal(0, first!.InitCalls); // registering does not init unless isAutoInit

        var dup = new SceneObject("two").AddComponent<CountingSingleton>();
        // The duplicate is checked only after a frame, so its destruction may be deferred until
        // then.
        f.Tick();
        Assert.True(dup.GameObject.IsDestroyed);
        Assert.Same(first, Singleton<CountingSingleton>.I);

        // Destroying the registered instance, unlike destroying a duplicate, must empty the slot.
        // The immediate form lets the checks follow without a tick.
        SceneObject.DestroyImmediate(first.GameObject);
        Assert.False(Singleton<CountingSingleton>.IsExist);
        Assert.Null(Singleton<CountingSingleton>.I);
    }

    [Fact]
    public void SingletonsOfAReplacedEngineDoNotLeakIntoTheNextOne()
    {
        // The block disposes the first fixture before the second is built. The slot is static, so
        // without a clean-up on disposal it would still hold the old instance.
        using (new FrameFixture(_ => new SceneObject("one").AddComponent<CountingSingleton>()))
        {
            Assert.True(Singleton<CountingSingleton>.IsExist);
        }

        using var f = new FrameFixture();
        Assert.False(Singleton<CountingSingleton>.IsExist);
    }

    [Fact]
    public void TickListsDieWithTheirSceneStarter()
    {
        using var f = new FrameFixture();
        var journal = new List<string>();
        f.Starter.AddTickable(new RecordingTickable("old", journal));
        // The next scene brings its own starter; a list shared between starters would still tick
        // "old" after the load.
        f.Loop.Scenes.Register("Next", _ => new SceneObject("starter").AddComponent<TestStarter>());
        f.Loop.Scenes.LoadSceneNow("Next");
        f.Tick();
        Assert.Empty(journal);
        Assert.Equal(0, f.Starter.TickableCount);
    }
}
