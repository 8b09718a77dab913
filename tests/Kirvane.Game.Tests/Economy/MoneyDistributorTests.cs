/*
 * Checks which money operations change only the balance in memory and which also write it to the
 * store. Start installs a fresh store, optionally saves an amount and returns an initialised
 * MoneyDistributor, and StoredAfterRestart reads the saved amount through a copy. That read leaves
 * SavedPrefs pointing at the copy, so a test that saves afterwards must install its own store
 * again first.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Storage;
using Kirvane.Game.Economy;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Platform;
using Kirvane.Game.Tests.Frame;
using Xunit;

namespace Kirvane.Game.Tests.Economy;

public sealed class MoneyDistributorTests
{
    /// <summary>
    /// The store is installed and filled before Init, which takes the starting balance from it;
    /// null leaves the store without a money record. The caller owns the returned fixture and
    /// disposes it.
    /// </summary>
    private static (FrameFixture Fixture, MoneyDistributor Money, KeyValueStore Store) Start(int? stored)
    {
        var store = new KeyValueStore();
        SavedPrefs.Install(store);
        if (stored is { } m)
        {
            PrefsSaver.Serialize(new MoneyData { money = m });
        }

        var f = new FrameFixture(_ => new SceneObject("money").AddComponent<MoneyDistributor>());
        var money = MoneyDistributor.I!;
        money.Init();
        return (f, money, store);
    }

    /// <summary>A fresh store over the same saved text: what the next launch would read.</summary>
    private static int StoredAfterRestart(KeyValueStore store)
    {
        var copy = new KeyValueStore();
        foreach (var k in store.Keys)
        {
            copy.SetString(k, store.GetString(k));
        }

        SavedPrefs.Install(copy);
        return PrefsSaver.Deserialize<MoneyData>().money;
    }

    /// <summary>
    /// A missing record and a negative one both start at 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(250, 250)]
    [InlineData(-40, 0)]
    public void StartsWithTheStoredMoney(int? stored, int expected)
    {
        var (f, money, _) = Start(stored);
        using (f)
        {
            Assert.Equal(expected, money.GetMoney);
        }
    }

    /// <summary>
    /// A spend writes the whole balance, earlier unsaved coins included: 100 + 50 - 20 stores 130.
    /// Spending more than there is stops at 0, and a negative removal is ignored, so 150 stays in
    /// memory while the store keeps 100.
    /// </summary>
    [Theory]
    // start, add, remove → money in memory, money stored
    [InlineData(300, 0, 500, 0, 0)]
    [InlineData(300, 0, 300, 0, 0)]
    [InlineData(300, 0, 120, 180, 180)]
    [InlineData(100, 50, 20, 130, 130)]
    [InlineData(100, 50, -20, 150, 100)]
    public void SpendingStoresAtOnceAndNeverGoesNegative(int start, int add, int remove, int memory, int stored)
    {
        var (f, money, store) = Start(start);
        using (f)
        {
            money.AddMoney(add);
            money.RemoveMoney(remove);
            Assert.Equal(memory, money.GetMoney);
            Assert.Equal(stored, StoredAfterRestart(store));
        }
    }

    [Fact]
    public void AddingKeepsMoneyInMemoryUntilSaved()
    {
        var (f, money, store) = Start(10);
        using (f)
        {
            money.AddMoney(5);
            // A negative amount is ignored, so the balance is 10 + 5 = 15 and not 8.
            money.AddMoney(-7);
            Assert.Equal(15, money.GetMoney);
            Assert.Equal(10, StoredAfterRestart(store));
            // Without this, SaveMoney would write into the copy left installed by the previous
            // read, and the last check would still find 10.
            SavedPrefs.Install(store);
            money.SaveMoney();
            Assert.Equal(15, StoredAfterRestart(store));
        }
    }

    /// <summary>
    /// The limit is inclusive: exactly 100 buys something priced 100.
    /// </summary>
    [Theory]
    [InlineData(100, 99, true)]
    [InlineData(100, 100, true)]
    [InlineData(100, 101, false)]
    public void BuyIsAvailableFromTheExactPrice(int have, int price, bool available)
    {
        var (f, money, _) = Start(have);
        using (f)
        {
            Assert.Equal(available, money.IsBuyAvailable(price));
        }
    }

    [Fact]
    public void EarnedCountsOnlyWhatWasKept()
    {
        Counters.Reset();
        var (f, money, _) = Start(0);
        using (f)
        {
            money.AddMoney(40);
            money.RemoveMoney(15);
            money.AddMoney(10);
            // The spend saved the first 40, so they count as earned in full although 15 went out
            // again. The later 10 counts only after SaveMoney, giving 50 earned, 15 spent and 35
            // saved.
            Assert.Equal(40, Counters.Get(MoneyDistributor.EarnedCounter));
            money.SaveMoney();
            Assert.Equal(50, Counters.Get(MoneyDistributor.EarnedCounter));
            Assert.Equal(15, Counters.Get(MoneyDistributor.SpentCounter));
            Assert.Equal(35, money.SavedMoney);
        }
    }

    [Fact]
    public void AWonLevelKeepsTheCoinsPickedUpInIt()
    {
        var (f, money, store) = Start(100);
        using (f)
        {
            var finisher = new SceneObject("finish").AddComponent<Kirvane.Game.Campaign.LevelFinisher>();
            money.AddMoney(45);
            Assert.Equal(100, StoredAfterRestart(store));
            SavedPrefs.Install(store);
            // Finishing the level saves by itself: 100 + 45 is stored without a call to SaveMoney
            // here.
            finisher.OnFinish();
            Assert.Equal(145, StoredAfterRestart(store));
        }
    }
}
