/*
 * Checks the saver's contract on the store from PrefsFixture: which key a record lands under, what
 * a read gives when the entry is absent, empty, damaged or of another type, and how suffixes and
 * clearing work. The key is made from the stored type name and an optional suffix, and
 * GetPrefsName gives it to tests that plant bad text directly. A read is not passive: when it has
 * to fall back to a default it stores that default, and several tests rely on this by reading
 * twice.
 */
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Platform;
using Xunit;

namespace Kirvane.Game.Tests.Persistence;

public sealed class PrefsSaverTests : PrefsFixture
{
    /// <summary>Reads each record once on empty storage; the key it lands under must be exactly the stored key.</summary>
    public static TheoryData<string, string> Keys => new()
    {
        { "Zendrik.Kirvane.Core.LevelTool.ProgressData", "progress" },
        { "Zendrik.Kirvane.Core.LevelTool.GameStateData", "state" },
        { "Zendrik.Kirvane.PlayerTool.PlayerAttributes", "attributes" },
        { "Zendrik.Kirvane.AbilityTool.AbilitiesState", "abilities" },
        { "Zendrik.Kirvane.UI.Screens.AbilityChoosing.AbilityChoosingScreenState", "choosing" },
        { "Zendrik.Kirvane.Core.LevelTool.KatanaSaveDataStandart", "katana Standart" },
        { "Zendrik.Kirvane.Enums.KatanaType", "chosen katana" },
        { "Zendrik.Kirvane.Coins.MoneyData", "money" },
        { "Zendrik.Kirvane.SlicerTool.SlicesData", "slices" },
        { "Zendrik.Kirvane.AbilityTool.Addons.SpecialWeaponAbilityStateDataZendrik.Kirvane.PlayerTool.Weapon.Special.KatanaThrowing.Katan\u0430ThrowSpecial", "katana throw" },
        { "Zendrik.Kirvane.AbilityTool.Addons.SpecialWeaponAbilityStateDataZendrik.Kirvane.PlayerTool.Weapon.Special.ShurikenWall.ShurikenWallSpecial", "shuriken wall" },
        { "System.BooleanZendrik.Kirvane.UI.Screens.Game.RateUsView", "rate us" },
        { "InitialSceneBuilder+SomeData", "probe" },
    };

    /// <summary>
    /// Type arguments must be fixed at compile time, so the row carries a short name and the switch
    /// picks the typed read. A name without a case would read nothing and then fail on the key
    /// check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void ReadingOnEmptyStorageStoresTheDefaultUnderItsKey(string key, string which)
    {
        switch (which)
        {
            // The first read stores the default and the second reads it back, so this case also
            // covers the round trip.
            case "progress": Assert.Equal((0, 0), (PrefsSaver.Deserialize<ProgressData>().stage, PrefsSaver.Deserialize<ProgressData>().level)); break;
            case "state": Assert.False(PrefsSaver.Deserialize<GameStateData>().IsTraderPassed); break;
            case "attributes": Assert.Equal(0, PrefsSaver.Deserialize<PlayerAttributes>().Health); break;
            case "abilities": Assert.Equal(new int[13], PrefsSaver.Deserialize<AbilitiesState>().ActivatesCount); break;
            case "choosing":
                var c = PrefsSaver.Deserialize<AbilityChoosingScreenState>();
                Assert.Equal(3, c.SlotMachineStates.Length);
                // All three slots must be real objects in their default state, not null places in
                // an array of the right length.
                Assert.All(c.SlotMachineStates, s => Assert.Equal((false, AbilityId.ShurikenWall), (s.IsAbilityObtained, s.AbilityId)));
                Assert.Equal(AbilityRollingState.NotRolled, c.RollingState);
                break;
            case "katana Standart":
                var k = PrefsSaver.Deserialize<KatanaSaveData>(nameof(KatanaType.Standart));
                Assert.Equal((KatanaType.Standart, ShopSlotState.Free), (k.Type, k.State));
                break;
            case "chosen katana": Assert.Equal(KatanaType.Standart, PrefsSaver.Deserialize<KatanaType>()); break;
            case "money": Assert.Equal(0, PrefsSaver.Deserialize<MoneyData>().money); break;
            case "slices": Assert.Equal(0, PrefsSaver.Deserialize<SlicesData>().SlicesCount); break;
            case "katana throw": Assert.Empty(PrefsSaver.Deserialize<SpecialWeaponAbilityStateData>(SavedKeys.KatanaThrowSpecial).ActivatedUpgradeIndexes); break;
            case "shuriken wall": Assert.False(PrefsSaver.Deserialize<SpecialWeaponAbilityStateData>(SavedKeys.ShurikenWallSpecial).IsActivated); break;
            case "rate us": Assert.False(PrefsSaver.Deserialize<bool>(SavedKeys.RateUsView)); break;
            case "probe": Assert.Equal(0, PrefsSaver.Deserialize<SomeData>().SomeVariable); break;
        }

        // The whole key list is compared, so a second entry, such as a copy set aside for no
        // reason, fails as well.
        Assert.Equal(new[] { key }, Store.Keys);
        Assert.NotEqual(string.Empty, Store.GetString(key));
    }

