using Kirvane.Engine.Services;
using Xunit;

namespace Kirvane.Engine.Tests.Services;

public sealed class HouseAdServiceTests
{
    [Theory]
    // fill, failure → the load's outcome
    [InlineData(1f, 0f, "loaded")]
    [InlineData(0f, 0f, "load failed -5001")]
    [InlineData(1f, 1f, "load failed -102")]
    public void LoadsTakeTheirDelayAndEndAsTheRatesSay(float fill, float failure, string outcome)
    {
        var s = new HouseAdService(new AdServiceSettings { InitDelaySeconds = 0.2f, LoadDelaySeconds = 0.5f, FillRate = fill, FailureRate = failure });
        var journal = Record(s);
        s.Initialize("key");
        s.Load(AdFormat.Rewarded, "r");
        s.Advance(0.1f);
        Assert.Empty(journal); // neither initialised nor loaded yet; loads wait for initialisation
        s.Advance(0.1f);
        Assert.Equal(new[] { "initialized" }, journal);
        s.Advance(0.4f);
        Assert.Single(journal);
        s.Advance(0.2f);
        Assert.Equal(new[] { "initialized", outcome + " r" }, journal);
        Assert.Equal(outcome == "loaded", s.IsReady(AdFormat.Rewarded, "r"));
    }

    [Theory]
    [InlineData(AdFormat.Rewarded, false, "displayed r;reward r;hidden r")]
    [InlineData(AdFormat.Rewarded, true, "displayed r;clicked r;hidden r")]
    [InlineData(AdFormat.Interstitial, false, "displayed r;hidden r")]
    public void AShownAdCompletesAfterItsDurationUnlessClosedFirst(AdFormat format, bool closeEarly, string expected)
    {
        var s = new HouseAdService(new AdServiceSettings { InitDelaySeconds = 0f, LoadDelaySeconds = 0f, AdDurationSeconds = 1f });
        s.Initialize("key");
        s.Advance(0f);
        s.Load(format, "r");
        s.Advance(0f);
        var journal = Record(s);
        s.Show(format, "r");
        Assert.False(s.IsReady(format, "r")); // one ad on screen at a time, and it was used
        s.Advance(0.5f);
        Assert.Equal(0.5f, s.Current!.Remaining, 4);
        if (closeEarly)
        {
            s.Click();
            s.Close();
        }

        s.Advance(0.6f);
        s.Advance(0f);
        Assert.Equal(expected, string.Join(';', journal));
        Assert.Null(s.Current);
    }

    // The settings' early close (a player skipping the video): the ad is hidden and pays nothing; watched, it pays.
    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(-1f, 1)]
    public void AnAdClosedEarlyBySettingsPaysNothingAndAWatchedOnePays(float closeEarly, int reward)
    {
        var service = new HouseAdService(new AdServiceSettings
        {
            InitDelaySeconds = 0f, LoadDelaySeconds = 0f, AdDurationSeconds = 1f, CloseEarlyAfterSeconds = closeEarly,
        });
        var rewards = 0;
        var hidden = 0;
        service.RewardReceived += (_, _, _) => rewards++;
        service.Hidden += _ => hidden++;
        service.Initialize("key");
        service.Advance(0.01f);
        service.Load(AdFormat.Rewarded, "unit");
        service.Advance(0.01f);
        service.Advance(0.01f);
        service.Show(AdFormat.Rewarded, "unit");
        for (var i = 0; i < 80; i++)
        {
            service.Advance(0.02f);
        }

        Assert.Equal((reward, 1), (rewards, hidden));
    }

    [Fact]
    public void ShowingWithoutAReadyAdFailsToDisplay()
    {
        var s = new HouseAdService(new AdServiceSettings { InitDelaySeconds = 0f });
        var journal = Record(s);
        s.Show(AdFormat.Interstitial, "i");
        s.Advance(0f);
        Assert.Contains("display failed -1 i", journal);
    }

    private static List<string> Record(HouseAdService s)
    {
        var journal = new List<string>();
        s.Initialized += () => journal.Add("initialized");
        s.Loaded += id => journal.Add("loaded " + id);
        s.LoadFailed += (id, code) => journal.Add($"load failed {code} {id}");
        s.Displayed += id => journal.Add("displayed " + id);
        s.DisplayFailed += (id, code) => journal.Add($"display failed {code} {id}");
        s.Clicked += id => journal.Add("clicked " + id);
        s.Hidden += id => journal.Add("hidden " + id);
        s.RewardReceived += (id, _, _) => journal.Add("reward " + id);
        return journal;
    }
}
