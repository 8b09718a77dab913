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
        Assert.Equal(text, CampaignData.BuiltInJson());
    }

    [Fact]
    public void TheShippedSettingsConfigureBothAdUnitsAndAStorePage()
    {
        var s = GameSettings.Load(GameDataSetup.ContentPath("settings.json"));
        Assert.NotEqual(string.Empty, s.Ads.SdkKey);
        Assert.NotEqual(string.Empty, s.Ads.InterstitialUnitId);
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
        File.WriteAllText(user, """{ "analytics": { "isEnabled": false }, "ads": { "service": { "fillRate": 7 } } }""");
        var s = GameSettings.Load(GameDataSetup.ContentPath("settings.json"), user);
        Assert.False(s.Analytics.IsEnabled);
        Assert.Equal(1f, s.Ads.Service.FillRate); // clamped
        Assert.NotEqual(string.Empty, s.Ads.RewardedUnitId); // the rest of the ads section stays
        Assert.True(s.Ads.Service.LoadDelaySeconds > 0f);
        Assert.NotEqual(string.Empty, s.StorePageUri);
        File.WriteAllText(user, "{ broken");
        var errors = Engine.Diagnostics.Log.ErrorCount;
        Assert.True(GameSettings.Load(GameDataSetup.ContentPath("settings.json"), user).Analytics.IsEnabled);
        Assert.Equal(errors + 1, Engine.Diagnostics.Log.ErrorCount);
    }
}
