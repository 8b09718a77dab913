/*
 * Covers the observable values, both those kept in SavedPrefs and those only in memory, and the
 * dictionary that keeps its entries in a list. A stored value writes its default when it is
 * constructed on an absent key, and otherwise reads what is there. Setting a value calls the
 * listeners with the old and the new one even if they are equal, and damaged stored data is
 * reported once and set aside under the saver's suffix.
 */
using Kirvane.Game.Persistence;
using Kirvane.Game.Persistence.Reactive;
using Kirvane.Game.Platform;
using Xunit;

namespace Kirvane.Game.Tests.Persistence;

public sealed class ReactiveValueTests : PrefsFixture
{
    [Fact]
    public void AStoredValueWritesItsDefaultOnlyWhenTheKeyIsAbsent()
    {
        _ = new ReactivePlayerPrefsInt(0, "k");
        // The fallback of -1 tells a stored 0 from a missing key: only the constructor can have
        // written it.
        Assert.Equal(0, SavedPrefs.GetInt("k", -1));
        SavedPrefs.SetInt("k", 3);
        Assert.Equal(3, new ReactivePlayerPrefsInt(5, "k").Value);
    }

    [Fact]
    public void SettingTheSameValueStillNotifiesWithTheStoredOldValue()
    {
        var v = new ReactivePlayerPrefsFloat(2f, "f");
        var calls = new List<(float, float)>();
        v.AddListener((o, n) => calls.Add((o, n)));
        v.Value = 2f;
        v.Value = 4f;
        Assert.Equal(new[] { (0f, 2f), (2f, 2f), (2f, 4f) }, calls); // the first is the immediate call before any set
    }

    /// <summary>
    /// The default of 7 must not show up, because the key exists, even if its text is empty. The
    /// time span reads the same entry as a count of ticks.
    /// </summary>
    [Theory]
    [InlineData("", 0L)]
    [InlineData("-42", -42L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("12abc", 0L)] // damaged text reads as 0 with one error, never a crash
    public void AStored64BitValueReadsItsDecimalText(string text, long expected)
    {
        SavedPrefs.SetString("l", text);
        Assert.Equal(expected, new ReactivePlayerPrefsLong(7, "l").Value);
        Assert.Equal(TimeSpan.FromTicks(expected), new ReactivePlayerPrefsTimeSpan(TimeSpan.FromTicks(7), "l").Value);
    }

    [Fact]
    public void DamagedStoredValuesAreReportedOnceAndKeptAside()
    {
        // All digits, but far too large for 64 bits, so this is damage by overflow; the copy aside
        // must not be cut short.
        SavedPrefs.SetString("l", new string('9', 100_000));
        var errors = Engine.Diagnostics.Log.ErrorCount;
        var big = new ReactivePlayerPrefsLong(7, "l");
        Assert.Equal((0L, 0L), (big.Value, big.Value));
        Assert.Equal(100_000, SavedPrefs.GetString("l" + Game.Persistence.Saving.PrefsSaver.UnreadableSuffix).Length);

        SavedPrefs.SetInt("e", 99);
        var day = new ReactivePlayerPrefsEnum<DayOfWeek>(DayOfWeek.Friday, "e");
        // An undefined enum number falls back to the given default, Friday, whereas the damaged
        // long above gives 0 and not its default of 7.
        Assert.Equal((DayOfWeek.Friday, DayOfWeek.Friday), (day.Value, day.Value));
        Assert.Equal(99, SavedPrefs.GetInt("e" + Game.Persistence.Saving.PrefsSaver.UnreadableSuffix));
        // One error for each of the two entries, although both values were read twice.
        Assert.Equal(2, Engine.Diagnostics.Log.ErrorCount - errors);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-5, true)]
    public void AStoredBoolIsAnIntegerAndAnyNonZeroIsTrue(int stored, bool expected)
    {
        SavedPrefs.SetInt("b", stored);
        var v = new ReactivePlayerPrefsBool(false, "b");
        Assert.Equal(expected, v.Value);
        // Setting true writes 1, so a stored -5 is brought to the usual form by the first write.
        v.Value = true;
        Assert.Equal(1, SavedPrefs.GetInt("b"));
    }

    [Fact]
    public void ListenersAreCalledImmediatelyOnlyWhenAsked()
    {
        var calls = 0;
        var e = new ReactiveEnum<DayOfWeek>(DayOfWeek.Monday);
        e.AddListener(_ => calls++);
        Assert.Equal(1, calls);
        var r = new ReactiveInt(3);
        // The count stays at 1 because the listener opted out of the first call; the set below
        // then raises it to 2 although the value stays 3.
        r.AddListener((_, _) => calls++, executeImmediately: false);
        Assert.Equal(1, calls);
        r.Value = 3;
        Assert.Equal(2, calls);
        Assert.Equal(3, r.OldValue);
        r.SetWithoutPulse(9);
        // SetWithoutPulse moves the old value along with the new one, so both are 9 and no
        // listener ran.
        Assert.Equal((9, 9, 2), (r.Value, r.OldValue, calls));
    }

    [Fact]
    public void ListedDictionaryKeepsOrderNeverAddsThroughTheIndexerAndRemovesDuplicates()
    {
        var d = new ListedDictionary<string, int>("Katanas");
        d.Add("a", 1);
        // The second Add for a key is ignored, so "a" keeps 1.
        d.Add("a", 2);
        d["missing"] = 5;
        Assert.Equal(new[] { "a" }, d.Keys);
        Assert.Equal(1, d["a"]);
        // Reading a missing key gives the default value instead of throwing, as a plain Dictionary
        // would.
        Assert.Equal(0, d["missing"]);
        // Going straight to the list gets round the check in Add. Remove then has to take out both
        // entries of "a", or the key would still be listed.
        d.entries.Add(new KeyValueContainer<string, int>("a", 3)); // authored duplicate
        d.Add("b", 4);
        d.Remove("a");
        Assert.Equal(new[] { "b" }, d.Keys);
        Assert.True(d.TryGetValue("b", out var b) && b == 4);
        Assert.False(d.ContainsValue(1));
    }
}
