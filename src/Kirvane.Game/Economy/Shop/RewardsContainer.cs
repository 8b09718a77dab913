/*
 * Deals unowned katanas to a row of reward cards, offers an ad bonus and decides when the row is
 * finished. InitRewards must run first: it fills the cards, derives the bonus from their prices
 * and starts the attention loop. Each purchase and the taking of the bonus then lead to
 * TryCloseRewards, which raises OnAllRewardTaken once the bonus is taken and no card counts as
 * affordable. BossReward listens to that event to leave the screen.
 */
using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;
using Kirvane.Game.Ads;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Player.Katanas;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Economy.Shop;

/// <summary>
/// The row of reward cards. Each card shows a different katana the player does not own; the ad bonus makes the
/// rare card affordable. When the bonus is taken and nothing on the table is affordable any more, the row is done.
/// </summary>
public sealed class RewardsContainer : Behaviour
{
    /// <summary>The bonus when no rare card sets it.</summary>
    public const int DefaultAdsBonus = 300;

    public List<EquipmentReward?> rewards = new();
    public SceneObject? noKatanasMessage;
    public Text? moneyX3Text;
    public UniversalButton? adsButton;
    public Bouncer? adsBouncer;
    public Ease punchEase = Ease.OutQuad;
    public Ease returnEase = Ease.InOutQuad;
    public float preReturnDelay = 0.05f;
    public float punchTime = 0.15f;
    public float returnTime = 0.2f;
    public Vector3 punchTarget = new(1.12f, 1.12f, 1f);
    /// <summary>
    /// The bonus amount, fixed by InitRewards. The label, the payout and the affordability test all
    /// use this one value, so they agree even after a purchase changes the money.
    /// </summary>
    public int needMoney;
    /// <summary>
    /// Types already dealt in this round, passed to the catalogue so that later cards do not repeat
    /// them.
    /// </summary>
    public List<KatanaType> represented = new();
    public bool isAdsMoneyTaken;

    private readonly ButtonWiring _buttons = new();
    private Coroutine? bounceRoutine;
    /// <summary>
    /// Keeps OnAllRewardTaken to one raise per InitRewards.
    /// </summary>
    private bool _allTaken;

    public event Action OnAllRewardTaken = static () => { };

    public void InitRewards()
    {
        // Stops the loop of an earlier call, so two never bounce the cards at once.
        StopAttention();
        _allTaken = false;
        isAdsMoneyTaken = false;
        represented.Clear();
        var catalogue = KatanasData.Catalogue;

        // Whatever is stored as owned never shows, even in a scene whose shop has not listed it yet.
        for (var i = 0; i < catalogue.Katanas.Count; i++)
        {
            var type = catalogue.Katanas[i].Type;
            if (!catalogue.ownedKatanas.Contains(type) && KatanaOwnership.IsOwned(type))
            {
                catalogue.ownedKatanas.Add(type);
            }
        }

        for (var i = 0; i < rewards.Count; i++)
        {
            var card = rewards[i];
            if (card == null)
            {
                continue;
            }

            // Removing before adding keeps a single subscription however often the row is
            // initialised.
            card.OnCardRemoved -= TryCloseRewards;
            card.OnCardRemoved += TryCloseRewards;
            // The card's own rarity is tried first, then the other one. A card of neither rarity,
            // or one for which both searches come back empty, gets null, and Init then switches it
            // off.
            KatanaData? katana = card.rarity switch
            {
                RarityType.Rare => catalogue.GetWithRarity((int)RarityType.Rare, represented) ?? catalogue.GetWithRarity((int)RarityType.Common, represented),
                RarityType.Common => catalogue.GetWithRarity((int)RarityType.Common, represented) ?? catalogue.GetWithRarity((int)RarityType.Rare, represented),
                _ => null,
            };
            if (katana != null)
            {
                represented.Add(katana.Type);
            }

            card.Init(katana);
        }

        if (AllEmpty())
        {
            rewards.Clear();
            if (noKatanasMessage != null)
            {
                noKatanasMessage.SetActive(true);
                noKatanasMessage.Transform.LocalScale = Vector3.Zero;
                noKatanasMessage.Transform.ScaleTo(Vector3.One, 0.5f, Ease.OutBack);
            }
        }
        else
        {
            noKatanasMessage?.SetActive(false);
        }

        // Must follow the card loop, since the bonus is worked out from the price each card set in
        // its Init.
        needMoney = CalculateAdsReward();
        if (moneyX3Text != null)
        {
            moneyX3Text.Content = "+" + needMoney;
        }

        adsButton?.GameObject.SetActive(true);
        _buttons.Clear();
        _buttons.On(adsButton, AdsButtonOnClick);
        bounceRoutine = StartCoroutine(AttentionRoutine());
    }

