/*
 * Draws one cell for StageProgressContainer, which picks the colour by level state and passes
 * LevelType.Trader to switch the trader mark on.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.UI;
using Kirvane.Game.Analytics.Events;

namespace Kirvane.Game.Ui.Hud;

/// <summary>One cell of the chapter cells strip, with a trader mark and revive and lose marks.</summary>
public sealed class LevelTypeContainer : Behaviour
{
    public Graphic? traderMark;
    public Graphic? mainGraphic;
    public SceneObject? revive;
    public SceneObject? lose;

    public void SetView(LevelTypeViewData? viewData, LevelType levelType)
    {
        // A state without view data is drawn white.
        var color = viewData?.MainColor ?? Kirvane.Engine.Rendering.Color.White;
        if (mainGraphic != null)
        {
            mainGraphic.Color = color;
        }

        if (traderMark != null)
        {
            traderMark.Color = color;
            // Set both ways, so a cell that is reused for another level drops its earlier mark.
            traderMark.GameObject.SetActive(levelType == LevelType.Trader);
        }
    }

    public void ShowRevive(bool show) => revive?.SetActive(show);

    public void ShowLose(bool show) => lose?.SetActive(show);
}
