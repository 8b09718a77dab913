/*
 * Holds the save format still from both sides. The loading test opens a copy of an old file and
 * compares its records with known values, and the writing test serializes the same values and
 * compares the text with records.tsv. Each test works in its own temporary folder, which the
 * constructor makes and Dispose removes. A failure here means that existing saves would be read or
 * written differently, so the expected data should change only along with the format.
 */
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Storage;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Platform;
using Xunit;

namespace Kirvane.Game.Tests.Persistence;

/// <summary>
/// Saved data written by an earlier build (every record kind, main file and backup, under Fixtures/) must load
/// with every value intact, and records written now must be byte for byte what that build wrote: the stored
/// names are a format of their own, whatever namespace a record type lives in today. The one change since: enum
/// values held in class fields are written under negative ids as the standard writer of the format does
/// (records.tsv holds those bytes), while the old files with positive ids (prefs.kvs) must still load.
/// </summary>
public sealed class SavedDataFixtureTests : IDisposable
{
    /// <summary>
    /// Looked up beside the test binaries, so the build has to copy the fixtures there.
    /// </summary>
    private static readonly string FixtureDir = Path.Combine(AppContext.BaseDirectory, "Persistence", "Fixtures");
    /// <summary>
    /// xUnit creates a new instance for each test case, so both rows of the theory get a folder of
    /// their own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kirvane-fixture-" + Guid.NewGuid().ToString("N"));

