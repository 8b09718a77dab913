using System.Collections;
using Kirvane.Engine.Core;
using Zendrik.Kirvane.PlayerTool;
using Zendrik.Kirvane.UI.Screens;

namespace Kirvane.Content.Screens;

/// <summary>Plays the screens arena's moment: touches, hits and presses as a player would make them.</summary>
public sealed class ScreensArenaDirector : Behaviour
{
    public ScreensArenaStage stage;

    protected override void Start()
    {
        if (stage != ScreensArenaStage.Menu)
        {
            StartCoroutine(Run());
        }
    }

    private IEnumerator Run()
    {
        yield return new WaitForSecondsRealtime(0.6f);
        var manager = ScreenManager.I;
        manager?.LoadScreen(ScreenType.Game, ScreenLoadType.CloseOther);
        if (stage == ScreensArenaStage.Hud)
        {
            yield break;
        }

        yield return new WaitForSecondsRealtime(0.5f);
        var player = Player.I;
        for (var i = 0; i < 10 && player != null && !player.IsDead; i++)
        {
            player.ApplyDamage();
            yield return new WaitForSecondsRealtime(0.05f);
        }

        yield return new WaitForSecondsRealtime(0.6f);
        var second = manager?.FindScreen<SecondChanceScreen>();
        switch (stage)
        {
            case ScreensArenaStage.Lose:
                second?.PressNoThanks();
                break;
            case ScreensArenaStage.Ad:
                second?.PressContinue();
                break;
        }
    }
}
