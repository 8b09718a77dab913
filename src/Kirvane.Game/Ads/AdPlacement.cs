namespace Kirvane.Game.Ads;

/// <summary>Where in the game an ad was requested; carried into analytics.</summary>
public enum AdPlacement
{
    None = 0,
    LevelFinish = 1,
    PlayerDeath = 2,
    Revive1 = 3,
    Revive2 = 4,
    BonusSoftOnFinish = 5,
    RerollItemsOnMerchant = 6,
    BonusItemsOnMerchant = 7,
    BonusSoftOnMainMenu = 8,
    BonusSoftOnShop = 9,
}
