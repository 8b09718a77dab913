/*
 * Runs one reward card from offer to purchase. Init fixes the katana and its price from the money
 * held at that moment, or switches the card off when there is no katana. BuyReward checks the
 * money, takes the price, stores and equips the skin, hides the card and raises OnCardRemoved,
 * which RewardsContainer uses to decide whether the row is done. IsEmpty marks a card with nothing
 * left to sell and blocks a second purchase.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.UI;
using Kirvane.Game.Analytics;
using Kirvane.Game.Analytics.Events;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Player.Katanas;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Economy.Shop;

/// <summary>One reward card: a katana the player does not own yet, priced around the player's money, bought once.</summary>
public sealed class EquipmentReward : Behaviour
{
    /// <summary>Skins bought, in the shop or on a reward card.</summary>
    public const string BoughtCounter = "game.skins_bought";

    public CanvasGroup? CG;
    public UniversalButton? cardButton;
    public UniversalButton? buyButton;
    public InGameMessageAnim? messageAnim;
    public Bouncer? boucer;
    public Image? icon;
    public Image? bgIcon;
    public Image? rays;
    public Text? name;
    public Text? priceText;

    /// <summary>Names the offered katana's rarity (a rare card may fall back to a common katana and the other way round).</summary>
    public Text? rarityText;
    public RarityType rarity = RarityType.Common;
    /// <summary>
    /// Set by Init and not recalculated when the money changes later, so the price shown is the
    /// price charged.
    /// </summary>
    public int price;
    public bool IsEmpty = true;
    public KatanaData? katana;

    private readonly ButtonWiring _buttons = new();

    public event Action OnCardRemoved = static () => { };

    public KatanaShopData? ShopData => katana != null ? new KatanaShopData(katana) : null;

    public void Init(KatanaData? data)
    {
        // Cleared first so that a repeated Init does not leave the buttons wired twice.
        _buttons.Clear();
        _buttons.On(buyButton, BuyReward).On(cardButton, BuyReward);
        messageAnim?.Init();
        katana = data;
        if (data == null)
        {
            IsEmpty = true;
            GameObject.SetActive(false);
            return;
        }

        IsEmpty = false;
        GameObject.SetActive(true);
        if (CG != null)
        {
            CG.Alpha = 1f;
        }

        var shop = new KatanaShopData(data);
        var isRare = shop.rarity == RarityType.Rare;
        // Both methods return the authored price once the player can pay it. For an authored price
        // of 1000 and 730 coins, the money rounds to 7 hundreds: a rare card asks 700 + 200 = 900,
        // just out of reach, and a common one 700 - 50 = 650, within reach.
        price = isRare ? shop.GetOverpriced() : shop.GetAvailablePrice();
        rays?.GameObject.SetActive(isRare);
        if (rays != null)
        {
            rays.Color = shop.raysColor;
        }

        if (icon != null)
        {
            icon.Color = data.BladeColor;
        }

        if (bgIcon != null)
        {
            bgIcon.Color = shop.fxColor.WithAlpha(0.35f);
        }

        if (name != null)
        {
            name.Content = shop.Name;
        }

        if (priceText != null)
        {
            priceText.Content = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (rarityText != null)
        {
            rarityText.Content = isRare ? "RARE" : "COMMON";
        }
    }

    protected override void OnDestroy() => _buttons.Clear();

    public void BuyReward()
    {
        if (IsEmpty || katana == null)
        {
            return;
        }

        var money = MoneyDistributor.I;
        // Without a money singleton the purchase is refused just as when the player is short of
        // coins.
        if (money == null || !money.IsBuyAvailable(price))
        {
            messageAnim?.Animate();
            return;
        }

        // Closes the card before any money moves, so a second press, or a press on the other
        // button, during the hide animation returns early.
        IsEmpty = true;
        // This also writes the new balance to storage at once.
        money.RemoveMoney(price);
        var shop = new KatanaShopData(katana);
        shop.BuyItem();
        Counters.Add(BoughtCounter);
        if (boucer != null)
        {
            boucer.PlayReverse(HideCard);
        }
        else
        {
            HideCard();
        }

        AnalyticsManager.SkinUnlockEvent.Report(new SkinUnlockEventData
        {
            SkinType = "katana",
            SkinName = katana.Type,
            SkinRarity = shop.rarity,
            UnlockType = "currency",
        });
        // Raised after the money is taken and the card is marked empty, because the listener
        // weighs the remaining cards against the new balance.
        OnCardRemoved();
    }

    private void HideCard()
    {
        // With a bouncer this runs as its callback, by which time the canvas group may have been
        // destroyed.
        if (CG != null && !CG.IsDestroyed)
        {
            CG.Alpha = 0f;
        }
    }
}
