/*
 * Runs the trader's offer as a small state machine whose phase and slots live in State and are
 * saved on each change. Init loads or draws the offer and sets the machines up, then OnActivate
 * spins them if that has not happened yet. Clicks go through OnChoosing to ChooseAbility, directly
 * or after an ad, and Continue ends the visit. Slot i of State belongs to slotMachines[i]
 * throughout, so the two arrays must have equal length.
 */
using System.Collections;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Abilities;
using Kirvane.Game.Ads;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Persistence.Saving;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Ui.AbilityChoosing;

/// <summary>
/// The trader's slot machines: the reels spin and stop on the offer, the first ability is free, every other
/// one costs a rewarded ad, one re-roll (for an ad) is possible before the first pick. Every step is stored at
/// once, so a player who leaves and comes back finds the same offer in the same phase.
/// </summary>
public sealed class AbilityChoosingScreen : Screen
{
    public SlotMachine[] slotMachines = [];

    /// <summary>The order in which the machines bounce to draw the eye.</summary>
    public SlotMachine[] bounceSequence = [];

    public UniversalButton? rerollButton;
    public UniversalButton? continueButton;
    public ObjectAnimation? bouncer;
    public ObjectAnimation? alphaChanger;

    /// <summary>
    /// Keeps a repeated Init from subscribing the two buttons again, which would run their handlers
    /// twice per click.
    /// </summary>
    private bool _wired;
    /// <summary>
    /// True while ShowReroll is subscribed to the last machine's reel.
    /// </summary>
    private bool _rerollOnLastReel;
    private bool _continued;
    private Coroutine? _bounceRoutine;

    public AbilityChoosingScreenState State { get; private set; } = new();

    public override void Init()
    {
        State = LoadState();
        InitSlotMachines();
        if (!_wired)
        {
            _wired = true;
            if (rerollButton != null)
            {
                rerollButton.OnClick += RerollButtonOnClick;
            }

            if (continueButton != null)
            {
                continueButton.OnClick += Continue;
            }
        }

        // For an offer not spun yet, the re-roll button waits for the last reel to stop.
        if (State.RollingState == AbilityRollingState.NotRolled && slotMachines.Length > 0)
        {
            SubscribeRerollToLastReel(true);
        }

        SetButton(continueButton, State.RollingState == AbilityRollingState.AnyObtained);
        // After a re-roll or a pick the button stays hidden; for the two earlier phases OnActivate
        // decides.
        if (State.RollingState is not (AbilityRollingState.NotRolled or AbilityRollingState.Rolled))
        {
            SetButton(rerollButton, false);
        }
    }

    protected override void OnActivate()
    {
        bouncer?.Play(null);
        alphaChanger?.Play(null);
        if (GameObject.ActiveInHierarchy)
        {
            // The old loop is stopped first, otherwise a second activation would leave two loops
            // bouncing the machines.
            if (_bounceRoutine != null)
            {
                StopCoroutine(_bounceRoutine);
            }

            _bounceRoutine = StartCoroutine(BounceSequence());
        }

        // Reads the phase before the spin below changes it: an offer restored as Rolled shows the
        // button at once, while a NotRolled one hides it until ShowReroll runs.
        SetButton(rerollButton, State.RollingState == AbilityRollingState.Rolled);
        if (State.RollingState == AbilityRollingState.NotRolled)
        {
            RunSlotMachines();
            // Saved as the spin starts, not when it ends. A player who leaves mid-spin returns to
            // Rolled, where InitSlotMachines sets the same abilities without spinning again.
            State.RollingState = AbilityRollingState.Rolled;
            StoreState();
        }
    }

    /// <summary>The one re-roll, for a rewarded ad.</summary>
    public void RerollButtonOnClick() => AdRequests.Rewarded(AdPlacement.RerollItemsOnMerchant, Reroll);

    public void Reroll()
    {
        if (State.RollingState is not (AbilityRollingState.NotRolled or AbilityRollingState.Rolled))
        {
            // Only before the first pick and only once; a late reward changes nothing.
            return;
        }

        GenerateNewState();
        SubscribeRerollToLastReel(false);
        SetButton(rerollButton, false);
        // Must come after GenerateNewState, which replaces State with one that is not spun yet;
        // set earlier, the phase would be lost and another re-roll allowed.
        State.RollingState = AbilityRollingState.Rerolled;
        StoreState();
        RunSlotMachines();
    }

    public void OnChoosing(SlotMachine machine)
    {
        if (!machine.IsActive || machine.IsRolling)
        {
            return;
        }

        // Until something has been taken the pick is free; from then on the choice is made in the
        // ad's reward callback.
        if (State.RollingState != AbilityRollingState.AnyObtained)
        {
            ChooseAbility(machine);
            return;
        }

        AdRequests.Rewarded(AdPlacement.BonusItemsOnMerchant, () => ChooseAbility(machine));
    }

