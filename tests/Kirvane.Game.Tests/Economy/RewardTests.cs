/*
 * Checks the price and bonus arithmetic of the reward row, then the row itself: which skins its
 * cards offer, how a card is bought and when the row closes. Row creates the cards and calls
 * InitRewards, which fixes skins, prices and the needed bonus from the catalogue and the money at
 * that moment. A test must therefore set the balance and the owned skins before calling it.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.UI;
using Kirvane.Game.Economy.Shop;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Player.Katanas;
using Xunit;

namespace Kirvane.Game.Tests.Economy;

public sealed class RewardTests
{
    /// <summary>
    /// A skin the player can already afford keeps its own price, as 800 does with 1234 in hand.
    /// Otherwise the money is rounded to hundreds, halves going to the even one, then 200 is added
    /// for the rare price and 50 taken off for the common one: 1234 becomes 1200, giving 1400 and
    /// 1150. With 0 or 30 in hand the common price is 50, not -50.
    /// </summary>
    [Theory]
    // price, money → rare price, common price
    [InlineData(5000, 1234, 1400, 1150)]
    [InlineData(800, 1234, 800, 800)]
    [InlineData(2000, 1234, 1400, 1150)]
    [InlineData(5000, 1250, 1400, 1150)] // 12.5 hundreds round to 12
    [InlineData(5000, 1350, 1600, 1350)] // 13.5 hundreds round to 14
    [InlineData(100, 30, 200, 50)]
    [InlineData(100, 100, 100, 100)]
    [InlineData(1000, 0, 200, 50)]
    public void CardPricesSitAroundThePlayersMoney(int price, int money, int rare, int common)
    {
        Assert.Equal(rare, KatanaShopData.Overpriced(price, money));
        Assert.Equal(common, KatanaShopData.AvailablePrice(price, money));
    }

    /// <summary>
    /// The bonus is the next hundred strictly above the gap: 1400 - 1234 = 166 gives 200, and a gap
    /// of exactly 100 also gives 200. That is why the money ends above the price and not just level
    /// with it.
    /// </summary>
    [Theory]
    [InlineData(1234, 1400, 200)]
    [InlineData(0, 200, 300)]
    [InlineData(1300, 1400, 200)]
    [InlineData(1299, 1400, 200)]
    public void TheAdBonusAlwaysCoversTheRareCard(int money, int rarePrice, int bonus)
    {
        Assert.Equal(bonus, KatanaShopData.AdsBonus(money, rarePrice));
        Assert.True(money + bonus > rarePrice);
    }

    private static RewardsContainer Row(EconomyFixture f, params RarityType[] cards)
    {
        var row = new SceneObject("row").AddComponent<RewardsContainer>();
        foreach (var rarity in cards)
        {
            var card = row.GameObject.CreateChild(rarity + " card").AddComponent<EquipmentReward>();
            card.rarity = rarity;
            card.CG = card.GameObject.AddComponent<CanvasGroup>();
            row.rewards.Add(card);
        }

        row.InitRewards();
        return row;
    }

    [Fact]
    public void CardsShowDifferentUnownedKatanasPricedAtOpening()
    {
        using var f = new EconomyFixture(1234);
        // Owning Acid leaves Blood as the one common skin on offer, which makes the third card
        // predictable. The two rare cards may hold Fire and Ice in either order, so only their
        // being different is checked.
        KatanasData.Catalogue.ownedKatanas.Add(KatanaType.Acid);
        var row = Row(f, RarityType.Rare, RarityType.Rare, RarityType.Common, RarityType.None);
        var shown = row.rewards.Select(c => c!.katana?.Type).ToArray();
        Assert.Equal(2, shown.Take(2).Where(t => t is KatanaType.Fire or KatanaType.Ice).Distinct().Count());
        Assert.Equal(KatanaType.Blood, shown[2]);
        Assert.Null(shown[3]);
        Assert.True(row.rewards[3]!.IsEmpty);
        Assert.All(row.rewards.Take(2), c => Assert.Equal(1400, c!.price));
        Assert.Equal(1150, row.rewards[2]!.price);
        Assert.Equal(200, row.needMoney);
    }

    [Fact]
    public void ACardIsBoughtOnceAndShortMoneyChangesNothing()
    {
        using var f = new EconomyFixture(1234);
        var row = Row(f, RarityType.Rare, RarityType.Common);
        var rare = row.rewards[0]!;
        var common = row.rewards[1]!;

        rare.BuyReward(); // 1400 > 1234: only the message
        Assert.False(rare.IsEmpty);
        Assert.Equal(1234, f.Money.GetMoney);
        Assert.Equal(1234, f.StoredMoney());

        // Taken from the card because the skin may vary: Acid would cost its own 300, Blood the
        // adjusted 1150.
        var price = common.price;
        common.BuyReward();
        common.BuyReward();
        Assert.True(common.IsEmpty);
        Assert.Equal(1234 - price, f.Money.GetMoney);
        Assert.Equal(1234 - price, f.StoredMoney());
        var bought = common.katana!.Type;
        // Owned and equipped are both read as the next launch would, so one purchase has to store
        // the money, the ownership and the equipped skin.
        Assert.Equal(ShopSlotState.Owned, f.Reopened(() => Game.Economy.KatanaOwnership.ReadState(bought)));
        Assert.Equal(bought, f.Reopened(Game.Economy.KatanaOwnership.ReadEquipped));
        Assert.Contains(bought, KatanasData.Catalogue.ownedKatanas);
    }

    [Fact]
    public void TheRowClosesByItselfOnlyOnceTheBonusIsTakenAndNothingIsAffordable()
    {
        using var f = new EconomyFixture(1234);
        var row = Row(f, RarityType.Rare);
        var closed = 0;
        row.OnAllRewardTaken += () => closed++;

        row.TryCloseRewards();
        Assert.Equal(0, closed); // the ad may still pay for the card

        row.TakeAdsBonus();
        Assert.Equal(1434, f.Money.GetMoney);
        Assert.Equal(1434, f.StoredMoney()); // the bonus is kept at once
        Assert.Equal(0, closed); // the rare card is affordable now

        // Paying 1400 from 1434 leaves 34 and no bonus to come, so the row closes. The calls after
        // it must neither pay a second bonus nor raise the event again.
        row.rewards[0]!.BuyReward();
        Assert.Equal(1, closed);
        row.TakeAdsBonus();
        row.TryCloseRewards();
        Assert.Equal(1, closed);
        Assert.Equal(34, f.Money.GetMoney);
    }

    [Fact]
    public void NothingToOfferStillOffersTheDefaultBonus()
    {
        using var f = new EconomyFixture(10);
        // With every skin owned, the cards that find nothing to offer are removed from the row,
        // and the bonus falls back to its default. Taking it closes the row at once, since there
        // is nothing left to buy.
        KatanasData.Catalogue.ownedKatanas.AddRange([KatanaType.Acid, KatanaType.Blood, KatanaType.Fire, KatanaType.Ice]);
        var row = Row(f, RarityType.Rare, RarityType.Common);
        Assert.Empty(row.rewards);
        Assert.Equal(RewardsContainer.DefaultAdsBonus, row.needMoney);
        var closed = 0;
        row.OnAllRewardTaken += () => closed++;
        row.TakeAdsBonus();
        Assert.Equal(1, closed);
    }
}
