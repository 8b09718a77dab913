using Kirvane.Engine.Core;
using Kirvane.Game.Abilities.Special;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Enemies;
using Kirvane.Game.Enemies.Bullets;
using Kirvane.Game.Frame;
using Kirvane.Game.Player;
using Kirvane.Game.Ui.Hud;
using Kirvane.Game.Ui.Motion;
using Kirvane.Game.Ui.Tutorial;

namespace Kirvane.Game.Ui;

/// <summary>
/// The HUD while the player fights: remaining enemies, health and shield, kill streaks, arrows to hidden enemies,
/// the damage flash, the level progress bar and the boss banner. While it is in the background (the player is
/// dead and deciding) kills and hits change nothing on it; its tutorial hints fade out with it.
/// </summary>
public sealed class GameScreen : Screen, IEnemiesCountView, IPlayerDamageView, ISpecialWeaponButtonView, IBulletHint
{
    public TutorialDistributor? tutorial;
    public HiddenEnemiesHandler? hiddenEnemiesHandler;
    public KillStreakSigns? killsStreaks;
    public GetDamageUIEffect? getDamage;
    public CustomFillRect? progressBar;
    public RectCounter? counter;
    public BossAnnounce? bossAnnouncer;
    public RectBouncer? abilityBounce;
    public SpecialWeaponButton? specialWeaponButton;
    public ScreenObjectBase? layoutGroupIndicator;

    /// <summary>The level's enemy count (the level builder sets it); the enemy manager's living enemies otherwise.</summary>
    public Func<int>? levelEnemiesCount;

    private int enemiesCount;
    private bool _isSpecialWeaponButtonActivated;

    public CustomFillRect? ProgressBar => progressBar;

    public TutorialDistributor? Tutorial => tutorial;

    public BossAnnounce? GetAnnouncer => bossAnnouncer;

    public HiddenEnemiesHandler? GetAttentionPointersHandler => hiddenEnemiesHandler;

    public GetDamageUIEffect? GetDamage => getDamage;

    public KillStreakSigns? GetStreaks => killsStreaks;

    public RectCounter? Counter => counter;

    public SpecialWeaponButton? GetSpecialWeaponButton => specialWeaponButton;

    public int EnemiesCount => enemiesCount;

    public override void Init()
    {
        specialWeaponButton?.GameObject.SetActive(false);
        progressBar?.GameObject.SetActive(false);
        counter?.GameObject.SetActive(false);
        hiddenEnemiesHandler?.Init();
        layoutGroupIndicator?.Init();
    }

    protected override void OnActivate()
    {
        hiddenEnemiesHandler?.StartHandling();
        counter?.GameObject.SetActive(true);
        enemiesCount = levelEnemiesCount?.Invoke() ?? LivingEnemies();
        counter?.ChangeCount(enemiesCount);
        Sounds.Ui(GameSound.CounterTick);
        layoutGroupIndicator?.OnActivate();
    }

    protected override void OnDisable()
    {
        abilityBounce?.Stop();
        getDamage?.Stop();
        hiddenEnemiesHandler?.StopHandling();
        counter?.GameObject.SetActive(false);
    }

    /// <summary>An enemy died: one kill for the streaks and one fewer on the counter (only while the HUD is up).</summary>
    public void ChangeEnemiesCount()
    {
        if (!isScreenActive)
        {
            return;
        }

        killsStreaks?.ShowStreak();
        enemiesCount = Math.Max(0, enemiesCount - 1);
        counter?.ChangeCount(enemiesCount);
    }

    void IEnemiesCountView.ChangeEnemiesCount(int delta)
    {
        if (delta < 0)
        {
            for (var i = 0; i < -delta; i++)
            {
                ChangeEnemiesCount();
            }
        }
        else if (delta > 0 && isScreenActive)
        {
            enemiesCount += delta;
            counter?.ChangeCount(enemiesCount);
        }
    }

    public void PlayDamageEffect()
    {
        if (isScreenActive)
        {
            getDamage?.Play();
        }
    }

    public void ShowDamageOverlay() => getDamage?.Show();

    public void HideDamageOverlay() => getDamage?.Hide();

    /// <summary>Puts the HUD into the background (true: the player is dead and deciding) or back.</summary>
    public void SetScreenOnBG(bool condition)
    {
        isScreenActive = !condition;
        if (tutorial != null)
        {
            if (condition)
            {
                tutorial.HideAll();
            }
            else
            {
                tutorial.ShowAll();
            }
        }

        if (_isSpecialWeaponButtonActivated)
        {
            specialWeaponButton?.ChangeVisability(!condition);

            // The boss levels keep the button hidden once play resumes: the boss is finished with strokes.
            if (!condition && IsBossLevel(GameObject.Scene?.Name))
            {
                specialWeaponButton?.ChangeVisability(false);
            }
        }

        progressBar?.ShowHandler(condition);
    }

    /// <summary>The level has a special weapon: its button shows, charging from empty.</summary>
    public void ActivateSpecialWeaponButton(SpecialWeapon weapon)
    {
        if (specialWeaponButton == null)
        {
            return;
        }

        specialWeaponButton.GameObject.SetActive(true);
        specialWeaponButton.Init(this, weapon);
        _isSpecialWeaponButtonActivated = true;
    }

    void IBulletHint.SetBulletTarget(EnemyBullet bullet)
    {
        if (tutorial != null && tutorial.isBulletSlashHintNeeded && Component.Exists(bullet))
        {
            tutorial.bulletTarget = bullet.GameObject;
        }
    }

    void IBulletHint.ShowBulletHint() => tutorial?.ShowSlashBulletHint(true);

    void IBulletHint.HideBulletHint()
    {
        if (tutorial == null)
        {
            return;
        }

        tutorial.ShowSlashBulletHint(false);
        tutorial.isBulletSlashHintNeeded = false;
    }

    public void ActivateProgressBar()
    {
        if (progressBar == null)
        {
            return;
        }

        progressBar.GameObject.SetActive(true);
        progressBar.Init();
    }

    /// <summary>The level is over: the HUD's running effects stop.</summary>
    public void TurnOffHandlers()
    {
        abilityBounce?.Stop();
        specialWeaponButton?.Stop();
        getDamage?.Stop();
        hiddenEnemiesHandler?.StopHandling();
    }

    public void Restart()
    {
        if (isScreenActive)
        {
            LevelChanger.LoadCurrentLevel();
        }
    }

    private static bool IsBossLevel(string? scene) => scene is "Level_5_rose" or "Level_10_roof" or "Level_15_sand";

    private static int LivingEnemies()
    {
        var enemies = EnemyManager.I?.Enemies;
        if (enemies == null)
        {
            return 0;
        }

        var n = 0;
        for (var i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] != null && !enemies[i].IsDestroyed && !enemies[i].IsDead)
            {
                n++;
            }
        }

        return n;
    }
}
