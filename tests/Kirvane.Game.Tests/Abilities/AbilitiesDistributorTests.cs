/*
 * Checks which abilities the distributor may offer, how taking one is saved, and what the stage
 * end clears. Start installs a fresh preference store, saves the counts taken so far, builds a
 * small catalogue and calls Init, which works out the free patterns from the saved data. A pattern
 * is a set of three ability types, and it drops out once one of its types has nothing left to
 * offer. Tests that change saved state therefore call Init again before they look at
 * FreeShuffleBags or draw offers.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Storage;
using Kirvane.Game.Abilities;
using Kirvane.Game.Abilities.Special;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Platform;
using Kirvane.Game.Tests.Frame;
using Xunit;

namespace Kirvane.Game.Tests.Abilities;

public sealed class AbilitiesDistributorTests
{
    /// <summary>
    /// The two patterns differ in their need for a special weapon; both need an attribute upgrade
    /// and a resource gain. Using up the weapons costs one pattern, while using up the upgrades
    /// costs both.
    /// </summary>
    private static readonly SlotMachineShuffleBag WithSpecial = new() { Types = [AbilityType.SpecialWeapon, AbilityType.AttributeUpgrade, AbilityType.ResourceGain] };
    private static readonly SlotMachineShuffleBag Upgrades = new() { Types = [AbilityType.AttributeUpgrade, AbilityType.AttributeUpgrade, AbilityType.ResourceGain] };

    /// <summary>A distributor over a small catalogue, started on <paramref name="counts"/> (taken so far in the stage).</summary>
    private static (FrameFixture Fixture, AbilitiesDistributor Distributor) Start(params (AbilityId Id, int Count)[] counts)
    {
        // A new store for each start keeps counts and weapons saved by one test out of the next.
        SavedPrefs.Install(new KeyValueStore());
        var state = new AbilitiesState();
        foreach (var (id, count) in counts)
        {
            state.ActivatesCount[(int)id] = count;
        }

        // Must be saved before Init runs below, or the distributor would start from empty counts.
        PrefsSaver.Serialize(state);
        var f = new FrameFixture(_ =>
        {
            var root = new SceneObject("abilities");
            var d = root.AddComponent<AbilitiesDistributor>();
            // The type arrays are cloned so that a change made through the distributor can't reach
            // the static patterns shared by the tests.
            d.shuffleBag.ShuffleBags.Add(new SlotMachineShuffleBag { Types = (AbilityType[])WithSpecial.Types.Clone() });
            d.shuffleBag.ShuffleBags.Add(new SlotMachineShuffleBag { Types = (AbilityType[])Upgrades.Types.Clone() });
            d.abilities.Add(Add<ShurikenWallAbility>(root, AbilityId.ShurikenWall));
            d.abilities.Add(Add<KatanaThrowAbility>(root, AbilityId.KatanaThrowing));
            var shield = Add<ShieldUpAbility>(root, AbilityId.ShieldUp);
            // ShieldUp may be taken twice in a stage, which the Limits cases use to tell one take
            // (still offered) from two (used up).
            shield.maxGainCount = 2;
            d.abilities.Add(shield);
            d.abilities.Add(Add<HealthUpAbility>(root, AbilityId.HealthUp));
            d.abilities.Add(Add<MoneyGainAbility>(root, AbilityId.MoneyGain));
        });
        var distributor = AbilitiesDistributor.I!;
        distributor.Init();
        return (f, distributor);
    }

    /// <summary>
    /// Gives the ability its own child object, named after its id, and sets the id that counts and
    /// look-ups go by.
    /// </summary>
    private static T Add<T>(SceneObject root, AbilityId id)
        where T : Ability, new()
    {
        var a = root.CreateChild(id.ToString()).AddComponent<T>();
        a.id = id;
        return a;
    }

    /// <summary>
    /// With ShieldUp at 2 and HealthUp at 1, no attribute upgrade remains and neither pattern is
    /// free. With just the wall taken, KatanaThrowing still fills the special weapon slot, so both
    /// stay free.
    /// </summary>
    public static TheoryData<(AbilityId, int)[], AbilityId[], int> Limits => new()
    {
        // Taken so far → abilities that can no longer be offered, free patterns
        { [], [], 2 },
        { [(AbilityId.ShieldUp, 1)], [], 2 },
        { [(AbilityId.ShieldUp, 2)], [AbilityId.ShieldUp], 2 },
        { [(AbilityId.ShurikenWall, 1)], [AbilityId.ShurikenWall], 2 },
        { [(AbilityId.ShurikenWall, 1), (AbilityId.KatanaThrowing, 1)], [AbilityId.ShurikenWall, AbilityId.KatanaThrowing], 1 },
        { [(AbilityId.ShieldUp, 2), (AbilityId.HealthUp, 1)], [AbilityId.ShieldUp, AbilityId.HealthUp], 0 },
        { [(AbilityId.MoneyGain, 100000)], [], 2 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void AbilitiesUsedUpInTheStageAreNotOfferedAndTheirTypeDisqualifiesItsPatterns((AbilityId, int)[] taken, AbilityId[] usedUp, int freePatterns)
    {
        var (f, d) = Start(taken);
        using (f)
        {
            Assert.Equal(freePatterns, d.FreeShuffleBags.Count);
            // Offers are random, so 40 draws are checked. With no free pattern there is nothing to
            // draw from, and the loop is skipped.
            for (var draw = 0; draw < 40 && freePatterns > 0; draw++)
            {
                var offer = d.GetRandomAbilities();
                Assert.Equal(3, offer.Count);
                Assert.All(offer, a => Assert.DoesNotContain(a.Id, usedUp));
            }
        }
    }

    [Fact]
    public void OnceASpecialWeaponIsHeldTheOtherOneIsNeverOffered()
    {
        var (f, d) = Start();
        using (f)
        {
            // Activate also saves the weapon as held, which is what rules out KatanaThrowing here.
            // In the Limits case a count of 1 for the wall, without that saved state, leaves the
            // other weapon available.
            d.GetAbility<ShurikenWallAbility>()!.Activate();
            d.Init();
            // The held wall has no upgrades left, so no special weapon remains and its pattern is disqualified.
            Assert.Single(d.FreeShuffleBags);
            for (var draw = 0; draw < 40; draw++)
            {
                Assert.All(d.GetRandomAbilities(), a => Assert.NotEqual(AbilityId.KatanaThrowing, a.Id));
            }
        }
    }

    [Fact]
    public void TakingCountsAndStoresAtOnceAndTheStageEndClearsCountsAndWeapons()
    {
        var (f, d) = Start();
        using (f)
        {
            var shield = d.GetAbility(AbilityId.ShieldUp)!;
            shield.Activate();
            shield.Activate();
            d.GetAbility<ShurikenWallAbility>()!.Activate();
            // Read back from the store without any explicit save, so Activate itself must have
            // written the count, the attribute and the weapon state.
            Assert.Equal(2, PrefsSaver.Deserialize<AbilitiesState>().GetActivateCount(AbilityId.ShieldUp));
            Assert.Equal(2, PrefsSaver.Deserialize<PlayerAttributes>().Shield);
            Assert.True(PrefsSaver.Deserialize<SpecialWeaponAbilityStateData>(SavedKeys.ShurikenWallSpecial).IsActivated);

            // The next scene no longer offers the shield; the campaign's stage end goes through the hook.
            d.Init();
            Assert.DoesNotContain(shield, d.GetRandomAbilities());
            // A static hook, called here directly to stand for the end of a stage; it must remove
            // the counts and also reset the held weapon.
            LevelChanger.ClearAbilitiesState!.Invoke();
            Assert.False(PrefsSaver.HasData<AbilitiesState>());
            Assert.False(PrefsSaver.Deserialize<SpecialWeaponAbilityStateData>(SavedKeys.ShurikenWallSpecial).IsActivated);
            d.Init();
            // Both patterns are free again only if the shield count and the held wall were cleared
            // together.
            Assert.Equal(2, d.FreeShuffleBags.Count);
        }
    }

    /// <summary>
    /// The array grows only when the id asked for lies past its end: two stored counts stay at
    /// length 2 for MoneyGain, which is index 1, but grow to 13 for AdditionalHPLvl2. A longer
    /// array, such as the one of 15, is not cut down.
    /// </summary>
    [Theory]
    // stored counts, id asked → count, length after
    [InlineData(null, AbilityId.AdditionalHPLvl2, 0, 13)]
    [InlineData(new[] { 3, 1 }, AbilityId.MoneyGain, 1, 2)]
    [InlineData(new[] { 3, 1 }, AbilityId.AdditionalHPLvl2, 0, 13)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 9 }, (AbilityId)14, 9, 15)]
    public void AStoredStateFromFewerIdsIsExtendedAndKeepsItsCounts(int[]? stored, AbilityId id, int count, int length)
    {
        var state = new AbilitiesState { ActivatesCount = stored! };
        Assert.Equal(count, state.GetActivateCount(id));
        Assert.Equal(length, state.ActivatesCount.Length);
        if (stored is { Length: > 0 })
        {
            Assert.Equal(stored[0], state.ActivatesCount[0]);
        }
    }

    /// <summary>
    /// The sum is clamped at both ends: 3 + 2 = 5 becomes the base of 3, and -4 + 1 = -3 becomes 0.
    /// </summary>
    [Theory]
    // base health, stored health, up → stored after
    [InlineData(3, 2, 1, 3)]
    [InlineData(3, 3, 2, 3)]
    [InlineData(3, -4, 1, 0)]
    public void HealthUpStaysWithinZeroAndTheBaseHealth(int baseHealth, int stored, int up, int expected)
    {
        var (f, d) = Start();
        using (f)
        {
            d.playerSettings.BaseAttributes.Health = baseHealth;
            PrefsSaver.Serialize(new PlayerAttributes { Health = stored, Speed = 4f });
            var health = (HealthUpAbility)d.GetAbility(AbilityId.HealthUp)!;
            health.upValue = up;
            health.Activate();
            Assert.Equal(expected, PrefsSaver.Deserialize<PlayerAttributes>().Health);
        }
    }

    [Fact]
    public void SpeedUpAddsItsShareOfTheBaseSpeedAndSaysSo()
    {
        var (f, d) = Start();
        using (f)
        {
            d.playerSettings.BaseAttributes.Speed = 4f;
            var speed = new SceneObject("speed").AddComponent<SpeedUpAbility>();
            speed.multiplier = 1.25f;
            // This ability is not in the distributor's catalogue, so the test calls Init itself
            // before reading the card text.
            speed.Init();
            Assert.Equal("+25%", speed.CardSettings.ShortDescription);
            PrefsSaver.Serialize(new PlayerAttributes { Health = 3, Speed = 4f });
            speed.Activate();
            speed.Activate();
            // Each take adds a quarter of the base speed, 4 × 0.25 = 1, so two give 4 + 1 + 1 = 6.
            // Multiplying the current speed each time would give 6.25.
            Assert.Equal(6f, PrefsSaver.Deserialize<PlayerAttributes>().Speed, 4);
        }
    }
}
