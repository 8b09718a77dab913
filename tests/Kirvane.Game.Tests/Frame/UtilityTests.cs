/*
 * Covers small frame helpers: the ShuffleBag, the collection extensions, the handler that spreads
 * work over ticks, and the component pool. Tests that need a live engine open a FrameFixture
 * first; the others work on plain objects. RecordingHandler and PooledThing, at the end, are
 * probes that record what the code under test calls on them.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Utils;
using Xunit;

namespace Kirvane.Game.Tests.Frame;

public sealed class UtilityTests
{
    /// <summary>
    /// The quota is capacity × chance rounded up: 10 × 0.25 = 2.5 gives 3.
    /// </summary>
    [Theory]
    [InlineData(100, 0.25f, 25)]
    [InlineData(100, 0.3f, 31)] // single precision: 100 × 0.3 lies just above 30
    [InlineData(100, 0.255f, 26)]
    [InlineData(100, 0f, 0)]
    [InlineData(10, 0.25f, 3)]
    [InlineData(7, 1f, 7)]
    public void EveryCycleOfDrawsMeetsTheQuotaExactly(int capacity, float chance, int quota)
    {
        using var f = new FrameFixture();
        var bag = new ShuffleBag(capacity, chance);
        // Later cycles show that the bag refills itself once emptied and that the quota holds in
        // each cycle, not just on average.
        for (var cycle = 0; cycle < 3; cycle++)
        {
            var hits = 0;
            for (var i = 0; i < capacity; i++)
            {
                hits += bag.GetShuffleResult() ? 1 : 0;
            }

            Assert.Equal(quota, hits);
        }
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void AChanceOutsideZeroToOneIsRefusedAndLeavesTheBag(float chance)
    {
        var bag = new ShuffleBag(10, 0.5f);
        // ErrorCount is a running total, so the check compares against its value beforehand.
        var errors = Log.ErrorCount;
        bag.SetNewChance(chance);
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Equal(5, bag.TrueCount);
        Assert.False(new ShuffleBag(4, chance).GetShuffleResult()); // never filled: nothing to draw
    }

    [Fact]
    public void ShuffleKeepsTheElementsAndLeavesTinyCollectionsAlone()
    {
        var one = new List<int> { 5 };
        one.Shuffle();
        Assert.Equal(new[] { 5 }, one);
        var none = Array.Empty<int>();
        none.Shuffle();
        var many = Enumerable.Range(0, 50).ToArray();
        many.Shuffle();
        // Sorting back to 0..49 proves that nothing was lost or duplicated. The check after it
        // could fail by chance only if the shuffle returned the exact starting order, one case in
        // 50!.
        Assert.Equal(Enumerable.Range(0, 50), many.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), many);
    }

    [Fact]
    public void RandomElementSkipsExcludedItems()
    {
        var items = new[] { "a", "b", "c" };
        // Excluding all but one item makes the random pick predictable; excluding every item
        // yields null.
        Assert.Equal("b", items.RandomElement(new[] { "a", "c" }));
        Assert.Null(items.RandomElement(items));
        Assert.Null(new List<string>().GetLast());
    }

    [Fact]
    public void AHandlerResumesWhereItStoppedAndWrapsAround()
    {
        using var f = new FrameFixture();
        var handler = new SceneObject("h").AddComponent<RecordingHandler>();
        // A setting of 2 gives batches of three, as the expected strings show. A batch stops at
        // the end of the list, so "6" stands alone and the wrap waits for the next tick.
        handler.handlingPerFrame = 2;
        for (var i = 0; i < 7; i++)
        {
            handler.AddToHandle(i);
        }

        handler.AddToHandle(3); // already handled: ignored
        var ticks = new List<string>();
        for (var t = 0; t < 4; t++)
        {
            handler.Handled.Clear();
            handler.Tick(0f);
            ticks.Add(string.Concat(handler.Handled));
        }

        Assert.Equal(new[] { "012", "345", "6", "012" }, ticks);
    }

    [Fact]
    public void APoolHandsOutCopiesSwitchedAsAskedAndRefusesADoubleRelease()
    {
        using var f = new FrameFixture();
        var template = SceneObject.CreateTemplate("bullet").AddComponent<PooledThing>();
        var pool = new Pool<PooledThing>(template, 0, null);
        var off = pool.Get(false);
        Assert.False(off.GameObject.ActiveSelf);
        Assert.Equal(1, off.InitCalls);
        Assert.True(pool.Release(off));
        // Accepting a second release would put one object in the pool twice and hand it to two
        // users.
        Assert.False(pool.Release(off));
        // Get without an argument switches the reused object on.
        Assert.Same(off, pool.Get());
        Assert.True(off.GameObject.ActiveSelf);
    }

    public sealed class RecordingHandler : HandlerBase<int>
    {
        public readonly List<int> Handled = new();

        public override void Handle(int obj) => Handled.Add(obj);
    }

    public sealed class PooledThing : Component, IInitable
    {
        public int InitCalls;

        public void Init() => InitCalls++;
    }
}
