using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;

namespace Kirvane.Game.Economy;

/// <summary>
/// The player's money. It lives in memory while the scene plays and reaches storage only when something saves
/// it (a won level, a bonus) or when it is spent, which stores at once so a purchase is never undone by a
/// killed game.
/// </summary>
public sealed class MoneyDistributor : Singleton<MoneyDistributor>
{
    /// <summary>Money added and then stored (the run report's coins earned).</summary>
    public const string EarnedCounter = "game.coins";

    /// <summary>Money taken by purchases.</summary>
    public const string SpentCounter = "game.coins_spent";

    /// <summary>Every addition, stored or not.</summary>
    public const string CollectedCounter = "game.coins_collected";

    /// <summary>The money in storage as last read or written (a value, not a sum).</summary>
    public const string StoredGauge = "game.money_stored";

    /// <summary>The stored money the run began with (a value, set by the run's first read).</summary>
    public const string StartGauge = "game.money_at_start";

    private static bool _startNoted;

    private MoneyData savedData = new();
    private IMoneyView? screen;
    private int currentMoney;

    // Additions not stored yet: they count as earned only once a save keeps them.
    private long _unsavedEarned;

    /// <summary>Raised with the new amount after every change.</summary>
    public event Action<int> OnMoneyChanged = static _ => { };

    public int GetMoney => currentMoney;

    /// <summary>The amount last written to storage.</summary>
    public int SavedMoney => savedData.money;

    public override void Init()
    {
        screen = Views.Find<IMoneyView>();
        savedData = PrefsSaver.Deserialize<MoneyData>();
        if (savedData.money < 0)
        {
            Log.Warning($"MoneyDistributor: the stored money {savedData.money} is negative; 0 is used");
            savedData.money = 0;
            PrefsSaver.Serialize(savedData);
        }

        currentMoney = savedData.money;
        _unsavedEarned = 0;
        if (!_startNoted)
        {
            _startNoted = true;
            Counters.Set(StartGauge, savedData.money);
        }

        Counters.Set(StoredGauge, savedData.money);
        Show();
    }

    public void AddMoney(int count)
    {
        if (count <= 0)
        {
            if (count < 0)
            {
                Log.Warning($"MoneyDistributor: AddMoney({count}) refused; money is taken only by RemoveMoney");
            }

            return;
        }

        // Saturate instead of wrapping into a negative balance.
        var sum = (long)currentMoney + count;
        var added = (int)(Math.Min(sum, int.MaxValue) - currentMoney);
        currentMoney += added;
        _unsavedEarned += added;
        Counters.Add(CollectedCounter, added);
        Show();
    }

    public void RemoveMoney(int count)
    {
        if (count < 0)
        {
            Log.Warning($"MoneyDistributor: RemoveMoney({count}) refused; use AddMoney to give money");
            return;
        }

        var taken = Math.Min(count, currentMoney);
        currentMoney -= taken;
        Counters.Add(SpentCounter, taken);
        SaveMoney();
        Show();
    }

    public void SaveMoney()
    {
        savedData.money = currentMoney;
        PrefsSaver.Serialize(savedData);
        Counters.Set(StoredGauge, savedData.money);
        if (_unsavedEarned > 0)
        {
            Counters.Add(EarnedCounter, _unsavedEarned);
            _unsavedEarned = 0;
        }
    }

    public bool IsBuyAvailable(int count) => currentMoney >= count;

    private void Show()
    {
        screen ??= Views.Find<IMoneyView>();
        screen?.ShowMoney(currentMoney);
        OnMoneyChanged(currentMoney);
    }
}
