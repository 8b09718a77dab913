/*
 * Takes the boss reward screen through one ad bonus and two presses of Continue, and checks that
 * the campaign advances once and the money reaches the store. CampaignFixture holds the campaign
 * position, while the money, the screen, its row and its single card are assembled by hand before
 * Init.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Economy;
using Kirvane.Game.Economy.Shop;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Player.Katanas;
using Kirvane.Game.Tests.Campaign;
using Xunit;

namespace Kirvane.Game.Tests.Economy;

public sealed class BossRewardTests
{
    [Fact]
    public void LeavingTheRewardMovesTheCampaignOnOnceAndKeepsTheMoney()
    {
        using var f = new CampaignFixture();
        // The catalogue is static, so it is set before the screen needs skins to offer, and the
        // finally block clears it so that later tests do not inherit this small one.
        KatanasData.Catalogue = EconomyFixture.Catalogue();
        try
        {
            Counters.Reset();
            f.SetPosition(1, 1);
            var money = new SceneObject("money").AddComponent<MoneyDistributor>();
            money.Init();
            var screen = new SceneObject("reward").AddComponent<BossReward>();
            screen.rewards = screen.GameObject.CreateChild("row").AddComponent<RewardsContainer>();
            var card = screen.rewards.GameObject.CreateChild("card").AddComponent<EquipmentReward>();
            card.rarity = RarityType.Common;
            screen.rewards.rewards.Add(card);
            screen.Init();
            screen.SetActive(true);
            money.AddMoney(40); // coins of the boss level, not stored yet

            screen.rewards.TakeAdsBonus();
            Assert.False(screen.IsContinued); // the card is affordable now: the row stays open

            screen.Continue();
            screen.Continue(); // a second press changes nothing more
            Assert.True(screen.IsContinued);
            // Winning stage 1, level 1 leads to stage 2, level 0. A second advance would move past
            // that position and count two wins.
            Assert.Equal((2, 0), (LevelChanger.Progress.stage, LevelChanger.Progress.level));
            Assert.Equal(1, Counters.Get("game.levels_won"));
            // The 340 includes the 40 coins that were only in memory, along with the bonus.
            Assert.Equal(340, PrefsSaver.Deserialize<MoneyData>().money);
        }
        finally
        {
            KatanasData.Catalogue = null!;
        }
    }
}
