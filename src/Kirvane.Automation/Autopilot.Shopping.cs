/*
 * Chooses the pilot's taps on the screens where money is spent or offered. Drive calls
 * DriveEconomy on frames when no earlier tap is still being held, and a true result ends Drive's
 * work for that frame even if nothing was tapped. Screens are tried in a fixed order: boss reward,
 * rate-us panel, open shop, then the menu's shop button. They share one cooldown, and
 * OnSceneLoaded clears all of this state through ResetShopping.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Input;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;
using Kirvane.Game.Economy;
using Kirvane.Game.Economy.Shop;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Player.Input;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Automation;

/// <summary>
/// The pilot's money: it closes the rate-us panel, buys the cheapest skin it can afford in the shop before a level
/// starts (once per scene), and on the boss reward buys every card it can pay for, then continues.
/// </summary>
public sealed partial class Autopilot
{
    private const float EconomyTapGap = 0.6f;

    /// <summary>
    /// Set when the menu's shop button is tapped, while _shopDone is set when a purchase is tried;
    /// together they limit the pilot to one visit and one purchase per scene.
    /// </summary>
    private bool _shopVisited;
    private bool _shopDone;
    private float _nextEconomyTap;
    private int _rewardTaps;
    /// <summary>
    /// Unscaled time at which the bonus video was asked for; negative means not yet asked in this
    /// scene.
    /// </summary>
    private float _adAskedAt = -1f;

    /// <summary>How long the pilot waits for the bonus video to pay before it continues without it.</summary>
    private const float AdWait = 12f;

    private void ResetShopping()
    {
        _shopVisited = false;
        _shopDone = false;
        _nextEconomyTap = 0f;
        _rewardTaps = 0;
        _adAskedAt = -1f;
    }

    /// <summary>True when this frame went to a money screen.</summary>
    private bool DriveEconomy(ref InputFrame frame)
    {
        var screens = ScreenManager.I;
        if (screens == null || _sceneTime < 0.2f)
        {
            return false;
        }

        var now = Time.UnscaledTime;
        var reward = screens.FindScreen<BossReward>();
        // A showing reward claims every frame until IsContinued turns true, so the pilot neither
        // walks nor taps elsewhere between its taps here.
        if (reward != null && reward.GameObject.ActiveInHierarchy && !reward.IsContinued)
        {
            if (now >= _nextEconomyTap)
            {
                _nextEconomyTap = now + EconomyTapGap;
                AnswerReward(ref frame, reward);
            }

            return true;
        }

        var menu = screens.FindScreen<MainMenuScreen>();
        var rateUs = menu?.rateUs;
        if (rateUs != null && rateUs.IsShown)
        {
            if (now >= _nextEconomyTap)
            {
                _nextEconomyTap = now + EconomyTapGap;
                TapButton(ref frame, rateUs.closeButton);
            }

            return true;
        }

        var shop = screens.FindScreen<ShopScreen>();
        if (shop != null && shop.GameObject.ActiveInHierarchy)
        {
            if (now >= _nextEconomyTap)
            {
                _nextEconomyTap = now + EconomyTapGap;
                AnswerShop(ref frame, shop);
            }

            return true;
        }

        var joystick = FloatingJoystick.I;
        // Runs only while firstTouch still holds, that is, before the tap that starts the level.
        // The shop is still hidden at this point, yet its slots are read to make sure a visit
        // would end in a purchase.
        if (!_shopVisited && menu != null && menu.GameObject.ActiveInHierarchy && joystick is { firstTouch: true }
            && menu.shopButton is { CanClick: true } && shop != null && CheapestAffordable(shop) != null)
        {
            if (now >= _nextEconomyTap)
            {
                _shopVisited = true;
                _nextEconomyTap = now + EconomyTapGap;
                TapButton(ref frame, menu.shopButton);
            }

            return true;
        }

        return false;
    }

    private void AnswerShop(ref InputFrame frame, ShopScreen shop)
    {
        // The flag goes up before the purchase, so the next call, at least 0.6 seconds later,
        // closes the shop whether or not the purchase went through.
        if (!_shopDone && CheapestAffordable(shop) is { } slot)
        {
            _shopDone = true;
            var list = shop.ScrollViewPort;
            var viewport = list?.GetComponent<RectTransform>();
            var buy = slot.buyButton;
            var rect = buy?.GetComponent<RectTransform>();
            // A pointer tap lands only where the list shows the button, so its centre must lie
            // inside the viewport.
            if (rect != null && viewport != null && viewport.ContainsScreenPoint(rect.ScreenCenter) && buy!.CanClick)
            {
                Log.Info($"autopilot: buying the {slot.Type} katana for {slot.Price} (frame {Time.FrameCount})");
                Tap(ref frame, rect.ScreenCenter);
            }
            else
            {
                // The slot lies outside the visible part of the list: press its buy action as a scrolled tap would.
                Log.Info($"autopilot: buying the {slot.Type} katana for {slot.Price} (scrolled out of view, frame {Time.FrameCount})");
                slot.BuyClick();
            }

            return;
        }

        TapButton(ref frame, shop.closeButton);
    }

    private void AnswerReward(ref InputFrame frame, BossReward reward)
    {
        // Without a distributor the pilot counts as having no money, so only cards that cost
        // nothing can be taken.
        var money = MoneyDistributor.I?.GetMoney ?? 0;
        var cards = reward.Rewards?.rewards;
        // After eight card taps in a scene the pilot moves on, so a card that stays clickable
        // after being tapped can't hold it here.
        if (cards != null && _rewardTaps < 8)
        {
            for (var i = 0; i < cards.Count; i++)
            {
                var card = cards[i];
                // Takes the first payable card in list order, not the cheapest, and one per call,
                // since the money is read afresh each time. With 100 coins and cards at 60 and 50,
                // it takes the first; if 40 remain, the second is passed over.
                if (card != null && !card.IsEmpty && card.price <= money && card.buyButton is { CanClick: true } buy)
                {
                    _rewardTaps++;
                    Log.Info($"autopilot: taking the reward {card.katana?.Type} for {card.price} (frame {Time.FrameCount})");
                    TapButton(ref frame, buy);
                    return;
                }
            }
        }

        // Nothing affordable yet: the bonus video is meant to make the rare card affordable, so watch it once.
        var row = reward.Rewards;
        if (row != null && !row.isAdsMoneyTaken && row.rewards.Count > 0)
        {
            var now = Time.UnscaledTime;
            if (_adAskedAt < 0f && row.adsButton is { CanClick: true } ads)
            {
                _adAskedAt = now;
                Log.Info($"autopilot: watching the bonus video for {row.needMoney} coins (frame {Time.FrameCount})");
                TapButton(ref frame, ads);
                return;
            }

            // Asked at 20 s, the pilot holds off continuing until 32 s. Cards are checked again on
            // each call meanwhile, and the wait ends early once isAdsMoneyTaken is set. If the
            // video button was never clickable, there is no wait at all.
            if (_adAskedAt >= 0f && now - _adAskedAt < AdWait)
            {
                return;
            }
        }

        TapButton(ref frame, reward.continueButton);
    }

    /// <summary>
    /// Gives null when the list or the distributor is missing or no slot qualifies; callers take
    /// that as nothing to buy.
    /// </summary>
    private static ShopSlot? CheapestAffordable(ShopScreen shop)
    {
        var list = shop.ScrollViewPort;
        var money = MoneyDistributor.I;
        if (list == null || money == null)
        {
            return null;
        }

        ShopSlot? best = null;
        for (var i = 0; i < list.slots.Count; i++)
        {
            var s = list.slots[i];
            // The strict comparison keeps the earlier slot on a tie: affordable prices of 50, 30
            // and 30 give the second slot.
            if (s.StoredState == ShopSlotState.Free && s.katana != null && money.IsBuyAvailable(s.Price) && (best == null || s.Price < best.Price))
            {
                best = s;
            }
        }

        return best;
    }

    /// <summary>
    /// Does nothing when the button is missing or can't be clicked. The caller has already started
    /// the cooldown, so the next attempt comes 0.6 seconds later.
    /// </summary>
    private void TapButton(ref InputFrame frame, UniversalButton? button)
    {
        if (button != null && button.CanClick && button.GetComponent<RectTransform>() is { } rect)
        {
            Tap(ref frame, rect.ScreenCenter);
        }
    }
}
