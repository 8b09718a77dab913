/*
 * Checks the three ways to get a CampaignData: CreateDefault for the built-in campaign, FromJson
 * for text and LoadOrDefault for a file. The first test fixes the layout of the built-in campaign,
 * and the next ones feed in broken text or a missing file and look at the error or the fallback.
 * FromJson reports a failure by returning null with a message, while LoadOrDefault logs an error
 * and still returns a usable campaign. The last test shows that callers may change what
 * CreateDefault gives them.
 */
using System.Text.Json;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Persistence.Enums;
using Xunit;

namespace Kirvane.Game.Tests.Campaign;

public sealed class CampaignDataTests
{
    [Fact]
    public void TheDefaultCampaignHasTheTutorialThenSixFiveLevelStagesInSceneOrder()
    {
        var c = CampaignData.CreateDefault();
        Assert.Equal(new[] { StageType.Tutor, StageType.Rose, StageType.Roof, StageType.Sand, StageType.SciFi, StageType.CyberCity, StageType.Castle },
            c.stages.Select(s => s.stageType));
        var scenes = c.stages.SelectMany(s => s.levels).Select(l => l.Scene).ToArray();
        // GetValues sorts by numeric value, so this drops the lowest member and demands that the
        // others appear exactly once in ascending order. A scene added to the enum but not to the
        // campaign fails here.
        Assert.Equal(Enum.GetValues<LevelScene>().Skip(1), scenes);
        Assert.All(c.stages.Skip(1), s => Assert.Equal(new[] { false, true, false, true, false }, s.levels.Select(l => l.IsTraderNext)));
        Assert.All(c.stages[0].levels, l => Assert.False(l.IsTraderNext || l.HasInters));
        var inters = c.stages.Skip(1).SelectMany(s => s.levels).Select(l => l.HasInters).ToArray();
        // The count runs on across stage borders: with five levels per stage, the first stage
        // after the tutorial has the flag on levels 0 and 3, the next one on levels 1 and 4.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => i % 3 == 0), inters);
        Assert.True(c.stages.SelectMany(s => s.levels).Select(l => l.ColorType).Distinct().Count() > 1);
    }

    /// <summary>
    /// Each row breaks one rule. Paths count from zero, so a repeated stage type is reported at the
    /// second stage, $.stages[1]. The scene "4" is refused although Enum.TryParse would take digits
    /// as a numeric value.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("{}", "$.stages")]
    [InlineData("""{"stages":[{"stageType":"Tutor","levels":[{"Scene":"Tutorial_1"}]}]}""", "at least two stages")]
    [InlineData("""{"stages":[{"stageType":"Tutor","levels":[{"Scene":"Tutorial_9"}]},{"stageType":"Rose","levels":[{"Scene":"Level_1_rose"}]}]}""", "$.stages[0].levels[0].Scene")]
    [InlineData("""{"stages":[{"stageType":"Tutor","levels":[{"Scene":"Tutorial_1"}]},{"stageType":"Tutor","levels":[{"Scene":"Level_1_rose"}]}]}""", "$.stages[1].stageType")]
    [InlineData("""{"stages":[{"stageType":"Tutor","levels":[{"Scene":"Tutorial_1"},{"Scene":"Tutorial_1"}]},{"stageType":"Rose","levels":[{"Scene":"Level_1_rose"}]}]}""", "appears twice")]
    [InlineData("""{"stages":[{"stageType":"Tutor","levels":[{"Scene":"4"}]},{"stageType":"Rose","levels":[{"Scene":"Level_1_rose"}]}]}""", "$.stages[0].levels[0].Scene")]
    [InlineData("""{"stages":[{"stageType":"Tutor","levels":[]},{"stageType":"Rose","levels":[{"Scene":"Level_1_rose"}]}]}""", "$.stages[0].levels")]
    [InlineData("""{"stages":[{"stageType":"Tutor","levels":[{"Scene":"Tutorial_1","HasInters":"yes"}]},{"stageType":"Rose","levels":[{"Scene":"Level_1_rose"}]}]}""", "HasInters")]
    public void InvalidCampaignFilesNameWhatIsWrong(string json, string expected)
    {
        Assert.Null(CampaignData.FromJson(json, out var error));
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// Null leaves the file unwritten; the other rows are cut-off JSON and well-formed JSON with
    /// too few stages.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"stages\": [")]
    [InlineData("""{"stages":[{"stageType":"Tutor","levels":[{"Scene":"Tutorial_1"}]}]}""")]
    public void AMissingOrBrokenCampaignFileFallsBackToTheBuiltInCopyWithOneError(string? content)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kirvane-campaign-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "campaign.json");
            if (content != null)
            {
                File.WriteAllText(path, content);
            }

            // The counter is static and may already hold errors from other tests, so only its
            // growth counts.
            var errors = Log.ErrorCount;
            var loaded = CampaignData.LoadOrDefault(path);
            Assert.True(Log.ErrorCount > errors);
            // System.Text.Json skips public fields by default; without this option, differences
            // held in fields would go unnoticed.
            var options = new JsonSerializerOptions { IncludeFields = true };
            Assert.Equal(JsonSerializer.Serialize(CampaignData.CreateDefault(), options), JsonSerializer.Serialize(loaded, options));
            Assert.Equal(7, loaded.stages.Length);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void EachBuiltInCampaignIsAFreshCopy()
    {
        var a = CampaignData.CreateDefault();
        // If the copies shared their level objects, this write would show up in the next campaign
        // created.
        a.stages[0].levels[0].IsTraderNext = true;
        Assert.False(CampaignData.CreateDefault().stages[0].levels[0].IsTraderNext);
    }
}
