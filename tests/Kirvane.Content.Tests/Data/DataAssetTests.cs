/*
 * Checks the shipped campaign and settings files, and how a second settings file is laid over the
 * first. GameSettings.Load takes the paths in order; a later file changes just the values it sets
 * validly, and each refused part leaves the earlier value in place and is logged. The override
 * tests write into a fresh temporary folder and measure the log as a difference between two
 * readings, because its counters are static and other loads add to them.
 */
using Kirvane.Content.Data;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Platform;
using Xunit;

namespace Kirvane.Content.Tests.Data;

public sealed class DataAssetTests
{
    [Fact]
    public void TheShippedCampaignIsValidAndIsTheBuiltInFallback()
    {
        var text = File.ReadAllText(GameDataSetup.ContentPath("campaign.json"));
        var shipped = CampaignData.FromJson(text, out var error);
        Assert.True(shipped != null, error);
        // The fallback must match the file character for character, so an edit to campaign.json
        // has to reach the built-in text as well, whitespace included.
        Assert.Equal(text, CampaignData.BuiltInJson());
    }

    [Fact]
    public void TheShippedSettingsConfigureBothAdUnitsAndAStorePage()
    {
        var s = GameSettings.Load(GameDataSetup.ContentPath("settings.json"));
        Assert.NotEqual(string.Empty, s.Ads.SdkKey);
        Assert.NotEqual(string.Empty, s.Ads.InterstitialUnitId);
        // Two equal ids would make both ad formats ask for the same unit.
        Assert.NotEqual(s.Ads.InterstitialUnitId, s.Ads.RewardedUnitId);
        Assert.NotNull(Engine.Services.StorePageOpener.Validate(s.StorePageUri));
        Assert.InRange(s.Ads.Service.FillRate, 0f, 1f);
    }

    [Fact]
    public void ALaterSettingsFileOverridesOnlyTheValuesItSets()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kirvane-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var user = Path.Combine(dir, "settings.json");
        // One valid value and one out of range in the same file show that refusing fillRate does
        // not also discard the analytics switch.
        File.WriteAllText(user, """{ "analytics": { "isEnabled": false }, "ads": { "service": { "fillRate": 7 } } }""");
        var s = GameSettings.Load(GameDataSetup.ContentPath("settings.json"), user);
        Assert.False(s.Analytics.IsEnabled);
        Assert.Equal(0.9f, s.Ads.Service.FillRate); // outside 0..1: the shipped rate stays
        Assert.NotEqual(string.Empty, s.Ads.RewardedUnitId); // the rest of the ads section stays
        Assert.True(s.Ads.Service.LoadDelaySeconds > 0f);
        Assert.NotEqual(string.Empty, s.StorePageUri);
        // Text that does not parse at all drops the whole override: analytics is enabled again, as
        // shipped, at the cost of one error.
        File.WriteAllText(user, "{ broken");
        var errors = Engine.Diagnostics.Log.ErrorCount;
        Assert.True(GameSettings.Load(GameDataSetup.ContentPath("settings.json"), user).Analytics.IsEnabled);
        Assert.Equal(errors + 1, Engine.Diagnostics.Log.ErrorCount);
    }
    /// <summary>Bad overrides: each bad part gets one error (shape) or one warning (range); the shipped value stays.</summary>
    public static TheoryData<string, int, int> BadOverrides => new()
    {
        { """{ "ads": null }""", 1, 0 },
        { """{ "ads": { "service": null } }""", 1, 0 },
        { """{ "ads": { "service": { "seed": 3, "seed": 4 } } }""", 1, 0 },
        { """{ "Ads": { "isLog": true }, "ads": { "isLog": true } }""", 1, 0 },
        { """{ "ads": { "interstitialTimeout": "soon" } }""", 1, 0 },
        { """{ "storePageUri": 5 }""", 1, 0 },
        { """{ "ads": { "service": { "loadDelaySeconds": -2 } } }""", 0, 1 },
        { """{ "ads": { "service": { "adDurationSeconds": 1e30 } } }""", 0, 1 },
        { """{ "ads": { "service": { "rewardAmount": -5, "failureRate": 1.5 } } }""", 0, 2 },
        { """{ "ads": { "service": { "rewardAmount": 2.5 } } }""", 1, 0 },
        { """[1, 2]""", 1, 0 },
    };

    /// <summary>
    /// Each row gives the override text, then the expected errors and warnings. A wrong type, a
    /// null section or a repeated key counts as an error, and so do two keys that differ only in
    /// case; a number outside its range is a warning. The row with rewardAmount -5 and failureRate
    /// 1.5 has two such numbers and so expects (0, 2).
    /// </summary>
    [Theory]
    [MemberData(nameof(BadOverrides))]
    public void ABadPartOfTheOverrideIsRefusedAloneAndTheShippedValueStays(string json, int wantErrors, int wantWarnings)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kirvane-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var user = Path.Combine(dir, "settings.json");
            File.WriteAllText(user, json);
            var shipped = GameSettings.Load(GameDataSetup.ContentPath("settings.json"));
            // Read after the shipped file has been loaded alone, so the differences below hold
            // only what the second load logs.
            var (errors, warnings) = (Engine.Diagnostics.Log.ErrorCount, Engine.Diagnostics.Log.WarningCount);
            var s = GameSettings.Load(GameDataSetup.ContentPath("settings.json"), user);
            Assert.Equal((wantErrors, wantWarnings), (Engine.Diagnostics.Log.ErrorCount - errors, Engine.Diagnostics.Log.WarningCount - warnings));
            // Comparing the serialised settings covers the whole object at once, so a bad part
            // that disturbs some unrelated value is caught too.
            Assert.Equal(System.Text.Json.JsonSerializer.Serialize(shipped), System.Text.Json.JsonSerializer.Serialize(s));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AFolderInPlaceOfTheOverrideIsOneError()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kirvane-settings-" + Guid.NewGuid().ToString("N"));
        // The folder itself is named settings.json, so the path exists but cannot be read as a
        // file.
        Directory.CreateDirectory(Path.Combine(dir, "settings.json"));
        try
        {
            var errors = Engine.Diagnostics.Log.ErrorCount;
            Assert.True(GameSettings.Load(GameDataSetup.ContentPath("settings.json"), Path.Combine(dir, "settings.json")).Analytics.IsEnabled);
            Assert.Equal(errors + 1, Engine.Diagnostics.Log.ErrorCount);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
