using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Input;
using Kirvane.Engine.UI;
using Kirvane.Game.Abilities.Special;
using Kirvane.Game.Frame;
using Kirvane.Game.Player.Weapon;
using Kirvane.Game.Slicing;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Ui.Hud;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// Fires the special weapon. It fills with the cooldown and becomes ready at full; a tap (or Space on the desktop)
/// on a ready button fires the weapon and starts the cooldown again; taps while it charges are ignored.
/// </summary>
public sealed class SpecialWeaponButton : Behaviour, ITickable, IPointerClickHandler
{
    public CustomFillRect? fillRect;
    public RectBouncer? bouncer;
    public Image? fullCharge;
    public Image? frame;
    public Image? fillImage;

    /// <summary>Katana cuts of these layers shorten the remaining cooldown by <see cref="decreaseTime"/>.</summary>
    public int sliceMask;

    public float decreaseTime = 0.5f;
    public bool hideAfterInit;

    /// <summary>The charge picture per weapon kind.</summary>
    public Dictionary<SpecialAbilityType, Sprite?> icons = new();

    private Screen? parentScreen;
    private SpecialWeapon? _specialWeapon;
    private MainWeapon? _mainWeapon;
    private float animValue;
    private bool _isOnCooldown;
    private bool stopped;
    private Vector3 startScale = Vector3.One;

    public SpecialWeapon? Weapon => _specialWeapon;

    public bool IsOnCooldown => _isOnCooldown;

    /// <summary>The charge shown, 0 … 1.</summary>
    public float Charge => animValue;

    /// <summary>Ready to fire: charged, shown and its screen up.</summary>
    public bool IsReady => !_isOnCooldown && !stopped && GameObject.ActiveInHierarchy && ScreenActive && _specialWeapon != null && !_specialWeapon.Using;

    private bool ScreenActive => parentScreen == null || parentScreen.isScreenActive;

    public void Init(Screen screen, SpecialWeapon weapon)
    {
        _mainWeapon = Player.I?.MainWeapon;
        if (_mainWeapon != null)
        {
            _mainWeapon.OnSlice -= OnKatanaSlice;
            _mainWeapon.OnSlice += OnKatanaSlice;
        }

        parentScreen = screen;
        _specialWeapon = weapon;
        Singleton<StarterBehaviour>.I?.AddTickable(this);
        _isOnCooldown = true;
        startScale = Transform.LocalScale;
        bouncer?.Stop();
        SetChargeAlpha(0f);
        animValue = 0f;
        fillRect?.Fill(0f);
        if (fullCharge != null && icons.TryGetValue(weapon.GetAbilityType(), out var icon) && icon != null)
        {
            fullCharge.Sprite = icon;
        }

        if (hideAfterInit)
        {
            SetChargeAlpha(1f);
            fillRect?.Fill(1f);
            _isOnCooldown = false;
            bouncer?.Stop();
            GameObject.SetActive(false);
        }
    }

    public void Tick(float deltaTime)
    {
        if (!ScreenActive || stopped || _specialWeapon == null)
        {
            return;
        }

        // The bound key (Space unless remapped), the gamepad's A or its right trigger.
        if (InputState.SpecialPressedThisFrame)
        {
            Click();
        }

        if (!_isOnCooldown || _specialWeapon.Using)
        {
            return;
        }

        var percent = _specialWeapon.GetCooldownPercent();
        if (percent >= 1f)
        {
            _isOnCooldown = false;
            animValue = 1f;
            fillRect?.Fill(1f);
            SetChargeAlpha(1f);
            bouncer?.Play();
            return;
        }

        animValue = percent;
        fillRect?.Fill(percent);
        SetChargeAlpha(percent);
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>A tap: fires a ready weapon; ignored while charging or while the screen is in the background.</summary>
    public bool Click()
    {
        if (!ScreenActive || _isOnCooldown || stopped || _specialWeapon == null || !GameObject.ActiveInHierarchy)
        {
            return false;
        }

        _isOnCooldown = true;
        animValue = 0f;
        fillRect?.Fill(0f);
        var point = Player.I?.SpecialWeaponPoint;
        var used = _specialWeapon.TryUse(point);
        bouncer?.Stop();
        Transform.LocalScale = startScale;
        return used;
    }

    public void ChangeVisibility(float alpha) => SetChargeAlpha(alpha);

    public void ChangeVisability(bool visible)
    {
        if (fullCharge != null)
        {
            fullCharge.Enabled = visible;
        }

        if (frame != null)
        {
            frame.Enabled = visible;
        }

        if (fillImage != null)
        {
            fillImage.Enabled = visible;
        }

        if (visible)
        {
            Play();
        }
        else
        {
            Stop();
        }
    }

    public void Play()
    {
        stopped = false;
        bouncer?.Play();
    }

    public void Stop()
    {
        stopped = true;
        bouncer?.Stop();
    }

    /// <summary>The tutorial's recharge: the whole cooldown at once.</summary>
    public void AbilityReload()
    {
        _specialWeapon?.DecreaseCooldown(0f, decreaseAllTime: true);
        bouncer?.Play();
    }

    protected override void OnDisable()
    {
        if (_mainWeapon != null)
        {
            _mainWeapon.OnSlice -= OnKatanaSlice;
        }
    }

    protected override void OnEnable()
    {
        if (_mainWeapon != null)
        {
            _mainWeapon.OnSlice -= OnKatanaSlice;
            _mainWeapon.OnSlice += OnKatanaSlice;
        }
    }

    protected override void OnDestroy()
    {
        if (Singleton<StarterBehaviour>.IsExist)
        {
            Singleton<StarterBehaviour>.I!.RemoveTickable(this);
        }
    }

    private void OnKatanaSlice(SliceableTrigger trigger)
    {
        if (_isOnCooldown && _specialWeapon != null && ((1 << trigger.GameObject.Layer) & sliceMask) != 0)
        {
            _specialWeapon.DecreaseCooldown(decreaseTime);
        }
    }

    private void SetChargeAlpha(float alpha)
    {
        if (fullCharge != null)
        {
            var c = fullCharge.Color;
            fullCharge.Color = new Kirvane.Engine.Rendering.Color(c.R, c.G, c.B, alpha);
        }
    }
}
