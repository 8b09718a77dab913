/*
 * Fills a fixed set of cells from the current chapter's levels. Init reads the saved position,
 * hides all cells, then shows and colours one per level and widens the container to suit. It
 * creates no cells, so a chapter with more levels than cells is cut short and logged.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.UI;
using Kirvane.Game.Analytics.Events;
using Kirvane.Game.Campaign.Progress;

namespace Kirvane.Game.Ui.Hud;

/// <summary>
/// The current chapter as a strip of ready-made cells coloured by state (passed, current, next), with the trader
/// mark on levels before a trader. Content invokes <see cref="Init"/> where the strip is shown.
/// </summary>
public sealed class StageProgressContainer : Behaviour
{
    public Text? title;
    public LevelTypeContainer?[] levelTypeContainers = [];
    public GridLayoutGroup? grid;
    public RectTransform? progressContainer;
    public Dictionary<LevelStateType, LevelTypeViewData> levelTypeViewsData = new();
    public LevelTypeContainer? bossContainer;

    public void Init()
    {
        var progress = LevelChanger.Progress;
        var stages = LevelChanger.Campaign?.stages;
        if (stages == null || progress.stage < 0 || progress.stage >= stages.Length)
        {
            Log.Warning($"StageProgressContainer: no chapter {progress.stage} in the campaign; the strip stays empty");
            return;
        }

        var levels = stages[progress.stage].levels;
        // Only the loop below turns cells back on, so those beyond the chapter's last level stay
        // hidden.
        foreach (var cell in levelTypeContainers)
        {
            cell?.GameObject.SetActive(false);
        }

        var shown = 0;
        for (var i = 0; i < levels.Length && i < levelTypeContainers.Length; i++)
        {
            var cell = levelTypeContainers[i];
            if (cell == null)
            {
                // An empty slot uses up its level: the next cell shows the next level, and the
                // shortfall reaches the warning through shown.
                continue;
            }

            cell.GameObject.SetActive(true);
            if (grid != null)
            {
                cell.Transform.SetParent(grid.Transform, worldPositionStays: false);
            }

            var state = i < progress.level ? LevelStateType.Passed : i == progress.level ? LevelStateType.Current : LevelStateType.Next;
            // A state missing from the dictionary leaves view null, which SetView draws as white.
            levelTypeViewsData.TryGetValue(state, out var view);
            cell.SetView(view, levels[i].IsTraderNext ? LevelType.Trader : LevelType.Level);
            shown++;
        }

        if (progressContainer != null && grid != null)
        {
            // One cell plus one gap per level: with cell 100, spacing 10 and 5 levels the
            // container gains 550. Levels without a cell count too.
            var widen = (grid.CellSize.X + grid.Spacing.X) * levels.Length;
            progressContainer.SizeDelta = new Vector2(progressContainer.SizeDelta.X + widen, progressContainer.SizeDelta.Y);
        }

        if (shown < levels.Length)
        {
            Log.Warning($"StageProgressContainer: {levels.Length} levels but {levelTypeContainers.Length} cells; the rest are not shown");
        }
    }
}
