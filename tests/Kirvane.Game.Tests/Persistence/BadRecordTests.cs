/*
 * Puts senseless values, entries of the wrong kind, hand-built binary graphs and randomly changed
 * bytes into the store and checks what a read makes of them. Most tests read through
 * PrefsSaver.Deserialize inside Counting, which compares Log.ErrorCount before and after the read.
 * Graph opens and closes a stream in the .NET binary serialization format, and Lib, Ref and Class
 * write the records between, so that a test can build shapes the serializer would not produce. The
 * installed store and the log are reached statically, which is why errors are counted as
 * differences and why handlers and stores are put back after use.
 */
using System.Runtime.Serialization;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Storage;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Platform;
using Xunit;
using Hero = Kirvane.Game.Player.Player;

namespace Kirvane.Game.Tests.Persistence;

/// <summary>
/// Records that decode but make no sense, shapes the reader does not expect and entries of the wrong kind: each is
/// read to a sound record or refused with one error, kept aside, and the game goes on with the nearest sound value.
/// </summary>
public sealed class BadRecordTests : PrefsFixture
{
    private static readonly string Library = SavedNames.GameLibrary;

    private static StageData[] Campaign() => CampaignData.CreateDefault().stages;

    /// <summary>
    /// A wanted value of -1 means the last index, which the test works out from the campaign. So {
    /// 1, 99, 1, -1 } keeps stage 1 and takes that stage's last level, while the row wanting level
    /// 2 needs a last stage of at least three levels.
    /// </summary>
    public static TheoryData<int, int, int, int> Positions => new()
    {
        // stored stage, level -> read stage, level (computed against the built-in campaign below)
        { -1, 0, 0, 0 },
        { 0, -5, 0, 0 },
        { int.MaxValue, 2, -1, 2 },
        { 1, 99, 1, -1 },
        { int.MinValue, int.MaxValue, 0, -1 },
    };

    /// <summary>
    /// The last row has both numbers out of range and still expects one error, so errors are
    /// counted per record and not per field.
    /// </summary>
    [Theory]
    [MemberData(nameof(Positions))]
    public void AProgressOutsideTheCampaignIsClampedIntoItWithOneError(int stage, int level, int wantStage, int wantLevel)
    {
        var stages = Campaign();
        // The stage is settled first because the last level is looked up in that very stage.
        wantStage = wantStage < 0 ? stages.Length - 1 : wantStage;
        wantLevel = wantLevel < 0 ? stages[wantStage].levels.Length - 1 : wantLevel;
        PrefsSaver.Serialize(new ProgressData { stage = stage, level = level });
        var key = PrefsSaver.GetPrefsName<ProgressData>();
        // The text is taken before the read, since mending replaces the entry; the copy kept aside
        // has to equal what was there before.
        var stored = Store.GetString(key);

        var (read, errors) = Counting(() => PrefsSaver.Deserialize<ProgressData>(mend: p => LevelChanger.MendProgress(p, stages)));

        Assert.Equal((wantStage, wantLevel), (read.stage, read.level));
        Assert.Equal(1, errors);
        Assert.Equal(stored, Store.GetString(key + PrefsSaver.UnreadableSuffix));
        // A second read with no error shows that the mended record was stored, not just returned.
        var again = Counting(() => PrefsSaver.Deserialize<ProgressData>(mend: p => LevelChanger.MendProgress(p, stages)));
        Assert.Equal((wantStage, wantLevel, 0), (again.Value.stage, again.Value.level, again.Errors));
    }

    /// <summary>
    /// The value 1e30f is finite, so a test for NaN and infinity alone would let it through; the
    /// mend needs an upper limit as well. Shield 2 and Evade 0.5 differ from the base record, which
    /// proves that only the speed is taken from it.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e30f)]
    public void AnUnsoundSpeedTakesTheBaseSpeed(float speed)
    {
        var baseAttributes = new PlayerAttributes { Health = 3, Speed = 4f };
        PrefsSaver.Serialize(new PlayerAttributes { Health = 3, Speed = speed, Shield = 2, Evade = 0.5f });
        var (read, errors) = Counting(() => PrefsSaver.Deserialize<PlayerAttributes>(mend: a => Hero.MendAttributes(a, baseAttributes)));
        Assert.Equal((4f, 2, 0.5f, 1), (read.Speed, read.Shield, read.Evade, errors));
        Assert.True(Store.HasKey(PrefsSaver.GetPrefsName<PlayerAttributes>() + PrefsSaver.UnreadableSuffix));
    }

