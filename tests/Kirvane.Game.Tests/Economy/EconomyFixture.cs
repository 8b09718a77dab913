using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Storage;
using Kirvane.Game.Economy;
using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Platform;
using Kirvane.Game.Player.Katanas;

namespace Kirvane.Game.Tests.Economy;

/// <summary>
/// A headless scene with the money (starting at a stored amount), a small katana catalogue and an empty store;
/// the test adds what it looks at. Also records warnings and errors, and what the next launch would read.
/// </summary>
public sealed class EconomyFixture : IDisposable
{
    public const float Frame = 0.02f;

    public EconomyFixture(int money, KatanasData? catalogue = null, Action<Scene>? build = null)
    {
        Store = new KeyValueStore();
        SavedPrefs.Install(Store);
        PrefsSaver.Serialize(new MoneyData { money = money });
        KatanasData.Catalogue = catalogue ?? Catalogue();
        Counters.Reset();
        Log.Written += OnLog;
        Loop = EngineSetup.CreateDefault();
        Host = new HeadlessHost(Loop, Frame);
        Loop.Scenes.Register("Test", s =>
        {
            new SceneObject("starter").AddComponent<TestStarter>();
            new SceneObject("money").AddComponent<MoneyDistributor>();
            build?.Invoke(s);
        });
        Loop.Scenes.LoadSceneNow("Test");
        Money = MoneyDistributor.I!;
        Money.Init();
    }

    public EngineLoop Loop { get; }

    public HeadlessHost Host { get; }

    public KeyValueStore Store { get; }

    public MoneyDistributor Money { get; }

    public List<string> Problems { get; } = new();

    /// <summary>Two common and two rare skins besides the standard one.</summary>
    public static KatanasData Catalogue()
    {
        var data = new KatanasData();
        data.Add(Katana(KatanaType.Standart, 0, RarityType.Common));
        data.Add(Katana(KatanaType.Acid, 300, RarityType.Common));
        data.Add(Katana(KatanaType.Blood, 2000, RarityType.Common));
        data.Add(Katana(KatanaType.Fire, 5000, RarityType.Rare));
        data.Add(Katana(KatanaType.Ice, 6000, RarityType.Rare));
        data.ownedKatanas.Add(KatanaType.Standart);
        return data;
    }

    public static KatanaData Katana(KatanaType type, int price, RarityType rarity) =>
        new() { Type = type, Skin = type.ToString(), ShopInfo = { Price = price, Name = type.ToString(), Rarity = (int)rarity } };

    public void Wait(float seconds) => Host.Run((int)MathF.Ceiling(seconds / Frame));

    /// <summary>The money the next launch would read from what is stored now.</summary>
    public int StoredMoney() => Reopened(static () => PrefsSaver.Deserialize<MoneyData>().money);

    /// <summary>Reads through a copy of the store, as the next launch would, and comes back to the live store.</summary>
    public T Reopened<T>(Func<T> read)
    {
        var copy = new KeyValueStore();
        foreach (var k in Store.Keys)
        {
            copy.SetString(k, Store.GetString(k));
        }

        SavedPrefs.Install(copy);
        try
        {
            return read();
        }
        finally
        {
            SavedPrefs.Install(Store);
        }
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Loop.Dispose();
        // Back to the shipped catalogue, read again when next asked for.
        KatanasData.Catalogue = null!;
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level != LogLevel.Info)
        {
            Problems.Add(message);
        }
    }
}
