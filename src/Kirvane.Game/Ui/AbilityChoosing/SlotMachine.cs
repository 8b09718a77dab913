/*
 * Runs one slot of the ability choice: it spins a reel to a given ability, then lets the player
 * take it through either of two buttons. Init must come first, since it hooks the reel's end and
 * both buttons' clicks. Run then hides the choose button and starts the reel, whose end event
 * brings that button back and clears the rolling flag. A click only raises OnChoosing with this
 * machine, so acting on the choice is left to the subscriber. SetInactive retires the machine
 * until Init is called again.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Abilities;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Ui.AbilityChoosing;

/// <summary>One slot machine: its reel, the button that takes the ability for free and the one that takes it for an ad.</summary>
public sealed class SlotMachine : Behaviour
{
    public SlotMachineAnimator? rollAnimator;
    public UniversalButton? chooseButton;
    public UniversalButton? adsButton;

    /// <summary>Played when the machine is used up.</summary>
    public ObjectAnimation?[] inactiveAnimations = [];

    public SceneObject? cardScaler;
    public SceneObject? adsButtonScaler;
    public Ease punchEase = Ease.OutBack;
    public Ease returnEase = Ease.InOutQuad;
    public float preReturnDelay = 0.1f;
    public float punchTime = 0.15f;
    public float returnTime = 0.2f;
    public Vector3 punchTarget = new(1.08f, 1.08f, 1f);

    private bool rollingState;
    private bool isActive;
    private bool _initialised;

    /// <summary>
    /// Starts with an empty handler, so it can be raised without a null check. Both buttons raise
    /// it with the same argument, so it doesn't tell which was clicked.
    /// </summary>
    public event Action<SlotMachine> OnChoosing = static _ => { };

    public Ability? CorrectAbility { get; private set; }

    public bool IsActive => isActive;

    public bool IsRolling => rollingState;

    public SlotMachineAnimator? RollAnimator => rollAnimator;

    public void Init()
    {
        rollAnimator?.Init();
        isActive = true;
        // The lines above run on each call, to reset the reel and revive a used machine. The hooks
        // below must be added only once, or a second Init would make one click raise OnChoosing
        // twice.
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        if (rollAnimator != null)
        {
            rollAnimator.OnAnimationEnd += OnReelStopped;
        }

        if (chooseButton != null)
        {
            chooseButton.OnClick += RaiseChoosing;
        }

        if (adsButton != null)
        {
            adsButton.OnClick += RaiseChoosing;
        }
    }

    public void Run(Ability? correctAbility)
    {
        SetChooseButtonActive(false);
        CorrectAbility = correctAbility;
        rollingState = true;
        rollAnimator?.Play(correctAbility);
    }

    public void SetCorrectAbility(Ability? ability)
    {
        CorrectAbility = ability;
        rollAnimator?.SetVisibleCardAbility(ability);
        rollAnimator?.HideInvisibleCards();
    }

    public void SetChooseButtonActive(bool active) => SetButton(chooseButton, active);

    public void SetAdsButtonActive(bool active) => SetButton(adsButton, active);

    public void SetInactive()
    {
        rollAnimator?.HideInvisibleCards();
        SetChooseButtonActive(false);
        SetAdsButtonActive(false);
        isActive = false;
        foreach (var a in inactiveAnimations)
        {
            if (a != null && !a.IsDestroyed)
            {
                a.Play(null);
            }
        }
    }

    /// <summary>Draws the eye: a short punch of the card (or of the ads button when it shows).</summary>
    public void Bounce()
    {
        if (!isActive || rollingState)
        {
            return;
        }

        var target = adsButton != null && adsButton.GameObject.ActiveSelf ? adsButtonScaler : cardScaler;
        if (target == null || target.IsDestroyed)
        {
            return;
        }

        // Unscaled, so it plays at the same pace when game time is slowed; with the default values
        // it lasts 0.15 + 0.1 + 0.2 = 0.45 s.
        Tweening.Sequence().SetUnscaled()
            .SetLink(target)
            .Append(target.Transform.ScaleTo(punchTarget, punchTime, punchEase))
            .AppendInterval(preReturnDelay)
            .Append(target.Transform.ScaleTo(Vector3.One, returnTime, returnEase));
    }

    /// <summary>
    /// Runs when the reel reaches its overshoot, before it springs back, so IsRolling turns false
    /// while the animator's IsMoving is still true.
    /// </summary>
    private void OnReelStopped()
    {
        SetChooseButtonActive(true);
        rollingState = false;
    }

    private void RaiseChoosing() => OnChoosing(this);

    private static void SetButton(UniversalButton? button, bool active)
    {
        if (button == null || button.IsDestroyed)
        {
            return;
        }

        if (active)
        {
            button.Show();
        }
        else
        {
            button.Hide();
        }
    }
}