    /// <summary>
    /// No mend is passed here, so these ranges have to be enforced by the read itself, whoever
    /// calls it.
    /// </summary>
    [Fact]
    public void EveryRecordsOwnRangesAreCheckedOnEveryRead()
    {
        // Both the length and a value are wrong: the array is filled up to 13 entries, -4 becomes
        // 0, and the sound 1 and 2 keep their places.
        PrefsSaver.Serialize(new AbilitiesState { ActivatesCount = new[] { 1, -4, 2 } });
        // One stored slot is filled up to three, and the obtained flag of the first must survive.
        PrefsSaver.Serialize(new AbilityChoosingScreenState { SlotMachineStates = new[] { new SlotMachineState { IsAbilityObtained = true } } });
        PrefsSaver.Serialize(new MoneyData { money = -50 });
        // The bad delay costs the whole pair: the count of 3 is expected back as 0 too.
        PrefsSaver.Serialize(new SlicesData { SlicesCount = 3, TotalSlicesDelay = float.NaN });
        // The braces add to the list the record already owns. A negative index is dropped from it
        // and not turned into 0, so { 0, -2 } is read as { 0 }.
        PrefsSaver.Serialize(new SpecialWeaponAbilityStateData { NextUpgradeIndex = -1, ActivatedUpgradeIndexes = { 0, -2 } });

        var errors = Log.ErrorCount;
        var abilities = PrefsSaver.Deserialize<AbilitiesState>().ActivatesCount;
        Assert.Equal((13, 1, 0, 2), (abilities.Length, abilities[0], abilities[1], abilities[2]));
        var choosing = PrefsSaver.Deserialize<AbilityChoosingScreenState>().SlotMachineStates;
        Assert.Equal((3, true), (choosing.Length, choosing[0].IsAbilityObtained));
        Assert.Equal(0, PrefsSaver.Deserialize<MoneyData>().money);
        Assert.Equal((0, 0f), (PrefsSaver.Deserialize<SlicesData>().SlicesCount, PrefsSaver.Deserialize<SlicesData>().TotalSlicesDelay));
        var weapon = PrefsSaver.Deserialize<SpecialWeaponAbilityStateData>();
        Assert.Equal(0, weapon.NextUpgradeIndex);
        Assert.Equal(new[] { 0 }, weapon.ActivatedUpgradeIndexes);
        Assert.Equal(5, Log.ErrorCount - errors); // one per record; the reads after the first find them mended
    }

    public static TheoryData<string, StoredValue> WrongEntries => new()
    {
        { "an int", StoredValue.OfInt(7) },
        { "a float", StoredValue.OfFloat(1f) },
        { "empty text", StoredValue.OfText(string.Empty) },
        { "not base64", StoredValue.OfText("@@@") },
    };

    [Theory]
    [MemberData(nameof(WrongEntries))]
    public void AnEntryOfTheWrongKindIsReportedOnceAndKeptAside(string what, StoredValue value)
    {
        var key = PrefsSaver.GetPrefsName<ProgressData>();
        // Set takes a value of whatever kind, which the typed route through PrefsSaver would not
        // allow.
        Store.Set(key, value);
        var (read, errors) = Counting(() => PrefsSaver.Deserialize<ProgressData>());
        Assert.True(errors == 1, what);
        Assert.Equal((0, 0), (read.stage, read.level));
        Assert.True(Store.TryGet(key + PrefsSaver.UnreadableSuffix, out var aside));
        // The entry is compared as a StoredValue, so an int has to be set aside as an int and not
        // as its text.
        Assert.Equal(value, aside);
    }

