/*
 * Builds one object tree: a root that carries the distributor, with a child object per ability.
 * Build creates the root, sets the distributor's bag and base attributes, then appends the
 * abilities one after another to its list. The small factory methods fill in the values of one
 * kind of ability and all go through Add, which makes the child and its card; they return the
 * ability without registering it, so Build has to do that. Nothing is kept between calls except
 * the colours: each Build makes a new tree and a new bag.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Content.Icons;
using Kirvane.Game.Abilities;
using Kirvane.Game.Abilities.Special;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Content.Abilities;

/// <summary>
/// Every ability of the game with its card and values, the patterns offers are drawn from and the per-stage
/// limits. Every level and the trader's room hold the same list, so counts and ownership mean the same everywhere.
/// </summary>
public static class AbilityCatalogue
{
    // Card colours: warm for the body, cool for protection, gold for money, steel-violet for the special weapons.
    private static readonly Color SpecialMain = Color.Hex("#3A2E5C");
    /// <summary>
    /// Add puts a Main colour into MainBgColor and its Top partner into AdditionalBgColor, so the
    /// two of a pair are changed together.
    /// </summary>
    private static readonly Color SpecialTop = Color.Hex("#8C6FE0");
    private static readonly Color BodyMain = Color.Hex("#6B2230");
    private static readonly Color BodyTop = Color.Hex("#E8507A");
    private static readonly Color GuardMain = Color.Hex("#1F3B6E");
    private static readonly Color GuardTop = Color.Hex("#5C9BF0");
    /// <summary>
    /// Shared by the speed and evade cards, so a change here recolours both kinds.
    /// </summary>
    private static readonly Color SwiftMain = Color.Hex("#23523A");
    private static readonly Color SwiftTop = Color.Hex("#6CC98A");
    private static readonly Color GoldMain = Color.Hex("#6E4A12");
    private static readonly Color GoldTop = Color.Hex("#FFD23F");

    /// <summary>The authored patterns: a special weapon is offered until both are owned.</summary>
    public static AbilitiesShuffleBag ShuffleBag() => new()
    {
        ShuffleBags =
        {
            new SlotMachineShuffleBag { Types = [AbilityType.SpecialWeapon, AbilityType.AttributeUpgrade, AbilityType.ResourceGain] },
            new SlotMachineShuffleBag { Types = [AbilityType.SpecialWeapon, AbilityType.AttributeUpgrade, AbilityType.AttributeUpgrade] },
            new SlotMachineShuffleBag { Types = [AbilityType.AttributeUpgrade, AbilityType.AttributeUpgrade, AbilityType.ResourceGain] },
        },
    };

    /// <summary>
    /// The distributor with every ability as a child of <paramref name="parent"/>. The special-weapon abilities
    /// get the scene's weapons when there are any (levels); in the trader's room they only count and store.
    /// </summary>
    public static AbilitiesDistributor Build(Transform? parent, PlayerAttributes baseAttributes, KatanаThrowSpecial? katanaThrow = null, ShurikenWallSpecial? shurikenWall = null)
    {
        var root = new SceneObject("AbilitiesDistributor");
        if (parent != null)
        {
            root.Transform.SetParent(parent, false);
        }

        var distributor = root.AddComponent<AbilitiesDistributor>();
        distributor.shuffleBag = ShuffleBag();
        // Stores what Copy() returns instead of the caller's own reference.
        distributor.playerSettings.BaseAttributes = baseAttributes.Copy();
        // Being a child of the root does not put an ability in this list. A new ability needs its
        // own list.Add below, or the distributor's list lacks it.
        var list = distributor.abilities;

        var shuriken = Add<ShurikenWallAbility>(root, AbilityId.ShurikenWall, "Shuriken Wall", IconKind.ShurikenWall, 1, SpecialMain, SpecialTop);
        shuriken.specialWeapon = shurikenWall;
        // Set only after Add has returned, because Add assigns the CardSettings object this line
        // writes to.
        shuriken.CardSettings.ShortDescription = "Fans out";
        list.Add(shuriken);
        list.Add(MoneyGain(root, AbilityId.MoneyGain, 1, 50));
        var speed = Add<SpeedUpAbility>(root, AbilityId.SpeedUp, "Swift Feet", IconKind.SpeedUp, 1, SwiftMain, SwiftTop);
        speed.multiplier = 1.15f;
        speed.maxGainCount = 2;
        list.Add(speed);
        // The numbers are level, value and maximum gain count: here level 1 gives 1 with a maximum
        // of 2, while the level 2 entry further down gives 2 with a maximum of 1. All three are
        // ints, so swapped arguments still compile.
        list.Add(Shield(root, AbilityId.ShieldUp, 1, 1, 2));
        list.Add(Health(root, AbilityId.HealthUp, 1, 1, 1));
        var katana = Add<KatanaThrowAbility>(root, AbilityId.KatanaThrowing, "Katana Throw", IconKind.KatanaThrowing, 1, SpecialMain, SpecialTop);
        katana.specialWeapon = katanaThrow;
        katana.CardSettings.ShortDescription = "Comes back";
        list.Add(katana);
        list.Add(MoneyGain(root, AbilityId.MoneyGainLvl2, 2, 120));
        list.Add(Shield(root, AbilityId.ShieldUpLvl2, 2, 2, 1));
        list.Add(Health(root, AbilityId.HealthUpLvl2, 2, 2, 1));
        list.Add(Evade(root, AbilityId.EvadeUp, 1, 0.1f, 2));
        list.Add(Evade(root, AbilityId.EvadeUpLvl2, 2, 0.2f, 1));
        list.Add(ExtraLife(root, AbilityId.AdditionalHP, 1, 1, 1));
        list.Add(ExtraLife(root, AbilityId.AdditionalHPLvl2, 2, 2, 1));
        return distributor;
    }

    /// <summary>
    /// Sets no maxGainCount, unlike the other factory methods, so money abilities keep whatever the
    /// component starts with.
    /// </summary>
    private static Ability MoneyGain(SceneObject root, AbilityId id, int level, int coins)
    {
        var a = Add<MoneyGainAbility>(root, id, level >= 2 ? "Heavy Purse" : "Purse", IconKind.MoneyGain, level, GoldMain, GoldTop);
        a.gainCount = coins;
        return a;
    }

    private static Ability Shield(SceneObject root, AbilityId id, int level, int value, int max)
    {
        var a = Add<ShieldUpAbility>(root, id, level >= 2 ? "Iron Guard" : "Guard", IconKind.ShieldUp, level, GuardMain, GuardTop);
        a.upValue = value;
        a.maxGainCount = max;
        return a;
    }

    private static Ability Health(SceneObject root, AbilityId id, int level, int value, int max)
    {
        var a = Add<HealthUpAbility>(root, id, level >= 2 ? "Deep Breath" : "Breath", IconKind.HealthUp, level, BodyMain, BodyTop);
        a.upValue = value;
        a.maxGainCount = max;
        return a;
    }

    /// <summary>
    /// The chance is a fraction, not a percentage: 0.1f at level 1 and 0.2f at level 2.
    /// </summary>
    private static Ability Evade(SceneObject root, AbilityId id, int level, float chance, int max)
    {
        var a = Add<EvadeUpAbility>(root, id, level >= 2 ? "Shadow Step" : "Sidestep", IconKind.EvadeUp, level, SwiftMain, SwiftTop);
        a.evadeChance = chance;
        a.maxGainCount = max;
        return a;
    }

    /// <summary>
    /// Looks like Health and shares its colours, but fills hpCount where Health fills upValue.
    /// </summary>
    private static Ability ExtraLife(SceneObject root, AbilityId id, int level, int hp, int max)
    {
        var a = Add<AdditionalHPUpAbility>(root, id, level >= 2 ? "Second Wind" : "Spare Life", IconKind.AdditionalHP, level, BodyMain, BodyTop);
        a.hpCount = hp;
        a.maxGainCount = max;
        return a;
    }

    /// <summary>
    /// The level only selects the sprite path here, as it only selects the title in the callers; it
    /// is not stored on the ability. What sets the tiers apart in play is therefore the id and the
    /// values passed beside it, which must be kept in step with the level by hand.
    /// </summary>
    private static T Add<T>(SceneObject root, AbilityId id, string title, IconKind icon, int level, Color main, Color top)
        where T : Ability, new()
    {
        // The id also names the child object, so renaming an AbilityId member renames the object
        // too. The id and card are assigned after AddComponent returns, so code that runs inside
        // that call cannot see them yet.
        var a = root.CreateChild(id.ToString()).AddComponent<T>();
        a.id = id;
        a.CardSettings = new AbilityCardSettings
        {
            Title = title,
            MainImage = Sprite.FromAsset(IconLibrary.SpritePath(icon, level)),
            ColorSettings = new AbilityCardColorSettings { MainBgColor = main, AdditionalBgColor = top },
        };
        return a;
    }
}
