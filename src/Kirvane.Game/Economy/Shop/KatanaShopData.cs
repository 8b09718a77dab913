using Kirvane.Engine.Rendering;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Player.Katanas;

namespace Kirvane.Game.Economy.Shop;

/// <summary>
/// The shop side of one katana skin: its authored price, name, colours and rarity, the reward prices set around
/// the player's money, and buying it.
/// </summary>
public sealed class KatanaShopData
{
    public KatanaShopData(KatanaData katana)
    {
        Katana = katana ?? throw new ArgumentNullException(nameof(katana));
    }

    public KatanaData Katana { get; }

    public KatanaType type => Katana.Type;

    public int Price => Katana.ShopInfo.Price;

    public string Name => Katana.ShopInfo.Name.Length > 0 ? Katana.ShopInfo.Name : Katana.Type.ToString();

    public RarityType rarity => Katana.ShopInfo.Rarity switch { 2 => RarityType.Rare, 1 => RarityType.Common, _ => RarityType.None };

    public Color raysColor => Katana.ShopInfo.RaysColor;

    public Color bigRaysColor => Katana.ShopInfo.BigRaysColor;

    public Color fxColor => Katana.ShopInfo.FxColor;

    /// <summary>A rare reward the player cannot afford asks a little more than the player has.</summary>
    public int GetOverpriced() => MoneyDistributor.I is { } m ? Overpriced(Price, m.GetMoney) : Price;

    /// <summary>A common reward the player cannot afford asks a little less than the player has.</summary>
    public int GetAvailablePrice() => MoneyDistributor.I is { } m ? AvailablePrice(Price, m.GetMoney) : Price;

    /// <summary>Owns and equips the skin.</summary>
    public void BuyItem()
    {
        KatanaOwnership.SaveState(type, ShopSlotState.Owned);
        KatanaOwnership.StoreEquipped(type);
        var owned = KatanasData.Catalogue.ownedKatanas;
        if (!owned.Contains(type))
        {
            owned.Add(type);
        }
    }

    public static int Overpriced(int price, int money) => money < price ? Hundreds(money) * 100 + 200 : price;

    public static int AvailablePrice(int price, int money)
    {
        if (money >= price)
        {
            return price;
        }

        var p = Hundreds(money) * 100 - 50;
        return p < 1 ? 50 : Math.Min(p, price);
    }

    /// <summary>The ad bonus for a rare card's price: always more than the gap between the money and the price.</summary>
    public static int AdsBonus(int money, int rarePrice) => (int)(Math.Abs((long)money - rarePrice) / 100) * 100 + 100;

    // Halves go to the even neighbour, so 1250 coins count as 12 hundreds and 1350 as 14.
    private static int Hundreds(int money) => (int)Math.Round(money / 100.0, MidpointRounding.ToEven);
}
