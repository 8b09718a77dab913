using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;

namespace Kirvane.Game.Campaign.Progress;

/// <summary>
/// Holder of the authored data assets and of the loaded game state; persistent for the whole run. A distributor
/// created on demand (a level scene opened on its own) takes the default campaign data asset.
/// </summary>
public sealed class DataDistributor : Singleton<DataDistributor>
{
    /// <summary>Where an on-demand distributor gets its campaign (the content installs the data asset's loader).</summary>
    public static Func<CampaignData> DefaultCampaignSource { get; set; } = CampaignData.CreateDefault;

    public CampaignData? campaignData;

    public CampaignData CampaignData => campaignData ??= DefaultCampaignSource();

    public GameStateData GameStateData { get; private set; } = new();

    public AnalyticsDataContainer? AnalyticsDataContainer { get; private set; }

    public override void Init()
    {
        GameStateData = PrefsSaver.Deserialize<GameStateData>();
        AnalyticsDataContainer = new AnalyticsDataContainer(CampaignData);
    }

    // Stored values written since the last record save become durable when the app goes to the background.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Kirvane.Game.Platform.SavedPrefs.Save();
        }
    }
}