    public void ChooseAbility(SlotMachine machine)
    {
        // Checked again although OnChoosing has done so, because the reward callback may run
        // later, when the machine is no longer active.
        if (!machine.IsActive || machine.CorrectAbility == null)
        {
            return;
        }

        Log.Info("ChooseAbility");
        machine.CorrectAbility.Activate();
        // Read before the phase is overwritten below. The first pick turns the remaining machines
        // from free choice to ad buttons; later picks find them switched already.
        var first = State.RollingState != AbilityRollingState.AnyObtained;
        for (var i = 0; i < slotMachines.Length; i++)
        {
            var m = slotMachines[i];
            if (m == machine)
            {
                m.SetInactive();
                State.SlotMachineStates[i].IsAbilityObtained = true;
            }
            else if (first)
            {
                m.SetAdsButtonActive(!State.SlotMachineStates[i].IsAbilityObtained);
                m.SetChooseButtonActive(false);
            }
        }

        if (first)
        {
            SetButton(continueButton, true);
        }

        State.RollingState = AbilityRollingState.AnyObtained;
        // Has to precede the Continue call below, which clears the record; saving afterwards would
        // bring the finished offer back.
        StoreState();
        SetButton(rerollButton, false);
        // With three machines, two obtained slots leave this false and the screen open; the third
        // makes it true and leaves without a press of the continue button.
        var all = true;
        foreach (var s in State.SlotMachineStates)
        {
            all &= s.IsAbilityObtained;
        }

        if (all)
        {
            Continue();
        }
    }

    /// <summary>Leaves the trader: the offer is forgotten, the trader marked passed and the next level loads.</summary>
    public void Continue()
    {
        // Both the continue button and the last pick lead here, and the next level must be loaded
        // once.
        if (_continued)
        {
            return;
        }

        _continued = true;
        // With the record gone, LoadState finds no data at the next visit and draws a new offer.
        PrefsSaver.ClearData<AbilityChoosingScreenState>();
        var game = Singleton<DataDistributor>.I?.GameStateData;
        if (game != null)
        {
            game.IsTraderPassed = true;
            game.Save();
        }

        var closer = ScreenManager.I?.FindScreen<LoadingScreen>();
        if (closer != null)
        {
            closer.CloseLevel();
        }
        else
        {
            LevelChanger.LoadCurrentLevel();
        }
    }

    /// <summary>
    /// Draws an offer, makes it the current State and saves it, so callers read the result from
    /// State.
    /// </summary>
    public void GenerateNewState()
    {
        var offer = AbilitiesDistributor.I?.GetRandomAbilities() ?? new List<Ability>();
        var ids = new AbilityId[slotMachines.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            // A short offer repeats its last ability: two abilities for three machines give
            // indexes 0, 1, 1. An empty offer gives the default id to all slots.
            ids[i] = offer.Count == 0 ? default : offer[Math.Min(i, offer.Count - 1)].Id;
        }

        State = NewState(ids);
        StoreState();
    }

    public void InitSlotMachines()
    {
        for (var i = 0; i < slotMachines.Length; i++)
        {
            var m = slotMachines[i];
            m.Init();
            // Removing before adding leaves one subscription however often Init runs.
            m.OnChoosing -= OnChoosing;
            m.OnChoosing += OnChoosing;
            var slot = State.SlotMachineStates[i];
            // A taken slot comes first because it stays inactive whatever the phase is.
            if (slot.IsAbilityObtained)
            {
                m.SetCorrectAbility(AbilityOf(slot.AbilityId));
                m.SetInactive();
            }
            else if (State.RollingState != AbilityRollingState.NotRolled)
            {
                m.SetCorrectAbility(AbilityOf(slot.AbilityId));
                // Exactly one of the two buttons is on: the ad button once something was taken,
                // the free one in Rolled and Rerolled.
                m.SetAdsButtonActive(State.RollingState == AbilityRollingState.AnyObtained);
                m.SetChooseButtonActive(State.RollingState != AbilityRollingState.AnyObtained);
            }
            else
            {
                m.SetAdsButtonActive(false);
                m.SetChooseButtonActive(false);
            }
        }
    }

    public void RunSlotMachines()
    {
        for (var i = 0; i < slotMachines.Length; i++)
        {
            // The outcome is fixed before the spin; the reel is only told which ability to run to.
            slotMachines[i].Run(AbilityOf(State.SlotMachineStates[i].AbilityId));
        }
    }

