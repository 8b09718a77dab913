/*
 * Tests two helpers of a campaign run by feeding them scene names by hand, without starting the
 * game. SceneSeconds is given times and must split them into visits; WrapWatch is called once per
 * frame and reads a global counter, which the test raises itself to stand for a finished round.
 */
using Kirvane.Automation;
using Kirvane.Engine.Diagnostics;
using Xunit;

namespace Kirvane.Content.Tests.Startup;

public sealed class CampaignRoundsTests
{
    [Fact]
    public void EachFinishedVisitOfAScene_CountsItsOwnSeconds_AndTheVisitRunningAtTheEndIsLeftOut()
    {
        var s = new SceneSeconds();
        (string Scene, double At)[] frames =
        [
            ("InitialScene", 0), ("Level_1_rose", 1), ("Level_1_rose", 20), ("Trader_Room", 31.5),
            ("Level_1_rose", 40), ("Level_2_rose", 72), ("Level_2_rose", 80),
        ];
        foreach (var (scene, at) in frames)
        {
            s.Record(scene, at);
        }

        // The visits to Level_1_rose last 31.5 - 1 = 30.5 and 72 - 40 = 32 seconds. Level_2_rose
        // is still running at 80, so it has no entry, and the name filter drops the other two
        // scenes.
        s.Finish();
        var json = s.ToJson(static n => n.StartsWith("Level_", StringComparison.Ordinal));
        Assert.Equal("""{"Level_1_rose":[30.5,32]}""", json.ToJsonString());
    }

    [Fact]
    public void TheRunEndsOnceTheWantedRoundsAreWrappedAndTheNextRoundsFirstSceneIsUp_WithMemoryTakenThen()
    {
        // The counter is static and outlives the test, so it is zeroed both before and after.
        Counters.Set(WrapWatch.Counter, 0);
        try
        {
            var watch = new WrapWatch(until: 2);
            Assert.False(watch.AfterFrame("Level_30_castle"));
            Counters.Add(WrapWatch.Counter);
            Assert.False(watch.AfterFrame("Level_30_castle")); // won, the finish still plays
            Assert.Empty(watch.MemoryByRound);
            for (var i = 0; i < WrapWatch.SettleFrames; i++)
            {
                Assert.False(watch.AfterFrame("Level_1_rose")); // round two begins
            }

            Assert.Single(watch.MemoryByRound);
            Assert.False(watch.AfterFrame("Level_2_rose"));
            Counters.Add(WrapWatch.Counter);
            Assert.False(watch.AfterFrame("Level_30_castle"));
            // Starting at 1 leaves one settle frame over, so the next call is the one that must
            // end the run.
            for (var i = 1; i < WrapWatch.SettleFrames; i++)
            {
                Assert.False(watch.AfterFrame("Level_1_rose"));
            }

            Assert.True(watch.AfterFrame("Level_1_rose"));
            Assert.Equal(2, watch.MemoryByRound.Count);
            Assert.Equal(2L, (long)watch.MemoryByRound[1]!["round"]!);
            Assert.True((long)watch.MemoryByRound[1]!["rss_bytes"]! > 0);

            Assert.False(new WrapWatch(until: null).AfterFrame("Level_1_rose")); // without the flag the run goes on
        }
        finally
        {
            Counters.Set(WrapWatch.Counter, 0);
        }
    }
}
