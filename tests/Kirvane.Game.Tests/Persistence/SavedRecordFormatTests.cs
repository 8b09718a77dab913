/*
 * Pins the byte format of saved games by serializing one sample of each record and checking what
 * comes out. The string keys in Records drive three theories, and Sample turns a key into a filled
 * object. Two tests pass the text through Decode, which reads it with NrbfDecoder alone, so a
 * mistake shared by the game's writer and reader still shows. The other two theories cover the
 * round trip through DataSerializer.Deserialize and a repeated save after a different record has
 * been written.
 */
using System.Formats.Nrbf;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Xunit;

namespace Kirvane.Game.Tests.Persistence;

/// <summary>
/// Every saved record is decoded here straight with System.Formats.Nrbf, independently of the game's reader,
/// and must carry the class, library and member names and types the platform serializer writes for it.
/// </summary>
public sealed class SavedRecordFormatTests : PrefsFixture
{
    private static readonly string GameLibrary = SavedNames.GameLibrary;

    /// <summary>
    /// Each row holds the key understood by Sample, the full type name expected in the stream, and
    /// the member names in the order they must be written. A new row needs a matching arm in
    /// Sample, or its cases throw ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string, string, string[]> Records => new()
    {
        { "ProgressData", "Zendrik.Kirvane.Core.LevelTool.ProgressData", new[] { "stage", "level" } },
        { "GameStateData", "Zendrik.Kirvane.Core.LevelTool.GameStateData", new[] { "<IsTraderPassed>k__BackingField" } },
        { "PlayerAttributes", "Zendrik.Kirvane.PlayerTool.PlayerAttributes", new[] { "Health", "Shield", "Speed", "Evade", "AdditionalHP" } },
        { "AbilitiesState", "Zendrik.Kirvane.AbilityTool.AbilitiesState", new[] { "ActivatesCount" } },
        { "AbilityChoosingScreenState", "Zendrik.Kirvane.UI.Screens.AbilityChoosing.AbilityChoosingScreenState", new[] { "SlotMachineStates", "RollingState" } },
        { "KatanaSaveData", "Zendrik.Kirvane.Core.LevelTool.KatanaSaveData", new[] { "Type", "State" } },
        { "KatanaType", "Zendrik.Kirvane.Enums.KatanaType", new[] { "value__" } },
        { "MoneyData", "Zendrik.Kirvane.Coins.MoneyData", new[] { "money" } },
        { "SlicesData", "Zendrik.Kirvane.SlicerTool.SlicesData", new[] { "SlicesCount", "TotalSlicesDelay" } },
        { "SpecialWeaponAbilityStateData", "Zendrik.Kirvane.AbilityTool.Addons.SpecialWeaponAbilityStateData", new[] { "IsActivated", "NextUpgradeIndex", "ActivatedUpgradeIndexes" } },
        { "SomeData", "InitialSceneBuilder+SomeData", new[] { "SomeVariable" } },
    };

    /// <summary>
    /// Builds a new object on each call, mostly with values that differ from the type's defaults,
    /// so a member dropped on the way shows up as a difference. The braces after ActivatesCount and
    /// ActivatedUpgradeIndexes assign no new collection: they fill the one the record already
    /// created, which therefore must not be null.
    /// </summary>
    private static object Sample(string record) => record switch
    {
        "ProgressData" => new ProgressData { stage = 3, level = 4 },
        "GameStateData" => new GameStateData { IsTraderPassed = true },
        "PlayerAttributes" => new PlayerAttributes { Health = 120, Shield = 2, Speed = 5.5f, Evade = 0.25f, AdditionalHP = 1 },
        "AbilitiesState" => new AbilitiesState { ActivatesCount = { [5] = 2, [12] = 1 } },
        "AbilityChoosingScreenState" => new AbilityChoosingScreenState
        {
            SlotMachineStates = new[]
            {
                new SlotMachineState { IsAbilityObtained = true, AbilityId = AbilityId.EvadeUpLvl2 },
                new SlotMachineState(),
                new SlotMachineState { AbilityId = AbilityId.MoneyGain },
            },
            RollingState = AbilityRollingState.Rerolled,
        },
        "KatanaSaveData" => new KatanaSaveData { Type = KatanaType.Violet, State = ShopSlotState.Selected },
        "KatanaType" => KatanaType.StarWarsDark,
        "MoneyData" => new MoneyData { money = 4321 },
        "SlicesData" => new SlicesData { SlicesCount = 7, TotalSlicesDelay = 0.125f },
        "SpecialWeaponAbilityStateData" => new SpecialWeaponAbilityStateData { IsActivated = true, NextUpgradeIndex = 2, ActivatedUpgradeIndexes = { 0, 1 } },
        "SomeData" => new SomeData { SomeVariable = 9 },
        _ => throw new ArgumentOutOfRangeException(nameof(record)),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void EveryRecordDecodesWithThePlatformsClassAndMemberNames(string record, string typeName, string[] members)
    {
        var value = Sample(record);
        var root = Decode(DataSerializer.Serialize(value));
        var c = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal(typeName, c.TypeName.FullName);
        Assert.Equal(GameLibrary, c.TypeName.AssemblyName!.FullName);
        // The expected name is held against the game's own table as well as the stream, so a table
        // entry cannot change without the literal in Records changing too.
        Assert.True(SavedNames.Table.TryGet(value.GetType(), out var listed, out _));
        Assert.Equal(typeName, listed);
        // The comparison is ordered, so swapping two members fails just as a renamed one does.
        Assert.Equal(members, c.MemberNames);
    }

