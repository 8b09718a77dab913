/*
 * Holds the state of one skin and turns clicks into state changes. Every write to state goes
 * through StateListener, which informs the list, stores the equipped type and updates the view,
 * while saveData keeps just what is stored. Choosen and Selected are therefore display states laid
 * over saveData, and UpdateState drops them. Init must run before the buttons do anything.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Reactive;
using Kirvane.Game.Player.Katanas;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Economy.Shop;

/// <summary>
/// One skin in the shop list. Its shown state follows the stored one, except that the equipped skin shows as
/// chosen and a looked-at locked skin as selected.
/// </summary>
public sealed class ShopSlot : Behaviour
{
    public SlotViewChanger view = new();
    public UniversalButton? selectButton;
    public UniversalButton? buyButton;
    public ReactiveEnum<ShopSlotState> state = new(ShopSlotState.Free);
    public KatanaData? katana;

    private ShopScrollViewPort? scrollViewPort;
    private ShopSlotState saveData = ShopSlotState.Free;
    private readonly ButtonWiring _buttons = new();

    public KatanaType Type => katana?.Type ?? KatanaType.Standart;

    public int Price => katana?.ShopInfo.Price ?? 0;

    /// <summary>The stored state (not owned or owned).</summary>
    public ShopSlotState StoredState => saveData;

    public void Init(KatanaData data, ShopScrollViewPort list)
    {
        katana = data;
        scrollViewPort = list;
        view.FillView(data);
        _buttons.Clear();
        _buttons.On(selectButton, SelectSlotClick).On(buyButton, BuyClick);
        // A fresh value starts without earlier listeners, so a repeated Init does not make
        // StateListener run twice per change.
        state = new ReactiveEnum<ShopSlotState>(ShopSlotState.Free);
        state.AddListener(StateListener);
        ReadState();
    }

    protected override void OnDestroy() => _buttons.Clear();

    public void ReadState()
    {
        saveData = KatanaOwnership.ReadState(Type);
        state.V = saveData;
    }

    public void UpdateState() => state.V = saveData;

    public void SaveState(ShopSlotState s)
    {
        // Anything but Owned is stored as Free, so Selected and Choosen never reach the stored
        // state from here.
        saveData = s == ShopSlotState.Owned ? ShopSlotState.Owned : ShopSlotState.Free;
        KatanaOwnership.SaveState(Type, saveData);
    }

    public void SelectSlotClick()
    {
        // A slot already selected or chosen keeps its state, but the preview is still raised and
        // plays again.
        switch (state.V)
        {
            case ShopSlotState.Owned:
                state.V = ShopSlotState.Choosen;
                break;
            case ShopSlotState.Free:
                state.V = ShopSlotState.Selected;
                break;
        }

        scrollViewPort?.RaisePreviewChange(this);
    }

    public void BuyClick()
    {
        var money = MoneyDistributor.I;
        if (katana == null || saveData == ShopSlotState.Owned || money == null || !money.IsBuyAvailable(Price))
        {
            return;
        }

        // Setting Choosen already equips the skin and stores it as equipped through StateListener.
        // Saving Owned next matters, because UpdateState would otherwise turn the slot back to
        // Free.
        state.V = ShopSlotState.Choosen;
        SaveState(ShopSlotState.Owned);
        var owned = KatanasData.Catalogue.ownedKatanas;
        if (!owned.Contains(Type))
        {
            owned.Add(Type);
        }

        scrollViewPort?.RaisePreviewChange(this);
        money.RemoveMoney(Price);
        Counters.Add(EquipmentReward.BoughtCounter);
    }

    private void StateListener(ShopSlotState s)
    {
        switch (s)
        {
            case ShopSlotState.Choosen:
                scrollViewPort?.RaiseSlotChoose(this);
                // Without data Type falls back to Standart, which must not be stored as the
                // equipped katana.
                if (katana != null)
                {
                    KatanaOwnership.StoreEquipped(Type);
                }

                break;
            case ShopSlotState.Selected:
                scrollViewPort?.RaiseSlotSelected(this);
                break;
        }

        view.ChangeView(s);
    }
}
