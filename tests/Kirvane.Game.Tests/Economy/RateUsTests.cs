/*
 * Checks when the main menu asks for a rating and what the rating panel does when closed or
 * accepted. The constructor replaces the shared analytics and store page services with recorders
 * and Dispose puts the old ones back; xUnit creates a new instance for each test, so the recorders
 * start empty. Panel builds and shows the view over an EconomyFixture, and RateResults reads back
 * what was reported.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Services;
using Kirvane.Game.Analytics;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Platform;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Motion;
using Xunit;

namespace Kirvane.Game.Tests.Economy;

public sealed class RateUsTests : IDisposable
{
    private readonly MemoryAnalyticsProvider _analytics = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the services as they
    /// were before the replacement.
    /// </summary>
    private readonly IAnalyticsProvider _previousAnalytics = GameServices.Analytics;
    private readonly IStorePageOpener _previousStore = GameServices.StorePage;
    private readonly StoreRecorder _store = new();

    public RateUsTests()
    {
        GameServices.Analytics = _analytics;
        GameServices.StorePage = _store;
    }

    public void Dispose()
    {
        GameServices.Analytics = _previousAnalytics;
        GameServices.StorePage = _previousStore;
    }

    /// <summary>
    /// Stage and level count from zero, so 2 and 0 mean the first level of the third chapter.
    /// Either flag, already shown or already rated, is enough to suppress the question.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false, false, true)]
    [InlineData(2, 0, true, false, false)]
    [InlineData(2, 0, false, true, false)]
    [InlineData(2, 1, false, false, false)]
    [InlineData(1, 0, false, false, false)]
    [InlineData(3, 0, false, false, false)]
    public void TheRatingIsAskedOnlyAtTheFirstLevelOfTheThirdChapter(int stage, int level, bool shown, bool rated, bool asked) =>
        Assert.Equal(asked, MainMenuScreen.ShouldAskForRating(stage, level, shown, rated));

    /// <summary>
    /// Analytics is switched on and initialised before the view so that its events can reach the
    /// recorder. The wait of 0.1 s is twice the showDiration of 0.05.
    /// </summary>
    private static RateUsView Panel(EconomyFixture f)
    {
        var analytics = new SceneObject("analytics").AddComponent<ProviderAnalyticsManager>();
        analytics.config = new AnalyticsConfig { isEnabled = true };
        analytics.Init();
        var view = new SceneObject("rate").AddComponent<RateUsView>();
        view.showDiration = 0.05f;
        view.rateUsButton = Button("rate button");
        view.closeButton = Button("close button");
        view.Init();
        view.Show();
        f.Wait(0.1f);
        return view;
    }

    private static UniversalButton Button(string name)
    {
        var o = new SceneObject(name);
        var universal = o.AddComponent<UniversalButton>();
        universal.button = o.AddComponent<Kirvane.Engine.UI.Button>();
        return universal;
    }

    /// <summary>
    /// Gives the results in the order they were sent. Convert accepts whichever numeric type the
    /// parameter carries, and First throws if a rate_us event has no rate_result.
    /// </summary>
    private int[] RateResults() => _analytics.Events.Where(static e => e.Name == "rate_us")
        .Select(static e => Convert.ToInt32(e.Parameters.First(static p => p.Key == "rate_result").Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void RatingOpensTheStoreAndIsRememberedClosingOnlyHides()
    {
        using var f = new EconomyFixture(0);
        var view = Panel(f);
        view.closeButton!.Press();
        f.Wait(0.1f);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.False(RateUsView.IsRated);

        view.Show();
        f.Wait(0.1f);
        view.rateUsButton!.Press();
        // The repeated press must change nothing: one store opening and one result of 5, after the
        // 0 reported by closing.
        view.rateUsButton.Press();
        f.Wait(0.1f);
        Assert.False(view.GameObject.ActiveSelf);
        // Read through a copy of the store, so the flag must have been saved and not merely kept
        // in memory.
        Assert.True(f.Reopened(() => RateUsView.IsRated));
        Assert.Equal(1, _store.Opened);
        Assert.Equal([0, 5], RateResults());
        Assert.True(PrefsSaver.HasData<bool>(SavedKeys.RateUsView));
    }

    /// <summary>
    /// Counts the requests and reports success each time, so no real store page opens during a
    /// test.
    /// </summary>
    private sealed class StoreRecorder : IStorePageOpener
    {
        public int Opened { get; private set; }

        public bool OpenStorePage()
        {
            Opened++;
            return true;
        }
    }
}