    /// <summary>The ad bonus: enough to afford the (last) rare card; the default without one.</summary>
    public int CalculateAdsReward()
    {
        var money = MoneyDistributor.I?.GetMoney ?? 0;
        var bonus = 0;
        for (var i = 0; i < rewards.Count; i++)
        {
            var card = rewards[i];
            // The rarity tested is that of the katana dealt, not of the card, so a common card
            // that fell back to a rare katana counts and a rare card holding a common one does
            // not.
            if (card != null && !card.IsEmpty && card.katana != null && new KatanaShopData(card.katana).rarity == RarityType.Rare)
            {
                // With 730 coins and a price of 900 the gap of 170 cuts down to 1 hundred, plus
                // 100 makes 200, and 930 coins cover the card. A later rare card overwrites the
                // bonus of an earlier one.
                bonus = KatanaShopData.AdsBonus(money, card.price);
            }
        }

        return bonus != 0 ? bonus : DefaultAdsBonus;
    }

    public void AdsButtonOnClick()
    {
        if (isAdsMoneyTaken)
        {
            return;
        }

        AdRequests.Rewarded(AdPlacement.BonusSoftOnFinish, TakeAdsBonus);
    }

    /// <summary>The reward of the bonus video.</summary>
    public void TakeAdsBonus()
    {
        // Checked again here because the reward arrives through a callback, and the button may
        // have been pressed more than once before it came.
        if (isAdsMoneyTaken)
        {
            return;
        }

        // Must be set before TryCloseRewards below, which does nothing until the bonus is taken.
        isAdsMoneyTaken = true;
        if (adsBouncer != null && adsButton != null)
        {
            var button = adsButton;
            adsBouncer.PlayReverse(() => button.GameObject.SetActive(false));
        }
        else
        {
            adsButton?.GameObject.SetActive(false);
        }

        var money = MoneyDistributor.I;
        money?.AddMoney(needMoney);
        // AddMoney changes only the balance in memory; saving stores the bonus and counts it as
        // earned.
        money?.SaveMoney();
        TryCloseRewards();
    }

    /// <summary>True when a card still on the table can be paid (counting the bonus while it is not taken).</summary>
    public bool AnyAffordable()
    {
        var money = MoneyDistributor.I?.GetMoney ?? 0;
        for (var i = 0; i < rewards.Count; i++)
        {
            var card = rewards[i];
            if (card != null && !card.IsEmpty)
            {
                // Lowering the price by the untaken bonus equals adding the bonus to the money.
                // With 730 coins, a price of 900 and a bonus of 200, 700 is compared with 730
                // before the video, and 900 with 930 after it.
                var price = isAdsMoneyTaken ? card.price : card.price - needMoney;
                if (price < money)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public void TryCloseRewards()
    {
        // Until the bonus is taken the row stays open, even with each card bought, because the
        // video can still be watched.
        if (_allTaken || AnyAffordable() || !isAdsMoneyTaken)
        {
            return;
        }

        // Set before the event is raised, so a listener that leads back here cannot raise it
        // again.
        _allTaken = true;
        StopAttention();
        OnAllRewardTaken();
    }

    public void StopAttention()
    {
        if (bounceRoutine != null)
        {
            StopCoroutine(bounceRoutine);
            bounceRoutine = null;
        }
    }

    protected override void OnDestroy() => _buttons.Clear();

    /// <summary>
    /// Missing cards count as empty, and so does a row with no cards at all.
    /// </summary>
    private bool AllEmpty()
    {
        for (var i = 0; i < rewards.Count; i++)
        {
            if (rewards[i] is { IsEmpty: false })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Bounces each filled card and then the ad button, with two seconds before each one. Three
    /// filled cards and the button make a round of eight seconds. It has no end of its own and runs
    /// until StopAttention.
    /// </summary>
    private IEnumerator AttentionRoutine()
    {
        var wait = new WaitForSeconds(2f);
        while (true)
        {
            for (var i = 0; i < rewards.Count; i++)
            {
                var card = rewards[i];
                if (card == null || card.IsEmpty)
                {
                    continue;
                }

                yield return wait;
                Bounce(card.Transform);
            }

            if (isAdsMoneyTaken || adsButton == null)
            {
                // With the button out of play and no filled card, a pass would reach no yield and
                // the loop would hang the game within one frame; this wait prevents that.
                if (AllEmpty())
                {
                    yield return wait;
                }

                continue;
            }

            yield return wait;
            Bounce(adsButton.Transform);
        }
    }

    private void Bounce(Transform t)
    {
        // With the default times a bounce lasts 0.15 + 0.05 + 0.2 = 0.4 seconds, well inside the
        // two-second gap. It returns to a scale of one, which is therefore taken as the resting
        // size.
        Tweening.Sequence()
            .Append(t.ScaleTo(punchTarget, punchTime, punchEase))
            .AppendInterval(preReturnDelay)
            .Append(t.ScaleTo(Vector3.One, returnTime, returnEase))
            .Tween.SetLink(t.GameObject);
    }
}
