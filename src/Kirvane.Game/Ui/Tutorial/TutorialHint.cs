/*
 * Ties level events to one tutorial hint through two groups of sources, one that shows it and one
 * that hides it. Awake subscribes to both groups, the small handlers at the end drop the event
 * arguments and lead to OnShow or OnHide, and those two set the flags and call ShowHint on the
 * distributor that Target finds. Without a hide source, OnShow starts a coroutine that hides the
 * hint after a delay instead. OnDestroy detaches whatever is still subscribed.
 */
using System.Collections;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Enemies;
using Kirvane.Game.Frame.Detectors;

namespace Kirvane.Game.Ui.Tutorial;

/// <summary>
/// Placed in a level: shows a hint of <see cref="type"/> when one of its show sources fires (the player enters a
/// zone, an enemy dies, a group is cleared or wakes) and hides it when a hide source fires — or, with no hide
/// source at all, <see cref="hideHintTime"/> seconds after showing it. Each hint shows at most once and hides at
/// most once; once its step has passed (hidden before it was ever shown), it no longer shows.
/// </summary>
public sealed class TutorialHint : Behaviour
{
    /// <summary>
    /// Read only when no hide source exists at the moment of showing; with 3 the hint goes 3
    /// seconds after it appears.
    /// </summary>
    public float hideHintTime = 3f;
    public TutorialType type;

    public Enemy? enemyDeathOnTrigger;
    public LayerTriggerDetecter? enterTrigger;
    public EnemyGroup? enemyGroupClearOnTrigger;
    public EnemyGroup? enemyGroupAgroOnTrigger;

    public Enemy? enemyDeathOffTrigger;
    public LayerTriggerDetecter? exitTrigger;
    public EnemyGroup? enemyGroupClearOffTrigger;
    public EnemyGroup? enemyGroupAgroOffTrigger;

    /// <summary>Where the hint goes; the game screen's distributor unless set.</summary>
    public TutorialDistributor? distributor;

    /// <summary>
    /// True while the group's handlers are attached; this keeps repeated subscribe or unsubscribe
    /// calls from attaching twice or detaching needlessly.
    /// </summary>
    private bool _showSubscribed;
    private bool _hideSubscribed;
    /// <summary>
    /// Both flags only go from false to true. Hidden without shown means the step passed before the
    /// hint could appear.
    /// </summary>
    private bool _shown;
    private bool _hidden;
    private Coroutine? _hideRoutine;

    public bool IsShown => _shown;

    public bool IsHidden => _hidden;

    public bool HasShowSource =>
        Component.Exists(enemyDeathOnTrigger) || Component.Exists(enterTrigger) || Component.Exists(enemyGroupClearOnTrigger) ||
        Component.Exists(enemyGroupAgroOnTrigger);

    public bool HasHideSource =>
        Component.Exists(enemyDeathOffTrigger) || Component.Exists(exitTrigger) || Component.Exists(enemyGroupClearOffTrigger) ||
        Component.Exists(enemyGroupAgroOffTrigger);

    protected override void Awake()
    {
        // Returning here leaves the hide sources unsubscribed too, so OnDestroy later finds both
        // subscription flags false and does nothing.
        if (type == TutorialType.None || !HasShowSource)
        {
            Log.Warning($"TutorialHint '{Name}': {(type == TutorialType.None ? "no hint type" : "no show source is set")}; it never shows");
            return;
        }

        SubscribeShow(true);
        // Hide sources are heard from the start, not from the show, so one that fires first sets
        // _hidden and a later OnShow is refused.
        SubscribeHide(true);
    }

    protected override void OnDestroy()
    {
        SubscribeShow(false);
        SubscribeHide(false);
    }

    /// <summary>A show source fired.</summary>
    public void OnShow()
    {
        if (_shown || _hidden)
        {
            return;
        }

        // Set before ShowHint runs, so a second source firing meanwhile stops at the check above.
        // It stays set even if Target returns null, so the show isn't tried again.
        _shown = true;
        SubscribeShow(false);
        Target()?.ShowHint(type, true);
        // Checked now rather than in Awake: a hide source that no longer exists by this point
        // doesn't count, and the timer takes over.
        if (!HasHideSource)
        {
            _hideRoutine = StartCoroutine(HideLater());
        }
    }