    /// <summary>
    /// Writes a good record, then a damaged one over it, so that on disk the main file is bad and
    /// the backup still holds stage 1, level 2. It uses its own folder because the fixture's store
    /// is only in memory.
    /// </summary>
    [Fact]
    public void AnUnreadableRecordTakesTheBackupsCopy()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kirvane-bad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "prefs.kvs");
            var first = KeyValueStore.Open(path);
            SavedPrefs.Install(first);
            PrefsSaver.Serialize(new ProgressData { stage = 1, level = 2 });
            first.SetInt("flush", 1);
            first.Flush(); // the second flush keeps the first file as the backup
            first.SetString(PrefsSaver.GetPrefsName<ProgressData>(), "AAEAAAD/////AQ==");
            first.Flush();

            // A new store is opened from the path so that the read depends on the files and not on
            // what the first store still has in memory.
            var store = KeyValueStore.Open(path);
            SavedPrefs.Install(store);
            var (read, errors) = Counting(() => PrefsSaver.Deserialize<ProgressData>());
            // The recovered values differ from the defaults, so falling back to a fresh record
            // would fail here; the damage is still reported once.
            Assert.Equal((1, 2, 1), (read.stage, read.level, errors));
            // The recovered record must also be written back: after a flush and another opening it
            // has to come from disk.
            store.Flush();
            var reopened = KeyValueStore.Open(path);
            SavedPrefs.Install(reopened);
            Assert.Equal((1, 2), (PrefsSaver.Deserialize<ProgressData>().stage, PrefsSaver.Deserialize<ProgressData>().level));
        }
        finally
        {
            // An empty store is installed before the folder goes, so that later code does not
            // reach one tied to deleted files.
            SavedPrefs.Install(new KeyValueStore());
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Hand-built shapes a reader meets only in damaged or forged data.</summary>
    public static TheoryData<string, Type, byte[]> Shapes => new()
    {
        {
            "a member typed as object holding a boxed float whose value is null", typeof(PlayerAttributes), Graph(w =>
            {
                Lib(w, 2);
                Class(w, 1, "Zendrik.Kirvane.PlayerTool.PlayerAttributes", 2,
                    ("Health", 0, (byte)8), ("Shield", 0, (byte)8), ("Speed", 2, null), ("Evade", 0, (byte)11), ("AdditionalHP", 0, (byte)8));
                // Values follow in the order of the members: Health 3, Shield 0, Speed as a
                // reference to object 3, Evade 0 and AdditionalHP 0. Object 3 comes after them, as
                // a reference may point forward.
                w.Write(3); w.Write(0); Ref(w, 3); w.Write(0f); w.Write(0);
                Class(w, 3, "System.Single", null, ("m_value", 2, null));
                w.Write((byte)10);
            })
        },
        {
            "an int array stored as a class record named like the array", typeof(AbilitiesState), Graph(w =>
            {
                Lib(w, 2);
                Class(w, 1, "Zendrik.Kirvane.AbilityTool.AbilitiesState", 2, ("ActivatesCount", 3, "System.Int32[]"));
                Ref(w, 3);
                // A class record without members that bears an array's name: a reader that goes by
                // the name alone would take it for an array.
                Class(w, 3, "System.Int32[]", null);
            })
        },
        {
            "a record array stored as a class record named like the array", typeof(AbilityChoosingScreenState), Graph(w =>
            {
                Lib(w, 2);
                Class(w, 1, "Zendrik.Kirvane.UI.Screens.AbilityChoosing.AbilityChoosingScreenState", 2,
                    ("SlotMachineStates", 4, "Zendrik.Kirvane.UI.Screens.AbilityChoosing.SlotMachineState[]"));
                Ref(w, 3);
                // The same trick with a class from the library, so the member and the record both
                // name library 2.
                Class(w, 3, "Zendrik.Kirvane.UI.Screens.AbilityChoosing.SlotMachineState[]", 2);
            })
        },
        {
            "a null where the record array should be", typeof(AbilitiesState), Graph(w =>
            {
                Lib(w, 2);
                Class(w, 1, "Zendrik.Kirvane.AbilityTool.AbilitiesState", 2, ("ActivatesCount", 7, (byte)8));
                // The null record takes the place of ActivatesCount, which is declared as an array
                // of ints.
                w.Write((byte)10);
            })
        },
        {
            "an array element that is the array itself", typeof(AbilityChoosingScreenState), Graph(w =>
            {
                Lib(w, 2);
                Class(w, 1, "Zendrik.Kirvane.UI.Screens.AbilityChoosing.AbilityChoosingScreenState", 2, ("SlotMachineStates", 2, null));
                Ref(w, 3);
                w.Write((byte)16); w.Write(3); w.Write(1); // an object array of one element
                // The element points back to object 3, the array that is still being read, so
                // following references blindly would not end in a slot.
                Ref(w, 3);
            })
        },
        {
            "a huge array length", typeof(AbilitiesState), Graph(w =>
            {
                Lib(w, 2);
                Class(w, 1, "Zendrik.Kirvane.AbilityTool.AbilitiesState", 2, ("ActivatesCount", 7, (byte)8));
                Ref(w, 3);
                // The array claims 536,870,911 ints, about 2 GB, and no element follows. Only a
                // SerializationException passes, so running out of memory would fail the test.
                w.Write((byte)15); w.Write(3); w.Write(int.MaxValue / 4); w.Write((byte)8);
            })
        },
        {
            "a stage stored as a double", typeof(ProgressData), Graph(w =>
            {
                Lib(w, 2);
                Class(w, 1, "Zendrik.Kirvane.Core.LevelTool.ProgressData", 2, ("stage", 0, (byte)6), ("level", 0, (byte)8));
                // The number is whole and would fit an int without loss, yet the declared type
                // alone must get it refused.
                w.Write(1.0); w.Write(0);
            })
        },
        {
            "another record's class where a slot machine should be", typeof(AbilityChoosingScreenState), Graph(w =>
            {
                Lib(w, 2);
                Class(w, 1, "Zendrik.Kirvane.UI.Screens.AbilityChoosing.AbilityChoosingScreenState", 2, ("SlotMachineStates", 2, null));
                Ref(w, 3);
                w.Write((byte)16); w.Write(3); w.Write(1);
                Ref(w, 4);
                // The array holds plain objects, so its own type gives nothing away; the mismatch
                // shows only when this element is to become a slot.
                Class(w, 4, "Zendrik.Kirvane.Core.LevelTool.KatanaSaveData", 2);
            })
        },
        {
            "an enum value no katana has", typeof(KatanaType), Graph(w =>
            {
                Lib(w, 2);
                Class(w, 1, "Zendrik.Kirvane.Enums.KatanaType", 2, ("value__", 0, (byte)8));
                // C# lets an enum hold a number it has no name for, so the reader has to check
                // this itself.
                w.Write(99);
            })
        },
        { "a text at the root", typeof(ProgressData), Graph(w => { w.Write((byte)6); w.Write(1); w.Write("ProgressData"); }) },
    };

    /// <summary>
    /// The bytes are tried twice: straight through the reader, which must throw, and then through
    /// the saver, which must swallow that and log one error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void UnexpectedShapesAreRefusedWithOneErrorNamingTheKey(string what, Type type, byte[] bytes)
    {
        Assert.Throws<SerializationException>(() => NrbfReader.Read(bytes, type, SavedNames.Table));
        // The type is known only at run time, so the generic helper is closed over it by
        // reflection. An assertion that fails inside it surfaces wrapped in a
        // TargetInvocationException.
        var method = typeof(BadRecordTests).GetMethod(nameof(ReadThroughSaver), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.MakeGenericMethod(type);
        var errors = Log.ErrorCount;
        string? line = null;
        // Keeps the first error message: lines of other levels give null and leave the place open
        // for the next one.
        void Seen(LogLevel level, string message) => line ??= level == LogLevel.Error ? message : null;
        Log.Written += Seen;
        try
        {
            method.Invoke(null, new object[] { Convert.ToBase64String(bytes) });
        }
        finally
        {
            // The log outlives the test, so a handler left on it would go on being called by later
            // tests.
            Log.Written -= Seen;
        }

        Assert.True(Log.ErrorCount - errors == 1, what);
        Assert.Contains(SavedNames.KeyOf(type), line);
    }

    /// <summary>
    /// Real records mutated at random (flipped, dropped, inserted, repeated bytes): every read through the store is
    /// a record whose arrays and lists are all there, with at most one error, and nothing else escapes.
    /// </summary>
    [Fact]
    public void MutatedRecordsAreReadSoundOrRefusedWithOneError()
    {
        // The fixed seed repeats the same changes on each run. The calls below share the
        // generator, so adding or moving one changes the bytes the later ones get.
        var rng = new Random(15);
        Fuzz<AbilityChoosingScreenState>(new AbilityChoosingScreenState { RollingState = AbilityRollingState.Rerolled }, rng, r => Assert.All(r.SlotMachineStates, Assert.NotNull));
        Fuzz<SpecialWeaponAbilityStateData>(new SpecialWeaponAbilityStateData { IsActivated = true, ActivatedUpgradeIndexes = { 1, 2 } }, rng, r => Assert.NotNull(r.ActivatedUpgradeIndexes));
        Fuzz<AbilitiesState>(new AbilitiesState(), rng, r => Assert.NotNull(r.ActivatesCount));
        Fuzz<KatanaSaveData>(new KatanaSaveData { Type = KatanaType.Fire }, rng, r => Assert.True(Enum.IsDefined(r.Type) && Enum.IsDefined(r.State)));
        // Speed has no check of its own without a base record, so this one passes the mend the
        // game would use.
        Fuzz<PlayerAttributes>(new PlayerAttributes { Speed = 4f }, rng, r => Assert.True(float.IsFinite(r.Speed)), a => Hero.MendAttributes(a, new PlayerAttributes { Speed = 4f }));
    }

    /// <summary>
    /// Serializes the sample once and changes a fresh copy in each of 1500 rounds. The caller's
    /// check states what a sound record of that type must hold, whether it was read, mended or
    /// replaced.
    /// </summary>
    private static void Fuzz<T>(T sample, Random rng, Action<T> sound, RecordMend<T>? mend = null)
        where T : new()
    {
        var bytes = Convert.FromBase64String(DataSerializer.Serialize(sample));
        var key = PrefsSaver.GetPrefsName<T>();
        for (var n = 0; n < 1500; n++)
        {
            var list = bytes.ToList();
            // The upper bound is exclusive, so a round makes one to three edits; it stops early at
            // one byte so that the text does not become empty.
            for (var edits = rng.Next(1, 4); edits > 0 && list.Count > 1; edits--)
            {
                var at = rng.Next(list.Count);
                switch (rng.Next(4))
                {
                    // The mask runs from 1 to 255, so the byte is sure to change.
                    case 0: list[at] ^= (byte)rng.Next(1, 256); break;
                    case 1: list.RemoveAt(at); break;
                    case 2: list.Insert(at, (byte)rng.Next(256)); break;
                    // Repeats a run of up to 11 bytes, fewer near the end. ToArray copies the run
                    // first, because the query reads the very list it is inserted into.
                    default: list.InsertRange(at, list.Skip(at).Take(rng.Next(1, 12)).ToArray()); break;
                }
            }

            // A new store per round keeps mended entries and copies set aside from reaching the
            // next one.
            var store = new KeyValueStore();
            SavedPrefs.Install(store);
            // The changed bytes are encoded again, so the text is valid base64 and the damage gets
            // as far as the record reader.
            store.SetString(key, Convert.ToBase64String(list.ToArray()));
            var (read, errors) = Counting(() => PrefsSaver.Deserialize<T>(mend: mend));
            Assert.NotNull(read);
            // No error is a fair result too, since an edit may only turn one valid value into
            // another.
            Assert.InRange(errors, 0, 1);
            sound(read);
        }
    }

    /// <summary>
    /// Even a refused record must leave the caller with a value to go on with.
    /// </summary>
    private static void ReadThroughSaver<T>(string text)
        where T : new()
    {
        SavedPrefs.Store.SetString(PrefsSaver.GetPrefsName<T>(), text);
        Assert.NotNull(PrefsSaver.Deserialize<T>());
    }

    private static (T Value, int Errors) Counting<T>(Func<T> read)
    {
        var before = Log.ErrorCount;
        var value = read();
        return (value, Log.ErrorCount - before);
    }

    /// <summary>
    /// The header names object 1 as the root, so a body has to give its root record the id 1.
    /// </summary>
    private static byte[] Graph(Action<BinaryWriter> body)
    {
        using var ms = new MemoryStream();
        // Closing the writer flushes it and closes the stream as well; ToArray still works on a
        // closed MemoryStream.
        using (var w = new BinaryWriter(ms))
        {
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            body(w);
            w.Write((byte)11);
        }

        return ms.ToArray();
    }

    private static void Lib(BinaryWriter w, int id)
    {
        w.Write((byte)12); w.Write(id); w.Write(Library);
    }

    private static void Ref(BinaryWriter w, int id)
    {
        w.Write((byte)9); w.Write(id);
    }

    /// <summary>A class record with member types; a null library makes it a system class.</summary>
    private static void Class(BinaryWriter w, int id, string name, int? library, params (string Name, byte Type, object? Extra)[] members)
    {
        // Record 4 is a class of the system library and has no library id; record 5 ends with one.
        w.Write(library == null ? (byte)4 : (byte)5);
        w.Write(id);
        w.Write(name);
        w.Write(members.Length);
        // Names, types and extra type details are three separate runs in the format, so one loop
        // over the members could not write them.
        foreach (var m in members)
        {
            w.Write(m.Name);
        }

        foreach (var m in members)
        {
            w.Write(m.Type);
        }

        foreach (var m in members)
        {
            // A primitive adds its type code, a system class its name, and another class its name
            // and library id. A null adds nothing, as for plain object. The case guarded by type 3
            // must stay above the general string case.
            switch (m.Extra)
            {
                case byte code: w.Write(code); break;
                case string s when m.Type == 3: w.Write(s); break;
                // The library id is fixed at 2 here, so a body with such a member has to call Lib
                // with 2.
                case string s: w.Write(s); w.Write(2); break;
            }
        }

        if (library != null)
        {
            w.Write(library.Value);
        }
    }
}
