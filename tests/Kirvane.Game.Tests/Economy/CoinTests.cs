/*
 * Follows coins from a dropper or a safe through CoinsManager into the player's money. Manager
 * builds the coin template and the manager while EconomyFixture loads its scene; the tests then
 * trigger drops and let f.Wait run the frames in which coins are thrown and picked up. Every coin
 * is worth 5, so the dropped counter and the money must agree at the end of each test.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Physics;
using Kirvane.Game.Economy.Coins;
using Kirvane.Game.Slicing;
using Xunit;

namespace Kirvane.Game.Tests.Economy;

public sealed class CoinTests
{
    /// <summary>
    /// Has to run inside a loading scene, which is why the tests pass it as the fixture's build
    /// callback. The money figures below rest on the 5 per coin set here.
    /// </summary>
    private static CoinsManager Manager()
    {
        var template = SceneObject.CreateTemplate("coin");
        var body = template.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        template.AddComponent<SphereCollider>().Radius = 0.1f;
        var coin = template.AddComponent<Coin>();
        coin.coinrb = body;
        var manager = new SceneObject("coins").AddComponent<CoinsManager>();
        manager.coinPrefab = coin;
        manager.moneyFromCoin = 5;
        manager.moveDelay = 0.2f;
        return manager;
    }

    [Fact]
    public void ADropperDropsOnceAndEveryCoinPaysOnce()
    {
        using var f = new EconomyFixture(0, build: _ => Manager());
        var dropper = new SceneObject("dropper").AddComponent<CoinsDroper>();
        dropper.dropCount = 4;
        dropper.dropDelay = 0.1f;

        dropper.DropCoins();
        // The second call must add nothing: four coins at 5 each give 20, where a repeated drop
        // would give 40.
        dropper.DropCoins();
        f.Wait(3f);
        Assert.Equal(4, Counters.Get(CoinsManager.DroppedCounter));
        Assert.Equal(20, f.Money.GetMoney);
        Assert.Equal(0, f.StoredMoney()); // picked up, not kept until something saves

        // A body switched off right after it died (a frozen statue takes its place) still pays its coins.
        var frozen = new SceneObject("frozen").AddComponent<CoinsDroper>();
        frozen.dropCount = 2;
        frozen.DropCoins();
        frozen.GameObject.SetActive(false);
        f.Wait(3f);
        // Counter and money run on from the first dropper: 4 + 2 coins, and 20 + 10 money.
        Assert.Equal(6, Counters.Get(CoinsManager.DroppedCounter));
        Assert.Equal(30, f.Money.GetMoney);
    }

    [Fact]
    public void ACrowdsDropIsThrownOverFramesFromAWarmPoolAndEveryCoinPaysOnce()
    {
        CoinsManager? manager = null;
        using var f = new EconomyFixture(0, build: _ => manager = Manager());
        manager!.maxCoinsPerFrame = 10;
        // Twenty droppers with three coins each make the 60 coins the pool is expected to hold
        // after warming. The crowd must exist before the wait for that count to be reached.
        var crowd = Crowd("a", 20);
        f.Wait(0.1f);
        Assert.Equal(60, manager.IdleCoins); // warmed for what the level's droppers can throw

        for (var round = 1; round <= 2; round++)
        {
            foreach (var dropper in crowd)
            {
                dropper.DropCoins();
            }

            var before = Counters.Get(CoinsManager.DroppedCounter);
            f.Wait(EconomyFixture.Frame);
            // After a single frame some coins must be out, but no more than the cap of 10, so a
            // crowd of 60 needs at least six frames.
            Assert.InRange(Counters.Get(CoinsManager.DroppedCounter) - before, 1, 10);
            f.Wait(3f);
            Assert.Equal(60 * round, Counters.Get(CoinsManager.DroppedCounter));
            Assert.Equal(300 * round, f.Money.GetMoney);
            Assert.Equal(60, manager.IdleCoins); // every coin came back and the second crowd reused them
            // A dropper pays only once, so the next round needs new ones. The idle count staying
            // at 60 instead of growing shows that the pool was reused.
            crowd = Crowd("b", 20);
        }
    }

    private static List<CoinsDroper> Crowd(string name, int count)
    {
        var crowd = new List<CoinsDroper>();
        for (var i = 0; i < count; i++)
        {
            var dropper = new SceneObject(name + i).AddComponent<CoinsDroper>();
            dropper.dropCount = 3;
            // Without a delay of their own, the droppers leave the manager's per-frame cap as the
            // thing that spreads the throw.
            dropper.dropDelay = 0f;
            crowd.Add(dropper);
        }

        return crowd;
    }

    [Fact]
    public void ASafeOpensOnceOnAStrikeAndIsNeverCut()
    {
        using var f = new EconomyFixture(0, build: _ => Manager());
        var root = new SceneObject("safe");
        var part = root.CreateChild("part").AddComponent<Rigidbody>();
        part.IsKinematic = true;
        var hit = root.CreateChild("hit");
        hit.AddComponent<BoxCollider>().IsTrigger = true;
        var slicer = hit.AddComponent<ObjectSlicer>();
        var trigger = hit.AddComponent<SliceableTrigger>();
        trigger.component = slicer;
        var dropper = root.AddComponent<CoinsDroper>();
        dropper.dropCount = 3;
        var safe = root.AddComponent<CoinsSafe>();
        safe.trigger = trigger;
        safe.dropper = dropper;
        safe.safeParts = [part];
        f.Wait(0.1f); // Start hooks the strike

        // The validation hook does two jobs: it answers false, which refuses the cut, and it opens
        // the safe. The second strike and the direct Activate check that an open safe ignores
        // further attempts.
        Assert.False(slicer.OnValidateSlice.Invoke());
        Assert.False(slicer.OnValidateSlice.Invoke());
        safe.Activate();
        f.Wait(3f);
        Assert.True(safe.isTriggered);
        // Opening hands the part over to physics and switches off the hit object, so it can no
        // longer be struck.
        Assert.False(part.IsKinematic);
        Assert.False(hit.ActiveSelf);
        Assert.Equal(1, Counters.Get(CoinsSafe.OpenedCounter));
        Assert.Equal(3, Counters.Get(CoinsManager.DroppedCounter));
        Assert.Equal(15, f.Money.GetMoney);
    }
}
