/*
 * Builds one slot per catalogue entry and passes events between the slots, the preview and the
 * screen. A slot changes its own state and reports it through the Raise methods; SlotSelect and
 * SlotChoose then put the other slots right. Init must run first, and UpdateSlots then restores
 * the stored states at each opening.
 */
using Kirvane.Engine.Core;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Player.Katanas;

namespace Kirvane.Game.Economy.Shop;

/// <summary>The scrolling list of every skin of the catalogue; it keeps at most one slot selected and exactly one chosen.</summary>
public sealed class ShopScrollViewPort : Behaviour
{
    public ShopSlot? slotPrefab;
    public Transform? slotsContainer;
    public List<ShopSlot> slots = new();

    /// <summary>
    /// The events start with an empty handler, so they can be raised without a null check even when
    /// nobody listens.
    /// </summary>
    public event Action<ShopSlot> OnPreviewChange = static _ => { };

    public event Action<ShopSlot> OnSlotSelected = static _ => { };

    public event Action<ShopSlot> OnSlotChoose = static _ => { };

    public void Init()
    {
        // The catalogue is read on its own, so the list needs no data distributor; only a slot template.
        if (slotPrefab == null)
        {
            return;
        }

        // The list's handlers stay off until all slots exist, so state changes during setup do not
        // make half-built slots update each other.
        OnSlotSelected -= SlotSelect;
        OnSlotChoose -= SlotChoose;
        var catalogue = KatanasData.Catalogue;
        foreach (var type in Enum.GetValues<KatanaType>())
        {
            var data = catalogue.Get(type);
            if (data == null)
            {
                continue;
            }

            var slot = SceneObject.Instantiate(slotPrefab, slotsContainer ?? Transform);
            slot.GameObject.SetActive(true);
            slot.Init(data, this);
            slots.Add(slot);
            // Keeps the catalogue's owned list in step with the stored states, without adding a
            // type twice.
            if (slot.state.V is ShopSlotState.Owned or ShopSlotState.Choosen && !catalogue.ownedKatanas.Contains(type))
            {
                catalogue.ownedKatanas.Add(type);
            }
        }

        OnSlotSelected += SlotSelect;
        OnSlotChoose += SlotChoose;
    }

    /// <summary>Each time the shop opens: the stored states again, the equipped skin chosen and previewed.</summary>
    public void UpdateSlots()
    {
        var equipped = KatanaOwnership.ReadEquipped();
        ShopSlot? chosen = null;
        for (var i = 0; i < slots.Count; i++)
        {
            slots[i].ReadState();
            if (slots[i].Type == equipped)
            {
                chosen = slots[i];
            }
        }

        // Falls back to the standard katana when the equipped type has no slot. If that has none
        // either, nothing is chosen or previewed.
        chosen ??= FindSlot(KatanaType.Standart);
        if (chosen != null)
        {
            chosen.state.V = ShopSlotState.Choosen;
            // Setting the state raises OnSlotChoose but not a preview change, so the preview is
            // asked for separately.
            OnPreviewChange(chosen);
        }
    }

    public ShopSlot? FindSlot(KatanaType type)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].Type == type)
            {
                return slots[i];
            }
        }

        return null;
    }

    public void SlotSelect(ShopSlot selectedSlot)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            // Looking at a locked skin does not unequip anything. With A chosen and B selected,
            // selecting C returns B to its stored state and leaves A chosen.
            if (!ReferenceEquals(s, selectedSlot) && s.state.V != ShopSlotState.Choosen)
            {
                s.UpdateState();
            }
        }
    }

    public void SlotChoose(ShopSlot selectedSlot)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (ReferenceEquals(s, selectedSlot))
            {
                continue;
            }

            if (s.state.V == ShopSlotState.Choosen)
            {
                // Owned raises no list event in the slot's listener, so this loop does not call
                // itself again.
                s.state.V = ShopSlotState.Owned;
            }
            else
            {
                s.UpdateState();
            }
        }
    }

    internal void RaisePreviewChange(ShopSlot slot) => OnPreviewChange(slot);

    internal void RaiseSlotSelected(ShopSlot slot) => OnSlotSelected(slot);

    internal void RaiseSlotChoose(ShopSlot slot) => OnSlotChoose(slot);
}
