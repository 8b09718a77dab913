using Kirvane.Engine.Core;
using Kirvane.Game.Ads;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Economy;
using Kirvane.Game.Ui.Hud;
using Kirvane.Game.Ui.Motion;
using Kirvane.Game.Ui.Tutorial;

namespace Kirvane.Game.Ui;

/// <summary>
/// Shown over a freshly loaded level until the first touch: the touch hint, the chapter strip and (after the
/// tutorial) the menu buttons: the shop and the bonus-coins video. The tutorial variant shows its own finger and
/// sign instead. On the first level of the third chapter it asks once per scene for a rating (until the player rated).
/// </summary>
public sealed class MainMenuScreen : Screen
{
    public FingerMove? finger;
    public FingerMove? tutorialFinger;
    public RectBouncer? tutorialSign;
    public LevelProgressUI? levelProgress;
    public UniversalButton? shopButton;
    public UniversalButton? moneyAdsButton;
    public RateUsView? rateUs;
    public SceneObject? buttons;
    public bool tutorialMenu;

    private readonly ButtonWiring _buttons = new();

    /// <summary>Coins the bonus-coins video grants.</summary>
    public const int BonusSoft = 200;

    public bool IsProgressDrawn { get; private set; }

    public bool IsRateUsShowed { get; private set; }

    public override void Init()
    {
        rateUs?.Init();
        rateUs?.GameObject.SetActive(false);
        if (tutorialMenu)
        {
            finger?.GameObject.SetActive(false);
            levelProgress?.GameObject.SetActive(false);
        }
        else
        {
            tutorialFinger?.GameObject.SetActive(false);
            tutorialSign?.GameObject.SetActive(false);
        }

        _buttons.On(shopButton, OpenShop).On(moneyAdsButton, BonusSoftButtonOnClick);
    }

    protected override void OnDestroy() => _buttons.Clear();

    protected override void OnActivate()
    {
        buttons?.SetActive(LevelChanger.Progress.stage != 0);
        var at = LevelChanger.Progress;
        if (rateUs != null && ShouldAskForRating(at.stage, at.level, IsRateUsShowed, RateUsView.IsRated))
        {
            IsRateUsShowed = true;
            rateUs.Show();

            // Only the object goes: the menu still counts as shown, and the panel loads it again when it closes.
            GameObject.SetActive(false);
            return;
        }

        if (tutorialMenu)
        {
            tutorialFinger?.Play();
            tutorialSign?.Play();
            return;
        }

        finger?.Play();
        if (!IsProgressDrawn)
        {
            levelProgress?.DrawProgress(false);
            IsProgressDrawn = true;
        }
    }

    /// <summary>The rating is asked on the first level of the third chapter, once per scene, until the player rated.</summary>
    public static bool ShouldAskForRating(int stage, int level, bool shownInThisScene, bool rated) =>
        stage == 2 && level == 0 && !shownInThisScene && !rated;

    public static void BonusSoftButtonOnClick() => AdRequests.Rewarded(AdPlacement.BonusSoftOnMainMenu, static () =>
    {
        var money = MoneyDistributor.I;
        money?.AddMoney(BonusSoft);
        money?.SaveMoney();
    });

    private static void OpenShop() => ScreenManager.I?.LoadScreen(ScreenType.Shop, ScreenLoadType.CloseOther);
}
