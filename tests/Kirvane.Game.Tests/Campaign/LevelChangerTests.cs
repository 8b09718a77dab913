/*
 * Exercises the static LevelChanger on the small campaign of CampaignFixture. A test sets a
 * position, calls an operation and then looks at the progress in memory, the records saved through
 * PrefsSaver or the scene waiting to load. SetNextLevel only moves and saves the position;
 * LoadCurrentLevel and ReloadCurrentChapter are the calls that request a scene. Hooks and saved
 * records are set after the fixture is built, because its constructor resets the statics and
 * replaces the store.
 */
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Xunit;

namespace Kirvane.Game.Tests.Campaign;

public sealed class LevelChangerTests
{
    [Theory]
    // from (stage, level) → to (stage, level), stage passed, attributes kept (else cleared), wrapped
    [InlineData(0, 0, 0, 1, false, true, false)]
    [InlineData(0, 1, 1, 0, true, false, false)]
    [InlineData(1, 1, 2, 0, true, false, false)]
    [InlineData(2, 1, 2, 2, false, true, false)]
    [InlineData(2, 2, 1, 0, true, false, true)]
    public void SetNextLevelAdvancesWrapsToStageOneAndKeepsOrClearsTheStagesUpgrades(
        int fromStage, int fromLevel, int toStage, int toLevel, bool stagePassed, bool attributesKept, bool wrapped)
    {
        using var f = new CampaignFixture();
        var passed = 0;
        var cleared = 0;
        LevelChanger.OnStagePassed += () => passed++;
        LevelChanger.ClearAbilitiesState = () => cleared++;
        // The live health of 42 differs from the 1 saved below, so the final value tells the
        // outcomes apart: 42 means the live attributes were saved, 0 that they were cleared, and 1
        // would mean the record was not touched.
        LevelChanger.CurrentPlayerAttributes = () => new PlayerAttributes { Health = 42 };
        PrefsSaver.Serialize(new PlayerAttributes { Health = 1 });
        f.SetPosition(fromStage, fromLevel);

        LevelChanger.SetNextLevel();

        Assert.Equal((toStage, toLevel), (LevelChanger.Progress.stage, LevelChanger.Progress.level));
        // Read back from storage to show that the move was saved and not just made in memory.
        var saved = PrefsSaver.Deserialize<ProgressData>();
        Assert.Equal((toStage, toLevel), (saved.stage, saved.level));
        Assert.Equal(stagePassed ? 1 : 0, passed);
        Assert.Equal(stagePassed ? 1 : 0, cleared);
        Assert.Equal(attributesKept ? 42 : 0, PrefsSaver.Deserialize<PlayerAttributes>().Health);
        // A wrap ends at an ordinary stage start, here (1, 0), so the log message is what tells it
        // from a normal stage change.
        Assert.Equal(wrapped, f.Logged.Contains("Reset progress"));
        Assert.Null(f.Pending); // advancing never loads a scene by itself
    }

    [Fact]
    public void EnteringATraderLevelClearsThePassedFlag()
    {
        using var f = new CampaignFixture();
        var state = Singleton<DataDistributor>.I!.GameStateData;
        state.IsTraderPassed = true;
        f.SetPosition(0, 1);
        LevelChanger.SetNextLevel(); // (1, 0) is a trader level
        Assert.False(state.IsTraderPassed);
        Assert.False(PrefsSaver.Deserialize<GameStateData>().IsTraderPassed);
    }

    /// <summary>
    /// The previous level's trader flag decides, unless the trader was already passed. For (0, 1)
    /// the previous level (0, 0) is flagged, so the trader comes first. For (2, 1) the flagged
    /// level is (2, 0), but the trader was passed, so the level's own scene loads.
    /// </summary>
    [Theory]
    // position, trader passed → scene loaded
    [InlineData(0, 0, false, "Trader_Room")] // at the very start the previous level is the current one
    [InlineData(0, 0, true, "Tutorial_1")]
    [InlineData(0, 1, false, "Trader_Room")]
    [InlineData(1, 0, false, "Level_1_rose")] // previous is the last level of stage 0, no trader after it
    [InlineData(2, 1, true, "Level_7_roof")]
    public void LoadCurrentLevelShowsTheTraderWhenThePreviousLevelAsksForIt(int stage, int level, bool passed, string expected)
    {
        using var f = new CampaignFixture();
        Singleton<DataDistributor>.I!.GameStateData.IsTraderPassed = passed;
        f.SetPosition(stage, level);
        LevelChanger.LoadCurrentLevel();
        // No frame is run, so the request is still pending and can be read by name.
        Assert.Equal(expected, f.Pending);
    }

