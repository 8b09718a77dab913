using Kirvane.Engine.Async;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;
using Kirvane.Game.Analytics;
using Kirvane.Game.Analytics.Events;
using Kirvane.Game.Enemies;
using Kirvane.Game.Player;
using Kirvane.Game.Ui.Hud;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Ui.Tutorial;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// The game screen's hints. Each one is a bouncing panel shown and hidden by type; some add a pointer at a world
/// object. Hiding a hint that was up completes its step, which goes to analytics once; a hint hidden before it
/// was shown completes nothing. All hints fade with the game screen when it goes into the background.
/// </summary>
public sealed class TutorialDistributor : Behaviour
{
    public const float BackgroundFadeTime = 0.5f;

    public TutorialPointer? pointer;
    public CanvasGroup? CG;

    public RectMover? abiltyPointer;
    public RectBouncer? abilityUseHintBouncer;
    public SceneObject? abilityButton;
    public EnemyGroup? targetGroup;
    public double enemyFreezeDelay = 0.6;

    public RectBouncer? goToExitHint;
    public RectBouncer? swipeHint;

    public SceneObject? barrelTarget;
    public RectBouncer? barrelSlashHint;

    /// <summary>The missile to cut (the tutorial missile sets itself here).</summary>
    public SceneObject? bulletTarget;

    /// <summary>Set in the level that teaches cutting a missile; cleared once that is done or its shooter died.</summary>
    public bool isBulletSlashHintNeeded;
    public bool isBulletSlashHintActive;
    public RectBouncer? slashBulletHint;

    public SceneObject? armorTarget;
    public RectBouncer? sliceArmorHint;
    public Text? sliceArmorHintText;
    public float fadeTime = 0.3f;

    /// <summary>Restores the speed after the ability hint; the player's current speed unless set (tests).</summary>
    public Func<float>? playerSpeed;

    /// <summary>Hooks the current boss's armour loss for the armour hint; returns the unhook, or null without a boss.</summary>
    public Func<Action, Action?>? subscribeArmorLose;

    private readonly bool[] _shown = new bool[7];
    private TweenHandle _cgFade;
    private TweenHandle _armorFade;
    private Action? _armorUnsubscribe;
    private bool _warnedMissing;

    /// <summary>A step completed (after its analytics report).</summary>
    public event Action<TutorialStepType> StepCompleted = static _ => { };

    /// <summary>Whether the hint of <paramref name="type"/> is up.</summary>
    public bool IsShown(TutorialType type) => (int)type > 0 && (int)type < _shown.Length && _shown[(int)type];

    /// <summary>True while a hint waits for the player to do something before the game goes on (the ability hint).</summary>
    public bool IsPlayerStopped => IsShown(TutorialType.UseAbility);

    public void ShowHint(TutorialType type, bool condition)
    {
        switch (type)
        {
            case TutorialType.None:
                return;
            case TutorialType.Swipe:
                Simple(type, swipeHint, condition, TutorialStepType.SwipeHint);
                break;
            case TutorialType.GoToExit:
                Simple(type, goToExitHint, condition, TutorialStepType.GoToExitHint);
                break;
            case TutorialType.BarrelSlash:
                BarrelSlash(condition);
                break;
            case TutorialType.BulletSlash:
                BulletSlash(condition);
                break;
            case TutorialType.SliceArmor:
                SliceArmor(condition);
                break;
            case TutorialType.UseAbility:
                FrameTasks.Run(ct => AbilityHint(condition, ct), Await.SceneToken, "ability hint");
                break;
            default:
                Log.Warning($"TutorialDistributor: no hint of type {(int)type}; ignored");
                break;
        }
    }

    /// <summary>Shows or hides the missile hint; also called by missiles and shooters.</summary>
    public void ShowSlashBulletHint(bool condition) => ShowHint(TutorialType.BulletSlash, condition);

    /// <summary>Fades every hint out (the game screen went into the background).</summary>
    public void HideAll() => FadeAll(0f);

    /// <summary>Fades every hint back in.</summary>
    public void ShowAll() => FadeAll(1f);

    private void FadeAll(float alpha)
    {
        if (CG == null || CG.IsDestroyed)
        {
            return;
        }

        _cgFade.Kill();
        _cgFade = CG.TweenAlpha(alpha, BackgroundFadeTime).SetUnscaled();
    }

    private void Simple(TutorialType type, RectBouncer? hint, bool condition, TutorialStepType step)
    {
        if (condition)
        {
            Activate(hint, true, type);
            hint?.Play();
            _shown[(int)type] = true;
            return;
        }

        if (!_shown[(int)type])
        {
            return;
        }

        Activate(hint, false, type);
        Complete(type, step);
    }

