using Kirvane.Engine.UI;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Economy.Shop;

/// <summary>
/// The screen after the boss mini-game: the reward cards and the ad bonus. Continuing (or the row closing by
/// itself) reports the win, keeps the money, moves the campaign to the next level and closes the level.
/// </summary>
public sealed class BossReward : Screen
{
    public RewardsContainer? rewards;
    public UniversalButton? continueButton;
    public Text? chapterText;
    public AlphaChanger? alphaChanger;
    public RectRotator? rays;
    public ObjectAnimation?[] bouncables = [];
    public Bouncer?[] cycleBouncers = [];

    private readonly ButtonWiring _buttons = new();
    private bool _continued;

    /// <summary>Raised once when the player leaves the screen, before the level closes.</summary>
    public event Action OnContinued = static () => { };

    public bool IsContinued => _continued;

    public RewardsContainer? Rewards => rewards;

    public override void Init()
    {
        _buttons.Clear();
        _buttons.On(continueButton, Continue);
        if (rewards != null)
        {
            rewards.OnAllRewardTaken -= Continue;
            rewards.OnAllRewardTaken += Continue;
        }
    }

    protected override void OnDestroy() => _buttons.Clear();

    protected override void OnActivate()
    {
        _continued = false;
        if (chapterText != null)
        {
            chapterText.Content = "CHAPTER " + LevelChanger.Progress.stage;
        }

        rewards?.InitRewards();
        if (alphaChanger != null)
        {
            alphaChanger.Play(PlayAppearance);
        }
        else
        {
            PlayAppearance();
        }
    }

    public void Continue()
    {
        if (_continued)
        {
            return;
        }

        _continued = true;
        rewards?.StopAttention();
        LevelWinReport.Report();

        // The coins of the boss level are kept too, not only those a purchase or the bonus happened to save.
        MoneyDistributor.I?.SaveMoney();
        OnContinued();
        LevelChanger.SetNextLevel();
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

    private void PlayAppearance()
    {
        for (var i = 0; i < bouncables.Length; i++)
        {
            bouncables[i]?.Play(null);
        }

        for (var i = 0; i < cycleBouncers.Length; i++)
        {
            cycleBouncers[i]?.Play(null);
        }

        rays?.Play();
    }
}