    [Fact]
    public void AfterTheWrapThePreviousLevelIsTheLastOfStageZero()
    {
        var campaign = CampaignFixture.Small();
        // Only stage 0 gets a flag on its last level. After the wrap from (2, 2) to (1, 0), the
        // trader can appear only if the previous level is worked out from the position as (0, 1),
        // and not remembered as the unflagged (2, 2) just finished.
        campaign.stages[0].levels[^1].IsTraderNext = true;
        using var f = new CampaignFixture(campaign);
        f.SetPosition(2, 2);
        LevelChanger.SetNextLevel();
        Assert.Equal((1, 0), (LevelChanger.Progress.stage, LevelChanger.Progress.level));
        LevelChanger.LoadCurrentLevel();
        Assert.Equal("Trader_Room", f.Pending);
    }

    /// <summary>
    /// The rows are a stage past the last index 2, a level past the end of a two-level stage, and a
    /// negative stage.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(1, 5)]
    [InlineData(-1, 0)]
    public void AnInvalidPositionWarnsAndLoadsNothing(int stage, int level)
    {
        using var f = new CampaignFixture();
        f.SetPosition(stage, level);
        LevelChanger.LoadCurrentLevel();
        LevelChanger.ReloadCurrentChapter();
        Assert.Null(f.Pending);
        // One warning for each of the two calls; the position itself is left as it was and not
        // corrected.
        Assert.Equal(2, f.Logged.Count(m => m == "Wrong progress data"));
        Assert.Equal((stage, level), (LevelChanger.Progress.stage, LevelChanger.Progress.level));
    }

    [Fact]
    public void ReloadCurrentChapterGoesToTheStagesFirstLevelEvenWhenATraderIsDue()
    {
        using var f = new CampaignFixture();
        // Saved beforehand so the chapter restart has something to clear; a health of 0 afterwards
        // shows that the old attributes are gone.
        PrefsSaver.Serialize(new PlayerAttributes { Health = 3 });
        f.SetPosition(2, 2);
        LevelChanger.ReloadCurrentChapter();
        Assert.Equal("Level_6_roof", f.Pending);
        Assert.Equal((2, 0), (PrefsSaver.Deserialize<ProgressData>().stage, PrefsSaver.Deserialize<ProgressData>().level));
        Assert.Equal(0, PrefsSaver.Deserialize<PlayerAttributes>().Health);
    }

    [Fact]
    public void CurrentLevelDataIsACopy()
    {
        using var f = new CampaignFixture();
        // Writes into the returned object; the campaign's own first level must keep its scene, so
        // callers cannot change the campaign this way.
        LevelChanger.CurrentLevelData.Scene = LevelScene.Level_30_castle;
        Assert.Equal(LevelScene.Tutorial_1, f.Campaign.stages[0].levels[0].Scene);
    }

    [Theory]
    [InlineData("Level_7_roof", 2, 1)]
    [InlineData("Level_1_rose", 1, 0)] // listed twice: the first stage in order wins
    [InlineData("Level_30_castle", 0, 0)] // not in this campaign: unchanged
    [InlineData("Showcase", 0, 0)]
    public void SetCurrentSceneAsLevelRecordsTheFirstOccurrence(string scene, int stage, int level)
    {
        var campaign = CampaignFixture.Small();
        // Makes the last level of stage 2 repeat the scene of (1, 0), so the search has two
        // matches to choose from.
        campaign.stages[2].levels[2].Scene = LevelScene.Level_1_rose;
        using var f = new CampaignFixture(campaign);
        // Not a LevelScene value, so the fixture has not registered it and the load below needs
        // it.
        f.Loop.Scenes.Register("Showcase", _ => { });
        f.Loop.Scenes.LoadSceneNow(scene);
        LevelChanger.SetCurrentSceneAsLevel();
        Assert.Equal((stage, level), (LevelChanger.Progress.stage, LevelChanger.Progress.level));
    }

    [Fact]
    public void ThePositionIsReReadFromStorageOnEveryInit()
    {
        using var f = new CampaignFixture();
        // Changes storage only, behind the back of the progress already in memory; Init has to
        // pick it up.
        PrefsSaver.Serialize(new ProgressData { stage = 2, level = 1 });
        LevelChanger.Init();
        Assert.Equal((2, 1), (LevelChanger.Progress.stage, LevelChanger.Progress.level));
    }
}