    /// <summary>
    /// Data stored with a suffix must not be visible without it or under another one.
    /// </summary>
    [Fact]
    public void SuffixesNeverShareAnEntryAndTheLatinLetterIsAnotherKey()
    {
        PrefsSaver.Serialize(new KatanaSaveData { Type = KatanaType.Fire, State = ShopSlotState.Owned }, "Fire");
        Assert.False(PrefsSaver.HasData<KatanaSaveData>());
        // Reading "Ice" stores a default of its own; the next line makes sure that this left
        // "Fire" alone.
        Assert.Equal(KatanaType.Standart, PrefsSaver.Deserialize<KatanaSaveData>("Ice").Type);
        Assert.Equal(ShopSlotState.Owned, PrefsSaver.Deserialize<KatanaSaveData>("Fire").State);

        PrefsSaver.Serialize(new SpecialWeaponAbilityStateData { IsActivated = true }, SavedKeys.KatanaThrowSpecial);
        // The stored key contains the Cyrillic letter U+0430, which looks just like a Latin a.
        // Replacing it in the constant would make the saver look under a key that existing saves
        // do not have.
        var latin = SavedKeys.KatanaThrowSpecial.Replace('\u0430', 'a');
        // Guards the test itself: if the constant had no such letter, Replace would change nothing
        // and the check below would ask about the key just written.
        Assert.NotEqual(SavedKeys.KatanaThrowSpecial, latin);
        Assert.False(PrefsSaver.HasData<SpecialWeaponAbilityStateData>(latin));
        Assert.True(PrefsSaver.Deserialize<SpecialWeaponAbilityStateData>(SavedKeys.KatanaThrowSpecial).IsActivated);
    }

    [Fact]
    public void ClearDataRemovesTheEntryAndTheNextReadIsFresh()
    {
        PrefsSaver.Serialize(new MoneyData { money = 50 });
        PrefsSaver.ClearData<MoneyData>();
        Assert.False(PrefsSaver.HasData<MoneyData>());
        Assert.Equal(0, PrefsSaver.Deserialize<MoneyData>().money);
        // The entry is back because the read above stored its default.
        Assert.True(PrefsSaver.HasData<MoneyData>());
    }

    /// <summary>
    /// The first text fails as base64 and the others only as records; the player must see no
    /// difference between the two.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAEAAAD/////AQAAAAAAAAAMAgAAAA==")] // a header and a library, then nothing
    [InlineData("AAECAwQFBgcICQ==")]
    public void UndecodableTextIsKeptAsideAndTheOtherRecordsSurvive(string damaged)
    {
        // A sound neighbour in the same store, to show that one damaged entry does not cost the
        // others.
        PrefsSaver.Serialize(new MoneyData { money = 77 });
        SavedPrefs.SetString(PrefsSaver.GetPrefsName<ProgressData>(), damaged);
        var errors = Log.ErrorCount;

        var progress = PrefsSaver.Deserialize<ProgressData>();

        Assert.Equal((0, 0), (progress.stage, progress.level));
        Assert.Equal(errors + 1, Log.ErrorCount);
        // The text is kept exactly as it was, under the same key with the suffix added.
        Assert.Equal(damaged, SavedPrefs.GetString(PrefsSaver.GetPrefsName<ProgressData>() + PrefsSaver.UnreadableSuffix));
        Assert.Equal(77, PrefsSaver.Deserialize<MoneyData>().money);
        Assert.Equal(0, PrefsSaver.Deserialize<ProgressData>().stage); // the fresh record is stored now
        // The count has not moved since the first read, so the damage is not reported again.
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    /// <summary>
    /// The text is a well-formed record, only of another class. Both classes hold ints, so without
    /// a check of the stored type the 5 might end up in a field it was not meant for.
    /// </summary>
    [Fact]
    public void ARecordOfAnotherTypeIsRefusedNotMisread()
    {
        SavedPrefs.SetString(PrefsSaver.GetPrefsName<ProgressData>(), DataSerializer.Serialize(new MoneyData { money = 5 }));
        Assert.Equal(0, PrefsSaver.Deserialize<ProgressData>().stage);
        Assert.True(SavedPrefs.HasKey(PrefsSaver.GetPrefsName<ProgressData>() + PrefsSaver.UnreadableSuffix));
    }

    /// <summary>
    /// The serializer answers a type it cannot store with empty text, and reads empty text as the
    /// type's default: null for a class, false for a bool. The saver must not pass that null on.
    /// </summary>
    [Fact]
    public void EmptyTextAndNonSerializableTypes()
    {
        Assert.Equal(string.Empty, DataSerializer.Serialize(new NotSerializable()));
        Assert.Null(DataSerializer.Deserialize<MoneyData>(string.Empty));
        Assert.False(DataSerializer.Deserialize<bool>(string.Empty));
        SavedPrefs.SetString(PrefsSaver.GetPrefsName<KatanaType>(), string.Empty);
        Assert.Equal(KatanaType.Standart, PrefsSaver.Deserialize<KatanaType>());

        // A class record whose text is empty yields a usable fresh record rather than nothing.
        SavedPrefs.SetString(PrefsSaver.GetPrefsName<MoneyData>(), string.Empty);
        Assert.NotNull(PrefsSaver.Deserialize<MoneyData>());
    }

    /// <summary>
    /// Has no Serializable attribute, and must not get one: that lack is what the test needs.
    /// </summary>
    private sealed class NotSerializable
    {
        public int X = 1;
    }
}