    [Fact]
    public void MemberValuesAndNestedRecordsHaveTheirDeclaredTypes()
    {
        var progress = (ClassRecord)Decode(DataSerializer.Serialize(Sample("ProgressData")));
        Assert.Equal((3, 4), (progress.GetInt32("stage"), progress.GetInt32("level")));

        var attributes = (ClassRecord)Decode(DataSerializer.Serialize(Sample("PlayerAttributes")));
        Assert.Equal(5.5f, attributes.GetSingle("Speed"));
        Assert.Equal(120, attributes.GetInt32("Health"));

        var state = (ClassRecord)Decode(DataSerializer.Serialize(Sample("GameStateData")));
        Assert.True(state.GetBoolean("<IsTraderPassed>k__BackingField"));

        var abilities = (ClassRecord)Decode(DataSerializer.Serialize(Sample("AbilitiesState")));
        // The sample sets only slots 5 and 12, yet the length is 13: the whole array is stored,
        // including its zero entries, and the slot number serves as the key.
        var counts = (int[])abilities.GetArrayRecord("ActivatesCount")!.GetArray(typeof(int[]));
        Assert.Equal(13, counts.Length);
        Assert.Equal(2, counts[5]);

        var katana = (ClassRecord)Decode(DataSerializer.Serialize(Sample("KatanaSaveData")));
        // An enum held in a member is stored as a class record of its own, with the number in
        // value__, so it is fetched with GetClassRecord and not with GetInt32 on the parent.
        var type = katana.GetClassRecord("Type")!;
        Assert.Equal("Zendrik.Kirvane.Enums.KatanaType", type.TypeName.FullName);
        Assert.Equal((int)KatanaType.Violet, type.GetInt32("value__"));

        var screen = (ClassRecord)Decode(DataSerializer.Serialize(Sample("AbilityChoosingScreenState")));
        var slots = screen.GetArrayRecord("SlotMachineStates")!;
        Assert.Equal("Zendrik.Kirvane.UI.Screens.AbilityChoosing.SlotMachineState[]", slots.TypeName.FullName);
        // The elements are class instances, so the array yields records to inspect and not live
        // SlotMachineState objects.
        var slotRecords = ((SZArrayRecord<SerializationRecord>)slots).GetArray();
        var first = Assert.IsAssignableFrom<ClassRecord>(slotRecords[0]);
        Assert.True(first.GetBoolean("IsAbilityObtained"));
        Assert.Equal((int)AbilityId.EvadeUpLvl2, first.GetClassRecord("AbilityId")!.GetInt32("value__"));
        // The third slot leaves IsAbilityObtained at its default, and both members must still be
        // listed.
        Assert.Equal(new[] { "IsAbilityObtained", "AbilityId" }, ((ClassRecord)slotRecords[2]!).MemberNames);

        var weapon = (ClassRecord)Decode(DataSerializer.Serialize(Sample("SpecialWeaponAbilityStateData")));
        var list = weapon.GetClassRecord("ActivatedUpgradeIndexes")!;
        Assert.True(list.TypeNameMatches(typeof(List<int>)));
        // A List<int> is stored through its private fields. _items may be longer than the list
        // because of spare capacity, so _size is what gives the true count, here 2 for the entries
        // 0 and 1.
        Assert.Equal(new[] { "_items", "_size", "_version" }, list.MemberNames);
        Assert.Equal(2, list.GetInt32("_size"));
    }

    [Fact]
    public void TheRateUsFlagIsABoxedBoolean()
    {
        // A bare bool has no class or member names to compare, so it stands outside the Records
        // table and must decode to a primitive record.
        var root = Decode(DataSerializer.Serialize(true));
        var p = Assert.IsAssignableFrom<PrimitiveTypeRecord<bool>>(root);
        Assert.True(p.Value);
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void OurReaderReturnsWhatWasWritten(string record, string typeName, string[] members)
    {
        _ = typeName;
        _ = members;
        var value = Sample(record);
        var text = DataSerializer.Serialize(value);
        // The record type is known only at run time, so the generic Deserialize is closed over it
        // by reflection. The null target means the method must be static, and GetMethod by name
        // alone throws if a second public overload is added.
        var back = typeof(DataSerializer).GetMethod(nameof(DataSerializer.Deserialize))!.MakeGenericMethod(value.GetType()).Invoke(null, new object[] { text });
        Assert.Equal(DataSerializer.Serialize(back), text);
        // Writing the copy again would not reveal a member that both writer and reader skip, so
        // the values are also compared through JSON. IncludeFields is needed because
        // System.Text.Json ignores public fields by default.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(value, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }),
            System.Text.Json.JsonSerializer.Serialize(back, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
    }

    // The writer is kept between saves: what one graph noted (objects, classes, libraries already written) must
    // not leak into the next, which would then refer to records it does not hold.
    [Theory]
    [MemberData(nameof(Records))]
    public void ARecordSavedAgainIsWrittenAsTheFirstTime(string record, string typeName, string[] members)
    {
        _ = typeName;
        _ = members;
        var value = Sample(record);
        var first = DataSerializer.Serialize(value);
        // The save in between must be of another type to leave foreign classes in the writer, so
        // MoneyData is followed by ProgressData and every other record by MoneyData.
        _ = DataSerializer.Serialize(Sample(record == "MoneyData" ? "ProgressData" : "MoneyData"));
        var again = DataSerializer.Serialize(value);
        Assert.Equal(first, again);
        Assert.IsAssignableFrom<ClassRecord>(Decode(again));
    }

    private static SerializationRecord Decode(string base64)
    {
        // Convert.FromBase64String skips white space, so a line break in the text would go
        // unnoticed without this check.
        Assert.DoesNotContain('\n', base64);
        using var ms = new MemoryStream(Convert.FromBase64String(base64));
        return NrbfDecoder.Decode(ms);
    }
}
