using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Utils;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Player;

namespace Kirvane.Game.Abilities;

/// <summary>
/// Builds the trader's offers from the authored patterns and counts what was taken in the stage. The lists of
/// what may still be offered are fixed at <see cref="Init"/> for the life of the scene.
/// </summary>
public sealed class AbilitiesDistributor : Singleton<AbilitiesDistributor>
{
    public AbilitiesShuffleBag shuffleBag = new();

    /// <summary>Every ability of the game; the order breaks ties (<see cref="GetAbility(AbilityId)"/>).</summary>
    public List<Ability> abilities = new();

    /// <summary>The player's authored starting values, for scenes without a player (the trader's room).</summary>
    public PlayerSettings playerSettings = new();

    private readonly Dictionary<AbilityType, List<Ability>> _abilitiesByType = new();
    private readonly List<SlotMachineShuffleBag> _freeShuffleBags = new();
    private AbilitiesState _abilitiesState = new();
    private bool _initialised;

    public IReadOnlyList<SlotMachineShuffleBag> FreeShuffleBags => _freeShuffleBags;

    public AbilitiesState State => _abilitiesState;

    public override void Init()
    {
        for (var i = 0; i < abilities.Count; i++)
        {
            var ability = abilities[i];
            if (ability == null)
            {
                continue;
            }

            ability.Init();
            if (!_initialised)
            {
                ability.OnActivate += RegisterAbilityActivating;
            }
        }

        _initialised = true;
        _abilitiesState = PrefsSaver.Deserialize<AbilitiesState>();
        _abilitiesByType.Clear();
        // The player carries one special weapon (a second one would never be registered): once one is held, only
        // its own upgrades are offered, never the other weapon.
        Ability? heldWeapon = null;
        for (var i = 0; i < abilities.Count; i++)
        {
            if (abilities[i] is { IsHeldSpecialWeapon: true } held)
            {
                heldWeapon = held;
                break;
            }
        }

        var exhausted = new List<AbilityType>();
        foreach (var type in (ReadOnlySpan<AbilityType>)[AbilityType.SpecialWeapon, AbilityType.AttributeUpgrade, AbilityType.ResourceGain])
        {
            var list = new List<Ability>();
            for (var i = 0; i < abilities.Count; i++)
            {
                var a = abilities[i];
                if (a != null && a.GetAbilityType() == type && _abilitiesState.GetActivateCount(a.Id) < a.GetMaxGainCount()
                    && (type != AbilityType.SpecialWeapon || heldWeapon == null || a == heldWeapon))
                {
                    list.Add(a);
                }
            }

            _abilitiesByType[type] = list;
            if (list.Count == 0)
            {
                exhausted.Add(type);
            }
        }

        _freeShuffleBags.Clear();
        foreach (var bag in shuffleBag.ShuffleBags)
        {
            if (bag != null && !bag.Contains(exhausted))
            {
                _freeShuffleBags.Add(bag);
            }
        }

        LevelChanger.ClearAbilitiesState = ClearAbilitiesState;
    }

    /// <summary>
    /// One offer, in slot order. With no free pattern left (the authored patterns should never allow it) the
    /// offer is drawn from whatever can still be offered, so the trader never shows empty machines.
    /// </summary>
    public List<Ability> GetRandomAbilities()
    {
        var offer = new List<Ability>();
        if (_freeShuffleBags.Count == 0)
        {
            Log.Warning("AbilitiesDistributor: no shuffle bag is free; the offer is drawn from every ability left");
            var left = new List<Ability>();
            foreach (var list in _abilitiesByType.Values)
            {
                left.AddRange(list);
            }

            if (left.Count == 0)
            {
                left.AddRange(abilities);
            }

            for (var i = 0; i < 3 && left.Count > 0; i++)
            {
                offer.Add(left.GetRandom());
            }

            return offer;
        }

        var bag = _freeShuffleBags.GetRandom();
        bag.Types.Shuffle();
        foreach (var type in bag.Types)
        {
            Log.Info($"AbilitiesDistributor: slot of type {type}");
            if (_abilitiesByType.TryGetValue(type, out var list) && list.Count > 0)
            {
                offer.Add(list.GetRandom());
            }
        }

        return offer;
    }

    /// <summary>Any ability, uniformly (the spinning cards of a reel).</summary>
    public Ability? GetRandomAbility() => abilities.Count == 0 ? null : abilities[Rng.Range(0, abilities.Count)];

    public Ability? GetAbility(AbilityId abilityId)
    {
        for (var i = 0; i < abilities.Count; i++)
        {
            if (abilities[i] != null && abilities[i].Id == abilityId)
            {
                return abilities[i];
            }
        }

        return null;
    }

    public T? GetAbility<T>()
        where T : Ability
    {
        for (var i = 0; i < abilities.Count; i++)
        {
            if (abilities[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The stage is over: the counts and every ability's own state go.</summary>
    public void ClearAbilitiesState()
    {
        PrefsSaver.ClearData<AbilitiesState>();
        _abilitiesState = new AbilitiesState();
        for (var i = 0; i < abilities.Count; i++)
        {
            abilities[i]?.ClearState();
        }
    }

    protected override void OnDestroy()
    {
        if (LevelChanger.ClearAbilitiesState == ClearAbilitiesState)
        {
            LevelChanger.ClearAbilitiesState = null;
        }

        base.OnDestroy();
    }

    private void RegisterAbilityActivating(Ability ability)
    {
        _abilitiesState.AddActivate(ability.Id);
        PrefsSaver.Serialize(_abilitiesState);
    }
}