    public SavedDataFixtureTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The empty store goes in first, so that no installed store points into the folder once it
        // is gone.
        SavedPrefs.Install(new KeyValueStore());
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The backup is tested as a main file in its own right, not as a fallback.
    /// </summary>
    public static TheoryData<string> Files => new() { "prefs.kvs", "prefs.kvs.bak" };

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryRecordOfTheOldFileLoadsIntact(string file)
    {
        // Both files are copied under the main name, and the store opens the copy, so whatever it
        // writes leaves the fixture as it was.
        var path = Path.Combine(_dir, "prefs.kvs");
        File.Copy(Path.Combine(FixtureDir, file), path);
        var errors = Log.ErrorCount;
        SavedPrefs.Install(KeyValueStore.Open(path));

        var progress = PrefsSaver.Deserialize<ProgressData>();
        Assert.Equal((3, 4), (progress.stage, progress.level));
        Assert.True(PrefsSaver.Deserialize<GameStateData>().IsTraderPassed);
        var attributes = PrefsSaver.Deserialize<PlayerAttributes>();
        Assert.Equal((120, 2, 5.5f, 0.25f, 1), (attributes.Health, attributes.Shield, attributes.Speed, attributes.Evade, attributes.AdditionalHP));
        var abilities = PrefsSaver.Deserialize<AbilitiesState>().ActivatesCount;
        Assert.Equal(13, abilities.Length);
        // Two counters are set and the other eleven are zero, which would also catch a value that
        // landed in the wrong place.
        Assert.Equal((2, 1, 11), (abilities[5], abilities[12], abilities.Count(c => c == 0)));
        var screen = PrefsSaver.Deserialize<AbilityChoosingScreenState>();
        Assert.Equal(AbilityRollingState.Rerolled, screen.RollingState);
        // The slots are compared in order, including the untouched one in the middle, so a shift
        // between neighbours would show.
        Assert.Equal(
            new[] { (true, AbilityId.EvadeUpLvl2), (false, default(AbilityId)), (false, AbilityId.MoneyGain) },
            screen.SlotMachineStates.Select(s => (s.IsAbilityObtained, s.AbilityId)).ToArray());
        // Two records of one type, told apart only by their suffix.
        var standard = PrefsSaver.Deserialize<KatanaSaveData>("Standart");
        Assert.Equal((KatanaType.Standart, ShopSlotState.Owned), (standard.Type, standard.State));
        var violet = PrefsSaver.Deserialize<KatanaSaveData>("Violet");
        Assert.Equal((KatanaType.Violet, ShopSlotState.Selected), (violet.Type, violet.State));
        Assert.Equal(KatanaType.Violet, PrefsSaver.Deserialize<KatanaType>());
        Assert.Equal(4321, PrefsSaver.Deserialize<MoneyData>().money);
        var slices = PrefsSaver.Deserialize<SlicesData>();
        Assert.Equal((7, 0.125f), (slices.SlicesCount, slices.TotalSlicesDelay));
        var thrown = PrefsSaver.Deserialize<SpecialWeaponAbilityStateData>(SavedKeys.KatanaThrowSpecial);
        Assert.Equal((true, 2), (thrown.IsActivated, thrown.NextUpgradeIndex));
        // The order of the upgrades in the list is part of what must survive.
        Assert.Equal(new[] { 0, 1 }, thrown.ActivatedUpgradeIndexes);
        var wall = PrefsSaver.Deserialize<SpecialWeaponAbilityStateData>(SavedKeys.ShurikenWallSpecial);
        Assert.Equal((false, 1, 0), (wall.IsActivated, wall.NextUpgradeIndex, wall.ActivatedUpgradeIndexes.Count));
        Assert.True(PrefsSaver.Deserialize<bool>(SavedKeys.RateUsView));
        Assert.Equal(9, PrefsSaver.Deserialize<SomeData>().SomeVariable);
        // The run count is the one expected value here that differs between the two files, so it
        // shows that each row really read its own.
        Assert.Equal(file == "prefs.kvs" ? 6 : 5, SavedPrefs.GetInt("AnalyticsData_RunCount"));
        // A plain entry that does not go through PrefsSaver. The value 93.5 is exact in binary, so
        // it can be compared without a tolerance.
        Assert.Equal(93.5f, SavedPrefs.GetFloat("AnalyticsData_IngameTime_Level_4_rose"));
        // No error may be logged at all: a record that had to be mended would count as damage to
        // an old save.
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void RecordsWrittenNowAreByteIdenticalToTheOldBuilds()
    {
        // A line holds the key, a tab and the stored text. Empty lines are skipped, and a key that
        // occurs twice makes ToDictionary throw.
        var expected = File.ReadAllLines(Path.Combine(FixtureDir, "records.tsv"))
            .Where(l => l.Length > 0)
            .Select(l => l.Split('\t'))
            .ToDictionary(p => p[0], p => p[1]);

        // From here on the values are the same as those the loading test expects, so the two tests
        // describe one save.
        var abilities = new AbilitiesState();
        abilities.ActivatesCount[5] = 2;
        abilities.ActivatesCount[12] = 1;
        var thrown = new SpecialWeaponAbilityStateData { IsActivated = true, NextUpgradeIndex = 2, ActivatedUpgradeIndexes = { 0, 1 } };
        // A new line in records.tsv needs an entry here and the other way round, as the key sets
        // are compared below.
        var written = new (string Key, string Text)[]
        {
            (PrefsSaver.GetPrefsName<ProgressData>(), DataSerializer.Serialize(new ProgressData { stage = 3, level = 4 })),
            (PrefsSaver.GetPrefsName<GameStateData>(), DataSerializer.Serialize(new GameStateData { IsTraderPassed = true })),
            (PrefsSaver.GetPrefsName<PlayerAttributes>(), DataSerializer.Serialize(new PlayerAttributes { Health = 120, Shield = 2, Speed = 5.5f, Evade = 0.25f, AdditionalHP = 1 })),
            (PrefsSaver.GetPrefsName<AbilitiesState>(), DataSerializer.Serialize(abilities)),
            (PrefsSaver.GetPrefsName<AbilityChoosingScreenState>(), DataSerializer.Serialize(new AbilityChoosingScreenState
            {
                SlotMachineStates = new[]
                {
                    new SlotMachineState { IsAbilityObtained = true, AbilityId = AbilityId.EvadeUpLvl2 },
                    new SlotMachineState(),
                    new SlotMachineState { AbilityId = AbilityId.MoneyGain },
                },
                RollingState = AbilityRollingState.Rerolled,
            })),
            (PrefsSaver.GetPrefsName<KatanaSaveData>("Standart"), DataSerializer.Serialize(new KatanaSaveData { Type = KatanaType.Standart, State = ShopSlotState.Owned })),
            (PrefsSaver.GetPrefsName<KatanaSaveData>("Violet"), DataSerializer.Serialize(new KatanaSaveData { Type = KatanaType.Violet, State = ShopSlotState.Selected })),
            (PrefsSaver.GetPrefsName<KatanaType>(), DataSerializer.Serialize(KatanaType.Violet)),
            (PrefsSaver.GetPrefsName<MoneyData>(), DataSerializer.Serialize(new MoneyData { money = 4321 })),
            (PrefsSaver.GetPrefsName<SlicesData>(), DataSerializer.Serialize(new SlicesData { SlicesCount = 7, TotalSlicesDelay = 0.125f })),
            (PrefsSaver.GetPrefsName<SpecialWeaponAbilityStateData>(SavedKeys.KatanaThrowSpecial), DataSerializer.Serialize(thrown)),
            (PrefsSaver.GetPrefsName<SpecialWeaponAbilityStateData>(SavedKeys.ShurikenWallSpecial), DataSerializer.Serialize(new SpecialWeaponAbilityStateData { NextUpgradeIndex = 1 })),
            (PrefsSaver.GetPrefsName<bool>(SavedKeys.RateUsView), DataSerializer.Serialize(true)),
            (PrefsSaver.GetPrefsName<SomeData>(), DataSerializer.Serialize(new SomeData { SomeVariable = 9 })),
        };

        // Both sides are sorted, so the order of the lines does not matter. Checking the keys
        // first reports a missing or extra record as such, before the lookup below could throw.
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), written.Select(w => w.Key).Order(StringComparer.Ordinal));
        foreach (var (key, text) in written)
        {
            // The text is the base64 form of the record, so equal text means equal bytes; the
            // message names the key because the texts themselves tell a reader little.
            Assert.True(expected[key] == text, $"record '{key}' is written differently from the stored fixture");
        }
    }
}
