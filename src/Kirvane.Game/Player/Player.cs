using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Timing;
using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Player.Weapon;

namespace Kirvane.Game.Player;

/// <summary>
/// The first-person player: attributes, hits with evasion and an invulnerability window, the spare life, death and
/// the second chance. Its late tick runs the katana's automatic attack.
/// </summary>
public sealed partial class Player : Singleton<Player>
{
    public const int EVADE_BAG_CAPACITY = 100;

    /// <summary>The capsule body that the movement controller moves.</summary>
    public CharacterController? controller;

    public SlowMoTool? slowMo;
    public MainWeapon? mainWeapon;
    public SceneObject? specialWeaponPoint;
    public PlayerSettings settings = new();
    public float deathAnimationDuration = 1f;
    public float invisibilityDuration = 0.5f;
    public float respawnInvisibilityDuration = 2f;

    private float _applyingDamageTime = KatanaGeometry.NeverTime;
    private PlayerAttributes _playerAttributes = new();

    public event Action OnDeath = static () => { };

    public event Action<PlayerAttributes> OnAttributesChanged = static _ => { };

    public bool IsDead { get; private set; }

    public CharacterController? Controller => controller;

    public SlowMoTool? GetSlowMoTool => slowMo;

    public SceneObject? SpecialWeaponPoint => specialWeaponPoint;

    public MainWeapon? MainWeapon => mainWeapon;

    public PlayerAttributes BaseAttributes => settings.BaseAttributes.Copy();

    public PlayerAttributes CurrentAttributes => _playerAttributes.Copy();

    /// <summary>Game-clock time of the last accepted hit.</summary>
    internal float ApplyingDamageTime => _applyingDamageTime;

    public override void LateTick(float deltaTime)
    {
        if (Component.Exists(mainWeapon))
        {
            mainWeapon!.LateTick(deltaTime);
        }
    }

    /// <summary>
    /// True while nothing may hurt the player (the boss mini-game: its strokes cannot be answered by a death screen,
    /// and a blow or missile already on its way when the boss broke would otherwise end the run there).
    /// </summary>
    public bool IgnoresDamage { get; set; }

    /// <summary>One hit on the player; every hit is worth exactly 1.</summary>
    public void ApplyDamage()
    {
        if (IsDead || IgnoresDamage)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        if (!(now - _applyingDamageTime > invisibilityDuration))
        {
            return;
        }

        // The window restarts before the evasion roll, so an evaded hit protects as well.
        _applyingDamageTime = now;
        if (RollEvade())
        {
            return;
        }

        DamageView()?.PlayDamageEffect();
        Sounds.Play(_playerAttributes.Shield > 0 ? GameSound.ShieldClank : GameSound.PlayerHit);
        if (_playerAttributes.Shield > 0)
        {
            _playerAttributes.Shield--;
        }
        else
        {
            _playerAttributes.Health--;
            if (_playerAttributes.Health <= 0)
            {
                if (_playerAttributes.AdditionalHP > 0)
                {
                    _playerAttributes.Health = _playerAttributes.AdditionalHP;
                    _playerAttributes.AdditionalHP = 0;
                    SaveAttributes();
                }
                else
                {
                    Die();
                }
            }
        }

        OnAttributesChanged(_playerAttributes.Copy());
    }

    public void Die()
    {
        if (IsDead)
        {
            return;
        }

        IsDead = true;
        Counters.Add("game.player_deaths");
        DamageView()?.ShowDamageOverlay();
        OnDeath();
        Views.Find<IPlayerScreens>()?.ShowSecondChance();
        if (Component.Exists(mainWeapon))
        {
            mainWeapon!.Activated = false;
        }
    }

    public void Respawn()
    {
        IsDead = false;
        _applyingDamageTime = Time.TimeSinceStart + deathAnimationDuration + respawnInvisibilityDuration;
        _playerAttributes.Health = settings.BaseAttributes.Health;
        OnAttributesChanged(_playerAttributes);
        Views.Find<IPlayerScreens>()?.ShowGame();
        DamageView()?.HideDamageOverlay();
        if (Component.Exists(mainWeapon))
        {
            mainWeapon!.Respawn();
        }
    }

    private static IPlayerDamageView? DamageView() => Views.Find<IPlayerDamageView>();
}
