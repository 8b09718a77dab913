/*
 * Ties the shop together: Init wires the buttons and links the list to the preview and to the
 * player's weapon, and OnActivate refreshes both each time the shop opens. Choosing a slot reaches
 * the player through the list's OnSlotChoose event. Closing runs from CloseShop through a fade to
 * Closed, which switches the screen off and gives the game controls back.
 */
using Kirvane.Engine.UI;
using Kirvane.Game.Ads;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Economy.Shop;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// The katana shop, opened from the main menu: the list of skins, the live preview, buying and equipping, and the
/// bonus-coins video. Equipping changes the katana in the player's hand at once.
/// </summary>
public sealed class ShopScreen : Screen
{
    /// <summary>Coins the bonus video grants.</summary>
    public const int BonusSoft = 200;

    public CanvasGroup? cg;
    public UniversalButton? closeButton;
    public UniversalButton? moneyAdsButton;
    public ShopPreviewViewPort? previewViewPort;
    public ShopScrollViewPort? scrollViewPort;
    public float appearanceTime = 0.25f;

    private readonly ButtonWiring _buttons = new();
    private bool _closing;

    public ShopScrollViewPort? ScrollViewPort => scrollViewPort;

    public ShopPreviewViewPort? PreviewViewPort => previewViewPort;

    public override void Init()
    {
        _buttons.Clear();
        _buttons.On(closeButton, CloseShop).On(moneyAdsButton, BonusSoftButtonOnClick);
        // Must come before the list is filled, because each slot reads its stored state as it is
        // set up.
        OwnStandartKatana();
        if (scrollViewPort != null)
        {
            previewViewPort?.Init(scrollViewPort);
            scrollViewPort.Init();
            // Subscribed after the list's own Init, so SlotChoose has already released the
            // previously chosen slot when the player's katana changes.
            scrollViewPort.OnSlotChoose -= UpdateWeaponView;
            scrollViewPort.OnSlotChoose += UpdateWeaponView;
        }
    }

    protected override void OnDestroy() => _buttons.Clear();

    protected override void OnActivate()
    {
        _closing = false;
        // This marks the equipped slot as chosen, which raises OnSlotChoose and so equips that
        // katana on the player again.
        scrollViewPort?.UpdateSlots();
        previewViewPort?.OnActivate();
        if (cg != null)
        {
            cg.Alpha = 0f;
            cg.TweenAlpha(1f, appearanceTime);
        }

        ScreenManager.I?.GetControls?.SetActive(false);
    }

    public void CloseShop()
    {
        // Ignores further clicks while the fade runs, so the main menu is loaded once per closing.
        if (_closing)
        {
            return;
        }

        _closing = true;
        var manager = ScreenManager.I;
        manager?.LoadScreen(ScreenType.MainMenu, ScreenLoadType.AboveOther);
        previewViewPort?.HidePreview();
        if (cg != null)
        {
            cg.TweenAlpha(0f, appearanceTime).OnComplete(Closed);
        }
        else
        {
            Closed();
        }
    }

    /// <summary>
    /// The coins are added in the callback handed over here, not by the click itself.
    /// </summary>
    public void BonusSoftButtonOnClick() => AdRequests.Rewarded(AdPlacement.BonusSoftOnShop, AddBounusSoft);

    public void AddBounusSoft()
    {
        var money = MoneyDistributor.I;
        money?.AddMoney(BonusSoft);
        money?.SaveMoney();
    }

    public static void OwnStandartKatana() => KatanaOwnership.OwnStandartKatana();

    private static void UpdateWeaponView(ShopSlot slot) => Player.I?.EquipKatana(slot.Type);

    private void Closed()
    {
        _closing = false;
        SetActive(false, false);
        ScreenManager.I?.GetControls?.SetActive(true);
    }
}