    /// <summary>A state for the offer <paramref name="ids"/>: nothing taken, not spun yet.</summary>
    public static AbilityChoosingScreenState NewState(AbilityId[] ids)
    {
        var state = new AbilityChoosingScreenState { SlotMachineStates = new SlotMachineState[ids.Length] };
        for (var i = 0; i < ids.Length; i++)
        {
            state.SlotMachineStates[i] = new SlotMachineState { AbilityId = ids[i] };
        }

        return state;
    }

    protected override void OnDestroy()
    {
        SubscribeRerollToLastReel(false);
    }

    /// <summary>
    /// The stored state, when it fits this screen. A state that names an ability the game does not have, a phase out
    /// of range or a different number of machines, or one that cannot be read at all, is reported once by the saved
    /// records' reader and replaced here by a fresh offer; the rest of the saved data is left as it is.
    /// </summary>
    private AbilityChoosingScreenState LoadState()
    {
        if (!PrefsSaver.HasData<AbilityChoosingScreenState>())
        {
            GenerateNewState();
            return State;
        }

        // Two signs of failure are needed: Validate reports a record that was read but does not
        // fit, while a rise in the error count also catches one the reader could not read, for
        // which problem may still be null.
        var errors = Log.ErrorCount;
        string? problem = null;
        var stored = PrefsSaver.Deserialize<AbilityChoosingScreenState>(mend: s => problem = Validate(s));
        if (problem == null && Log.ErrorCount == errors)
        {
            return stored;
        }

        // A record the reader could not use comes back as a blank one, which is no offer either.
        Log.Info("AbilityChoosingScreen: the saved offer is not usable; a new offer is drawn");
        GenerateNewState();
        return State;
    }

    /// <summary>
    /// Returns null for a usable state, otherwise the first problem as text. The order matters: the
    /// array is checked before its length, and each slot before its id.
    /// </summary>
    private string? Validate(AbilityChoosingScreenState? stored)
    {
        if (stored == null || stored.SlotMachineStates == null)
        {
            return "no slot machines";
        }

        if (!Enum.IsDefined(stored.RollingState))
        {
            return $"phase {(int)stored.RollingState} is out of range";
        }

        // The other methods index the slots by machine number, so a shorter array would throw
        // there.
        if (stored.SlotMachineStates.Length != slotMachines.Length)
        {
            return $"{stored.SlotMachineStates.Length} slots for {slotMachines.Length} machines";
        }

        foreach (var slot in stored.SlotMachineStates)
        {
            if (slot == null)
            {
                return "an empty slot";
            }

            if (AbilityOf(slot.AbilityId) == null)
            {
                return $"ability id {(int)slot.AbilityId} does not exist";
            }
        }

        return null;
    }

    /// <summary>
    /// An enum read from storage can hold any number, so undefined ids give null before the
    /// distributor is asked. Without a distributor the result is null too, and Validate then
    /// rejects the slot.
    /// </summary>
    private static Ability? AbilityOf(AbilityId id) => Enum.IsDefined(id) ? AbilitiesDistributor.I?.GetAbility(id) : null;

    private void StoreState() => PrefsSaver.Serialize(State);

    private void SubscribeRerollToLastReel(bool on)
    {
        var reel = slotMachines.Length > 0 ? slotMachines[^1].RollAnimator : null;
        if (reel == null)
        {
            return;
        }

        // Any earlier subscription is dropped first, so calling this with true twice still leaves
        // one handler, and false without a subscription does nothing.
        if (_rerollOnLastReel)
        {
            reel.OnAnimationEnd -= ShowReroll;
            _rerollOnLastReel = false;
        }

        if (on)
        {
            reel.OnAnimationEnd += ShowReroll;
            _rerollOnLastReel = true;
        }
    }

    private void ShowReroll()
    {
        // A machine that stopped early can be picked while the last reel still turns. The phase is
        // then AnyObtained, and the end of that reel must not bring the button back.
        if (State.RollingState == AbilityRollingState.Rolled)
        {
            SetButton(rerollButton, true);
        }
    }

    /// <summary>
    /// Three active machines bounce 1, 2 and 3 seconds after the start; after the 2-second pause
    /// the next round begins with a bounce at 6 seconds.
    /// </summary>
    private IEnumerator BounceSequence()
    {
        while (true)
        {
            foreach (var m in bounceSequence)
            {
                if (m == null || !m.IsActive)
                {
                    continue;
                }

                yield return new WaitForSeconds(1f);
                m.Bounce();
            }

            // This wait also covers a round in which all machines are skipped: without it the loop
            // would never yield and would hang the game.
            yield return new WaitForSeconds(2f);
        }
    }

    private static void SetButton(UniversalButton? button, bool on)
    {
        // Unset and destroyed buttons are ignored, so callers need no check of their own.
        if (button == null || button.IsDestroyed)
        {
            return;
        }

        if (on)
        {
            button.Show();
        }
        else
        {
            button.Hide();
        }
    }
}