    private void BarrelSlash(bool condition)
    {
        const TutorialType type = TutorialType.BarrelSlash;
        if (condition)
        {
            Activate(barrelSlashHint, true, type);
            pointer?.ShowFinger(barrelTarget);
            barrelSlashHint?.Play();
            _shown[(int)type] = true;
            return;
        }

        if (!_shown[(int)type])
        {
            return;
        }

        Activate(barrelSlashHint, false, type);
        pointer?.HideFinger();
        Complete(type, TutorialStepType.BarrelSlashHint);
    }

    private void BulletSlash(bool condition)
    {
        const TutorialType type = TutorialType.BulletSlash;
        if (!isBulletSlashHintNeeded)
        {
            return;
        }

        if (condition)
        {
            Activate(slashBulletHint, true, type);
            if (!isBulletSlashHintActive)
            {
                slashBulletHint?.Play();
            }

            pointer?.ShowPointer(bulletTarget);
            isBulletSlashHintActive = true;
            _shown[(int)type] = true;
            return;
        }

        Activate(slashBulletHint, false, type);
        pointer?.HidePointer();
        var wasActive = isBulletSlashHintActive;
        isBulletSlashHintActive = false;
        if (wasActive && _shown[(int)type])
        {
            Complete(type, TutorialStepType.SlashBulletHint);
        }
    }

    private void SliceArmor(bool condition)
    {
        const TutorialType type = TutorialType.SliceArmor;
        if (condition)
        {
            if (_shown[(int)type])
            {
                return;
            }

            _shown[(int)type] = true;

            // Switched on first: the bounce runs on the panel's own object.
            Activate(sliceArmorHint, true, type);
            sliceArmorHint?.Play();
            _armorFade.Kill();
            if (sliceArmorHintText != null)
            {
                _armorFade = sliceArmorHintText.TweenAlpha(1f, fadeTime).SetUnscaled();
            }

            pointer?.ShowPointer(armorTarget);
            _armorUnsubscribe = subscribeArmorLose?.Invoke(OnArmorLose);
            return;
        }

        if (!_shown[(int)type])
        {
            return;
        }

        _armorFade.Kill();
        var panel = sliceArmorHint;
        if (sliceArmorHintText != null && fadeTime > 0f)
        {
            _armorFade = sliceArmorHintText.TweenAlpha(0f, fadeTime).SetUnscaled().OnComplete(() => Activate(panel, false, type));
        }
        else
        {
            Activate(panel, false, type);
        }

        pointer?.HidePointer();
        _armorUnsubscribe?.Invoke();
        _armorUnsubscribe = null;
        Complete(type, TutorialStepType.ArmorSliceHint);
    }

    private void OnArmorLose() => ShowHint(TutorialType.SliceArmor, false);

    private async Task AbilityHint(bool condition, CancellationToken ct)
    {
        const TutorialType type = TutorialType.UseAbility;
        if (!condition && !_shown[(int)type])
        {
            return;
        }

        abilityButton?.SetActive(true);
        abilityUseHintBouncer?.GameObject.SetActive(condition);
        abiltyPointer?.GameObject.SetActive(condition);
        var controller = TestPlayerController.I;
        if (condition)
        {
            _shown[(int)type] = true;
            abilityUseHintBouncer?.Play();
            abiltyPointer?.Init();
            abiltyPointer?.Play();
            ReloadAbilityButton();
            controller?.SetSpeed(0f);
        }
        else
        {
            abiltyPointer?.Stop();
            controller?.SetSpeed(playerSpeed?.Invoke() ?? Player.I?.CurrentAttributes.Speed ?? controller.Speed);
            Complete(type, TutorialStepType.AbilityHint);
        }

        if (Component.Exists(targetGroup))
        {
            await Await.Seconds((float)enemyFreezeDelay, ct);
            if (Component.Exists(targetGroup))
            {
                targetGroup!.FreezeEnemies(condition);
            }
        }
    }

    // The button's cooldown ends at once so the hint's press always works.
    private void ReloadAbilityButton()
    {
        if (SceneObject.Exists(abilityButton) && abilityButton!.GetComponent<SpecialWeaponButton>() is { } button)
        {
            button.AbilityReload();
        }
    }

    private void Complete(TutorialType type, TutorialStepType step)
    {
        _shown[(int)type] = false;
        AnalyticsManager.TutorialEvent.Report(new TutorialEventData { StepType = step });
        Counters.Add("game.tutorial_steps");
        Log.Info($"tutorial: {WireNames.Of(step)} done");
        StepCompleted(step);
    }

    private void Activate(Behaviour? hint, bool on, TutorialType type)
    {
        if (hint == null || hint.IsDestroyed)
        {
            if (on && !_warnedMissing)
            {
                _warnedMissing = true;
                Log.Warning($"TutorialDistributor: no panel for the {type} hint; the step still counts when it is hidden");
            }

            return;
        }

        hint.GameObject.SetActive(on);
    }
}
