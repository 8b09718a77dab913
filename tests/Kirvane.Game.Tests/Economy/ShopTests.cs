/*
 * Drives the shop list through its slots' click handlers and checks slot states, money and what is
 * saved. OpenShop first makes the standard skin owned, then fills and refreshes the list, so
 * stored records a test wants considered must be written before it. States gives the slot states
 * in catalogue order, and the fixture's Reopened and StoredMoney show what would survive a
 * restart.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Economy;
using Kirvane.Game.Economy.Shop;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Xunit;

namespace Kirvane.Game.Tests.Economy;

public sealed class ShopTests
{
    /// <summary>A shop list with one slot per catalogue skin, opened as the shop screen opens it.</summary>
    private static ShopScrollViewPort OpenShop()
    {
        var template = new SceneObject("slot").AddComponent<ShopSlot>();
        // The template is switched off because it serves only as the slotPrefab for the list and
        // is not itself an entry.
        template.GameObject.SetActive(false);
        var list = new SceneObject("list").AddComponent<ShopScrollViewPort>();
        list.slotPrefab = template;
        ShopScreen.OwnStandartKatana();
        list.Init();
        list.UpdateSlots();
        return list;
    }

    /// <summary>
    /// Positions follow the catalogue: Standart, Acid, Blood, Fire, Ice. The expected arrays below
    /// depend on that order.
    /// </summary>
    private static ShopSlotState[] States(ShopScrollViewPort list) => list.slots.Select(static s => s.state.V).ToArray();

    [Fact]
    public void OnFirstLaunchTheStandardSkinIsOwnedAndEquipped()
    {
        using var f = new EconomyFixture(0);
        var list = OpenShop();
        Assert.Equal([KatanaType.Standart, KatanaType.Acid, KatanaType.Blood, KatanaType.Fire, KatanaType.Ice], list.slots.Select(s => s.Type));
        Assert.Equal([ShopSlotState.Choosen, ShopSlotState.Free, ShopSlotState.Free, ShopSlotState.Free, ShopSlotState.Free], States(list));
        Assert.Equal(KatanaType.Standart, KatanaOwnership.ReadEquipped());
    }

    [Fact]
    public void BuyingEquipsStoresAndPaysAndTheOldSkinIsOwnedAgain()
    {
        using var f = new EconomyFixture(350);
        var list = OpenShop();
        var chosen = new List<KatanaType>();
        list.OnSlotChoose += s => chosen.Add(s.Type);

        // Acid costs 300, so 350 leaves 50. Buying also equips, which moves Choosen from the
        // standard skin to Acid.
        list.FindSlot(KatanaType.Acid)!.BuyClick();
        Assert.Equal([ShopSlotState.Owned, ShopSlotState.Choosen, ShopSlotState.Free, ShopSlotState.Free, ShopSlotState.Free], States(list));
        Assert.Equal(50, f.Money.GetMoney);
        Assert.Equal(50, f.StoredMoney()); // kept even if the game is killed now
        Assert.Equal(KatanaType.Acid, f.Reopened(KatanaOwnership.ReadEquipped));
        // The bought skin is stored as Owned although its slot shows Choosen; which skin is
        // equipped is read separately, through ReadEquipped.
        Assert.Equal(ShopSlotState.Owned, f.Reopened(() => KatanaOwnership.ReadState(KatanaType.Acid)));
        Assert.Equal([KatanaType.Acid], chosen);
        // Purchases in the shop raise the same counter as purchases from reward cards.
        Assert.Equal(1, Counters.Get(EquipmentReward.BoughtCounter));

        // Equipping the standard skin again leaves exactly one chosen.
        list.FindSlot(KatanaType.Standart)!.SelectSlotClick();
        Assert.Equal([ShopSlotState.Choosen, ShopSlotState.Owned, ShopSlotState.Free, ShopSlotState.Free, ShopSlotState.Free], States(list));
        Assert.Equal(KatanaType.Standart, f.Reopened(KatanaOwnership.ReadEquipped));
    }

    [Fact]
    public void TooLittleMoneyBuysNothingAndLookingAtALockedSkinEquipsNothing()
    {
        // One short of Acid's price of 300.
        using var f = new EconomyFixture(299);
        var list = OpenShop();
        // Sorted by key so that the two snapshots can be compared by position; a refused purchase
        // must leave each stored text as it was.
        var stored = f.Store.Keys.OrderBy(static k => k).Select(k => f.Store.GetString(k)).ToArray();

        list.FindSlot(KatanaType.Acid)!.BuyClick();
        Assert.Equal(299, f.Money.GetMoney);
        Assert.Equal(stored, f.Store.Keys.OrderBy(static k => k).Select(k => f.Store.GetString(k)).ToArray());

        list.FindSlot(KatanaType.Fire)!.SelectSlotClick();
        list.FindSlot(KatanaType.Ice)!.SelectSlotClick();
        // Only the skin looked at last stays Selected, so Fire is back to Free once Ice is
        // clicked. The equipped standard skin keeps Choosen throughout.
        Assert.Equal([ShopSlotState.Choosen, ShopSlotState.Free, ShopSlotState.Free, ShopSlotState.Free, ShopSlotState.Selected], States(list));
        Assert.Equal(KatanaType.Standart, KatanaOwnership.ReadEquipped());
    }

    [Fact]
    public void TheCoinBonusIsStoredAtOnce()
    {
        using var f = new EconomyFixture(5);
        var shop = new SceneObject("shop").AddComponent<ShopScreen>();
        // Adds 200 to the 5 and saves it without a separate call to SaveMoney.
        shop.AddBounusSoft();
        Assert.Equal(205, f.StoredMoney());
    }

    [Fact]
    public void FaultyStoredSkinsFallBackToTheStandardKatanaWithOneLineEach()
    {
        using var f = new EconomyFixture(0);
        // Three faults are stored before the shop opens: Selected, which is not accepted as a
        // saved state, a state number that is rejected, and an equipped skin without ownership.
        // The slots must still come up as on a first launch.
        PrefsSaver.Serialize(new KatanaSaveData { Type = KatanaType.Fire, State = ShopSlotState.Selected }, nameof(KatanaType.Fire));
        PrefsSaver.Serialize(new KatanaSaveData { Type = KatanaType.Ice, State = (ShopSlotState)42 }, nameof(KatanaType.Ice));
        PrefsSaver.Serialize(KatanaType.Blood); // equipped but never bought

        var list = OpenShop();
        Assert.Equal([ShopSlotState.Choosen, ShopSlotState.Free, ShopSlotState.Free, ShopSlotState.Free, ShopSlotState.Free], States(list));
        Assert.Contains(f.Problems, static m => m.Contains("Blood is not owned", StringComparison.Ordinal));
        Assert.Contains(f.Problems, static m => m.Contains("Fire is Selected", StringComparison.Ordinal));
        // Either wording is accepted for Ice, but exactly one logged line may match, so the same
        // fault must not be reported twice.
        Assert.Single(f.Problems, static m => m.Contains("KatanaSaveDataIce", StringComparison.Ordinal) || m.Contains("Ice is 42", StringComparison.Ordinal));

        // Cleared so that Single counts only the message caused by the unknown equipped skin
        // below.
        f.Problems.Clear();
        PrefsSaver.Serialize((KatanaType)77);
        Assert.Equal(KatanaType.Standart, KatanaOwnership.ReadEquipped());
        Assert.Single(f.Problems);
        Assert.Equal(0, f.Money.GetMoney); // nothing else lost
    }
}
