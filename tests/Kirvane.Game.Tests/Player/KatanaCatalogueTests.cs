/*
 * Checks how the katana catalogue is read from JSON and how skins are looked up and drawn from it.
 * One test reads the real data file from the source tree and expects no logged error; the others
 * pass small JSON texts to Parse and check the reported faults and the entries that survive.
 * Faults arrive through the static Log, so tests either compare its error count before and after
 * or listen to Log.Written for the length of one call.
 */
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Player.Katanas;
using Xunit;

namespace Kirvane.Game.Tests.Player;

public sealed class KatanaCatalogueTests
{
    /// <summary>
    /// Climbs from the test binaries' folder to the first parent that holds Kirvane.slnx, so the
    /// path does not depend on the build output's depth. Without such a parent dir ends as null and
    /// the test fails with an exception.
    /// </summary>
    private static string ShippedFile()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kirvane.slnx")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir!.FullName, "src", "Kirvane.Content", "Data", "katanas.json");
    }

    [Fact]
    public void TheShippedCatalogueHoldsAllNineSkinsInOrderWithoutFaults()
    {
        var errors = Log.ErrorCount;
        var data = KatanaCatalogueReader.ReadFile(ShippedFile());
        Assert.Equal(errors, Log.ErrorCount);
        // Enum.GetValues returns the values in ascending order, so the file must list each type
        // exactly once and in that same order.
        Assert.Equal(Enum.GetValues<KatanaType>(), data.Katanas.Select(k => k.Type).ToArray());
        Assert.All(data.Katanas, k => Assert.True(k.Attributes.AttackSpeed > 0 && k.Attributes.WeaponWeight > 0));
        Assert.Equal(0, data.Get(KatanaType.Standart)!.ShopInfo.Price);
    }

    /// <summary>
    /// Each row holds one faulty text and a part of the message it must cause. The type "5" matters
    /// because ordinary enum parsing accepts numeric text, while the reader has to refuse it.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("{\"katanas\": 3}", "$.katanas: expected an array")]
    [InlineData("{\"katanas\": [{\"type\": \"Plastic\"}]}", "$.katanas[0].type")]
    [InlineData("{\"katanas\": [{\"type\": \"5\"}]}", "$.katanas[0].type")]
    [InlineData("{\"katanas\": [{\"type\": \"Fire\", \"attributes\": {\"attack_speed\": 0}}]}", "$.katanas[0].attributes.attack_speed")]
    [InlineData("{\"katanas\": [{\"type\": \"Fire\", \"shop\": {\"price\": 10, \"rarity\": \"epic\"}}]}", "$.katanas[0].shop.rarity")]
    [InlineData("{\"katanas\": [{\"type\": \"Fire\", \"blade_color\": \"red\"}]}", "$.katanas[0].blade_color")]
    [InlineData("{\"katanas\": [{\"type\": \"Fire\", \"shop\": {\"price\": -5}}]}", "$.katanas[0].shop.price")]
    [InlineData("{\"katanas\": [{\"type\": \"Fire\", \"shop\": {\"name\": \"Fire\"}}]}", "$.katanas[0].shop.price")]
    [InlineData("{\"katanas\": [{\"type\": \"Fire\"}]}", "$.katanas[0].shop.price")]
    [InlineData("{\"katanas\": [{\"type\": \"Fire\", \"shop\": {\"price\": \"free\"}}]}", "$.katanas[0].shop.price")]
    public void AFaultNamesTheFileAndPathAndTheStandardKatanaRemains(string json, string expectedInMessage)
    {
        var messages = new List<string>();
        // A named local function gives the finally block the same handler to remove; left
        // attached, it would go on collecting errors logged by later tests.
        void OnLog(LogLevel l, string m)
        {
            if (l == LogLevel.Error)
            {
                messages.Add(m);
            }
        }

        Log.Written += OnLog;
        try
        {
            var data = KatanaCatalogueReader.Parse(json, "katanas.json");
            Assert.Single(messages);
            Assert.StartsWith("katanas.json: ", messages[0], StringComparison.Ordinal);
            Assert.Contains(expectedInMessage, messages[0], StringComparison.Ordinal);
            // None of the rows defines Standart, so finding it shows that Parse supplies it even
            // when the whole text is unreadable.
            Assert.NotNull(data.Get(KatanaType.Standart));
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }

    [Fact]
    public void LookupsAndRarityDrawsSkipOwnedAndExcludedSkins()
    {
        var data = KatanaCatalogueReader.Parse(
            "{\"katanas\": [{\"type\": \"Standart\"}, {\"type\": \"Fire\", \"shop\": {\"price\": 600, \"rarity\": \"rare\"}}, {\"type\": \"Ice\", \"shop\": {\"price\": 600, \"rarity\": \"rare\"}}, {\"type\": \"Fire\", \"shop\": {\"price\": 1}}]}",
            "k.json");
        Assert.Null(data.Get(KatanaType.Violet));
        Assert.Equal(3, data.Katanas.Count); // the duplicate Fire was refused
        data.ownedKatanas.Add(KatanaType.Fire);
        // Fire and Ice share rarity 2 and Fire is owned, so each draw must give Ice. Ten draws
        // make a lucky pass unlikely should the choice be random.
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(KatanaType.Ice, data.GetWithRarity(2, null)!.Type);
        }

        // With Fire owned and Ice excluded nothing of this rarity is left, and the draw answers
        // null instead of falling back to another skin.
        Assert.Null(data.GetWithRarity(2, [KatanaType.Ice]));
    }
    [Fact]
    public void ABadEntryIsSkippedAndTheRestOfTheCatalogueLoads()
    {
        var errors = Log.ErrorCount;
        var data = KatanaCatalogueReader.Parse(
            "{\"katanas\": [{\"type\": \"Standart\"}, {\"type\": \"Fire\", \"shop\": {\"price\": \"free\"}}, {\"type\": \"Ice\", \"skin\": 4}]}", "katanas.json");
        Assert.Equal(new[] { KatanaType.Standart }, data.Katanas.Select(k => k.Type).ToArray());
        // The two bad entries add one error each, and neither stops the reader from keeping
        // Standart.
        Assert.Equal(2, Log.ErrorCount - errors);
    }
}
