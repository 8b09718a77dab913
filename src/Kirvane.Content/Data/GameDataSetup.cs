using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Services;
using Kirvane.Engine.Storage;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Platform;

namespace Kirvane.Content.Data;

/// <summary>
/// Installs the saved-data store, the settings and the local platform services for a run, and loads the shipped
/// data assets (campaign, settings defaults) from <c>content/</c>.
/// </summary>
public static class GameDataSetup
{
    public const string StoreFileName = "prefs.kvs";

    private static CampaignData? _campaign;
    private static JsonLinesAnalyticsProvider? _analyticsFile;

    /// <summary>The shipped campaign data asset (loaded once; the built-in campaign if the file is broken).</summary>
    public static CampaignData Campaign => _campaign ??= CampaignData.LoadOrDefault(ContentPath("campaign.json"));

    public static string ContentPath(string file) => Path.Combine(DataPaths.AppDir, "content", file);

    /// <summary>Opens the store in the data folder and sets up every service; <paramref name="reset"/> starts from empty saved data.</summary>
    public static void Install(EngineLoop loop, bool reset)
    {
        var dataDir = DataPaths.DataDir;
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"data folder '{dataDir}' cannot be created ({e.Message}); saved data lives in memory only");
        }

        SavedPrefs.Install(KeyValueStore.Open(Path.Combine(dataDir, StoreFileName), reset));

        var settings = GameSettings.Load(ContentPath("settings.json"), Path.Combine(dataDir, "settings.json"));
        GameServices.Settings = settings;

        var ads = new HouseAdService(settings.Ads.Service);
        loop.AddSystem(ads);
        GameServices.Ads = ads;

        _analyticsFile?.Dispose();
        _analyticsFile = new JsonLinesAnalyticsProvider(dataDir);
        GameServices.Analytics = _analyticsFile;
        GameServices.Device = new LocalDeviceService();
        GameServices.StorePage = new StorePageOpener(settings.StorePageUri);

        DataDistributor.DefaultCampaignSource = () => Campaign;
    }

    /// <summary>Makes saved data and buffered analytics durable at the end of a run.</summary>
    public static void Shutdown()
    {
        SavedPrefs.Save();
        _analyticsFile?.SendBuffer();
    }
}
