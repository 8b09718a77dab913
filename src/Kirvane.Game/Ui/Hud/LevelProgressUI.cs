/*
 * Builds the chapter strip from the campaign's level list and the saved position. DrawProgress
 * first picks the chapter and its title, then gathers one sector per level, widening the container
 * as it goes, and finally gives each sector its state. Ordinary sectors are cloned from a prefab,
 * while the boss sector is an existing object that is reused. LoseScreen calls it with
 * isAfterDeath set, which adds the lose and revive marks.
 */
using System.Globalization;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.UI;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Ui.Hud;

/// <summary>
/// The current chapter as a row of sectors, one per level, the last one the boss (except in the tutorial
/// chapter): passed levels, the current one and those still ahead, with revive and lose marks after a death.
/// </summary>
public sealed class LevelProgressUI : Behaviour
{
    public Text? chapterText;
    public LevelSector? bossSector;
    public LevelSector? sectorPrefab;
    public Transform? sectorTarget;
    public RectTransform? sectorsContainer;
    public GridLayoutGroup? sectorsGrid;
    public float partWidth = 110f;
    public float withoutBossWidth = 60f;
    public int tutorialChepterNumber;

    private List<LevelSector> sectors = new();
    private ProgressData? currentProgress;
    private LevelData[] levelDatas = [];
    /// <summary>
    /// Turns true once the current level's sector has been met; sectors after it are then drawn as
    /// Next instead of Passed.
    /// </summary>
    private bool currentPassed;

    public IReadOnlyList<LevelSector> Sectors => sectors;

    public void DrawProgress(bool isAfterDeath)
    {
        currentProgress = LevelChanger.Progress;
        var stages = LevelChanger.Campaign?.stages;
        var stage = currentProgress.stage;
        // The position comes from progress data and may not fit the loaded campaign, so it is
        // checked before it indexes the stages.
        if (stages == null || stage < 0 || stage >= stages.Length)
        {
            Log.Warning($"LevelProgressUI: no chapter {stage} in the campaign; the strip stays empty");
            return;
        }

        levelDatas = stages[stage].levels;
        sectors = new List<LevelSector>();
        var tutorial = stage == tutorialChepterNumber;
        if (chapterText != null)
        {
            // The stage index is printed as it is, without adding one: with the tutorial at index
            // 0, index 1 reads "CHAPTER 1".
            chapterText.Content = tutorial ? "TUTORIAL CHAPTER" : "CHAPTER " + stage.ToString(CultureInfo.InvariantCulture);
        }

        if (tutorial)
        {
            bossSector?.GameObject.SetActive(false);
            if (sectorsContainer != null)
            {
                // The base width has to be set before the loop below adds partWidth per sector: 60
                // plus three levels at 110 gives 390.
                sectorsContainer.SizeDelta = new System.Numerics.Vector2(withoutBossWidth, sectorsContainer.SizeDelta.Y);
            }

            if (sectorsGrid != null)
            {
                sectorsGrid.Padding.Right = 0;
            }
        }

        for (var i = 0; i < levelDatas.Length; i++)
        {
            LevelSector? sector;
            // The last level takes the boss sector, except in the tutorial or when none is
            // assigned; it then gets a prefab clone like the others.
            if (i == levelDatas.Length - 1 && !tutorial && bossSector != null)
            {
                sector = bossSector;
                sector.GameObject.SetActive(true);
            }
            else if (sectorPrefab != null)
            {
                sector = SceneObject.Instantiate(sectorPrefab, sectorTarget);
                sector.GameObject.SetActive(true);
            }
            else
            {
                // With nothing to show for this level, it adds neither a sector nor width.
                continue;
            }

            sectors.Add(sector);
            if (sectorsContainer != null)
            {
                sectorsContainer.SizeDelta = new System.Numerics.Vector2(sectorsContainer.SizeDelta.X + partWidth, sectorsContainer.SizeDelta.Y);
            }
        }

        var current = currentProgress.level;
        for (var i = 0; i < sectors.Count; i++)
        {
            LevelStateType state;
            if (i == current)
            {
                state = LevelStateType.Current;
                currentPassed = true;
            }
            else
            {
                // With five sectors, current level 2 and the flag false at the start, the states
                // are Passed, Passed, Current, Next, Next.
                state = currentPassed ? LevelStateType.Next : LevelStateType.Passed;
            }

            sectors[i].ShowSector(state, i < levelDatas.Length && levelDatas[i].IsTraderNext);
        }

        // The marks match LoseScreen's two choices: accepting the loss restarts the chapter, so
        // the first sector gets the lose mark, while reviving restarts the current level. On level
        // 0 both land on the same sector.
        if (isAfterDeath && sectors.Count > 0)
        {
            sectors[0].lose?.SetActive(true);
            if (current >= 0 && current < sectors.Count)
            {
                sectors[current].revive?.SetActive(true);
            }
        }
    }
}