    /// <summary>A hide source fired.</summary>
    public void OnHide()
    {
        if (_hidden)
        {
            return;
        }

        _hidden = true;
        SubscribeHide(false);
        // Needed when the hide comes first: the show sources are still attached then. After a show
        // this call returns at once.
        SubscribeShow(false);
        // The distributor is told to hide only a hint that was shown, so a step passed early sends
        // it nothing.
        if (_shown)
        {
            Target()?.ShowHint(type, false);
        }
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(hideHintTime);
        _hideRoutine = null;
        // OnHide is public and may have run during the wait; this check keeps ShowHint from being
        // called a second time to hide.
        if (!_hidden)
        {
            _hidden = true;
            Target()?.ShowHint(type, false);
        }
    }

    private TutorialDistributor? Target()
    {
        // An assigned distributor that still exists wins; otherwise the game screen is looked up
        // on each call, and a null result makes the callers' ?. skip ShowHint.
        if (Component.Exists(distributor))
        {
            return distributor;
        }

        var found = ScreenManager.I?.FindScreen<GameScreen>()?.tutorial;
        if (found == null)
        {
            Log.Warning($"TutorialHint '{Name}': no tutorial on the game screen; the {type} hint is not shown");
        }

        return found;
    }

    private void SubscribeShow(bool on)
    {
        if (on == _showSubscribed)
        {
            return;
        }

        _showSubscribed = on;
        Hook(enemyDeathOnTrigger, enterTrigger, enemyGroupClearOnTrigger, enemyGroupAgroOnTrigger, on, ShowOnDeath, OnShow, ShowOnCleared, ShowOnAggro);
    }

    private void SubscribeHide(bool on)
    {
        if (on == _hideSubscribed)
        {
            return;
        }

        _hideSubscribed = on;
        Hook(enemyDeathOffTrigger, exitTrigger, enemyGroupClearOffTrigger, enemyGroupAgroOffTrigger, on, HideOnDeath, OnHide, HideOnCleared, HideOnAggro);
    }

    /// <summary>
    /// Attaches or detaches one handler per source, skipping sources that are unset or no longer
    /// exist. Detaching works because a delegate made from the same method and instance compares
    /// equal, so both directions must pass the same methods.
    /// </summary>
    private static void Hook(Enemy? death, LayerTriggerDetecter? zone, EnemyGroup? cleared, EnemyGroup? aggro, bool on,
        Action<Enemy> onDeath, Action onZone, Action<EnemyGroup> onCleared, Action<Enemy?[]> onAggro)
    {
        if (Component.Exists(death))
        {
            if (on)
            {
                death!.OnDeath += onDeath;
            }
            else
            {
                death!.OnDeath -= onDeath;
            }
        }

        if (Component.Exists(zone))
        {
            if (on)
            {
                zone!.OnTrigger += onZone;
            }
            else
            {
                zone!.OnTrigger -= onZone;
            }
        }

        if (Component.Exists(cleared))
        {
            if (on)
            {
                cleared!.OnCleared += onCleared;
            }
            else
            {
                cleared!.OnCleared -= onCleared;
            }
        }

        if (Component.Exists(aggro))
        {
            if (on)
            {
                aggro!.OnAggroTrigger += onAggro;
            }
            else
            {
                aggro!.OnAggroTrigger -= onAggro;
            }
        }
    }

    private void ShowOnDeath(Enemy _) => OnShow();

    private void ShowOnCleared(EnemyGroup _) => OnShow();

    private void ShowOnAggro(Enemy?[] _) => OnShow();

    private void HideOnDeath(Enemy _) => OnHide();

    private void HideOnCleared(EnemyGroup _) => OnHide();

    private void HideOnAggro(Enemy?[] _) => OnHide();
}
