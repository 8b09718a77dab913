using Kirvane.Engine.Core;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Ui.Hud;
using Kirvane.Game.Ui.Motion;
using Kirvane.Game.Ui.Tutorial;

namespace Kirvane.Game.Ui;

/// <summary>
/// Shown over a freshly loaded level until the first touch: the touch hint, the chapter strip and (after the
/// tutorial) the menu buttons. The tutorial variant shows its own finger and sign instead.
/// </summary>
public sealed class MainMenuScreen : Screen
{
    public FingerMove? finger;
    public FingerMove? tutorialFinger;
    public RectBouncer? tutorialSign;
    public LevelProgressUI? levelProgress;
    public UniversalButton? shopButton;
    public SceneObject? buttons;
    public bool tutorialMenu;

    private readonly ButtonWiring _buttons = new();

    public bool IsProgressDrawn { get; private set; }

    public override void Init()
    {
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

        _buttons.On(shopButton, OpenShop);
    }

    protected override void OnDestroy() => _buttons.Clear();

    protected override void OnActivate()
    {
        buttons?.SetActive(LevelChanger.Progress.stage != 0);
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

    private static void OpenShop() => ScreenManager.I?.LoadScreen(ScreenType.Shop, ScreenLoadType.CloseOther);
}
