/*
 * Creates the chapter strip's object tree and returns the LevelProgressUI that drives it. Build
 * lays out a title, a rounded container and a one-row grid inside it, then makes two hidden cells
 * with Sector: a template for ordinary levels and the boss cell. Sector in turn uses Visual for
 * the three state looks and Mark for the revive and lose icons. The cell, spacing and padding
 * constants feed both the layout and the widths handed to the component, so the two stay in step.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Ui.Hud;

using static Kirvane.Content.Screens.UiKit;

namespace Kirvane.Content.Screens;

/// <summary>Builds the chapter strip: a title over a row of level cells that ends in the boss cell.</summary>
public static class ChapterStripBuilder
{
    private const float Cell = 90f;
    private const float Spacing = 20f;
    private const float Pad = 20f;

    public static LevelProgressUI Build(Transform parent, Vector2 anchor, Vector2 position, int tutorialChapter)
    {
        var root = Rect("ChapterStrip", parent, anchor, position, new Vector2(900f, 200f));
        var strip = root.GameObject.AddComponent<LevelProgressUI>();
        strip.chapterText = Label("Chapter", root.Transform, "CHAPTER", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900f, 80f), 58f, Paper, FontStyle.Bold, 4f);

        // The container starts with a width of Pad, the same value given to the component as
        // withoutBossWidth.
        var container = Rect("Sectors", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(Pad, 80f));
        Panel(container, new Color(0.1f, 0.08f, 0.14f, 0.55f), ImageShape.RoundedRectangle, 40f);
        var gridRect = RectTransform.Create("Grid", container.Transform).Stretch();
        var grid = gridRect.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(Cell, 40f);
        grid.Spacing = new Vector2(Spacing, 0f);
        // The right padding of 90 + 20 = 110 keeps the level cells clear of the boss cell, which
        // sits in the container and not in the grid.
        grid.Padding = new RectOffset { Left = Pad, Right = Cell + Spacing, Top = 20f, Bottom = 20f };
        grid.ChildAlignment = TextAnchor.MiddleLeft;
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;

        var template = Sector("Level", gridRect.Transform, boss: false);
        // The template stays inactive inside the grid, so it must be told apart from the visible
        // cells there.
        template.GameObject.SetActive(false);
        var boss = Sector("Boss", container.Transform, boss: true);
        var bossRect = boss.GameObject.GetComponent<RectTransform>()!;
        bossRect.Anchor(new Vector2(1f, 0.5f), new Vector2(-Pad, 0f), new Vector2(Cell, 56f));
        boss.GameObject.SetActive(false);

        strip.sectorPrefab = template;
        strip.sectorTarget = gridRect.Transform;
        strip.bossSector = boss;
        strip.sectorsContainer = container;
        strip.sectorsGrid = grid;
        // One cell plus one gap. For three levels and a boss, 20 + 4 × 110 = 460 covers the left
        // pad, three cells with their gaps, the boss cell and 20 of right margin.
        strip.partWidth = Cell + Spacing;
        strip.withoutBossWidth = Pad;
        strip.tutorialChepterNumber = tutorialChapter;
        return strip;
    }

    private static LevelSector Sector(string name, Transform parent, bool boss)
    {
        var rect = RectTransform.Create(name, parent, new Vector2(Cell, 40f));
        var sector = rect.GameObject.AddComponent<LevelSector>();
        // Indexed by LevelStateType. Three of the four slots are filled, so one stays null and
        // readers have to check for it.
        sector.sectors = new SectorVisual?[4];
        sector.sectors[(int)LevelStateType.Passed] = Visual(rect, "Passed", Color.Hex("#4E9A4A"));
        sector.sectors[(int)LevelStateType.Current] = Visual(rect, "Current", Rose);
        sector.sectors[(int)LevelStateType.Next] = Visual(rect, "Next", new Color(1f, 1f, 1f, 0.35f));
        if (boss)
        {
            Icon("Skull", rect.Transform, UiIcon.Skull, new Vector2(0.5f, 0.5f), Vector2.Zero, 44f, Ink);
        }

        sector.revive = Mark(rect.Transform, "Revive", UiIcon.Heart, Blood);
        sector.lose = Mark(rect.Transform, "Lose", UiIcon.Skull, Paper);
        return sector;
    }

    private static SectorVisual Visual(RectTransform sector, string name, Color color)
    {
        var main = Panel(RectTransform.Create(name, sector.Transform).Stretch(), color, ImageShape.RoundedRectangle, 20f);
        // Both images start disabled while their objects stay active; a state is shown by enabling
        // its parts.
        main.Enabled = false;
        var trader = Icon(name + " trader", sector.Transform, UiIcon.Coin, new Vector2(0.5f, 1f), new Vector2(0f, 34f), 40f, Gold);
        trader.Enabled = false;
        return new SectorVisual { mainPart = main, tradorPart = trader };
    }

    private static SceneObject Mark(Transform parent, string name, UiIcon icon, Color color)
    {
        var image = Icon(name, parent, icon, new Vector2(0.5f, 0f), new Vector2(0f, -40f), 44f, color);
        image.GameObject.SetActive(false);
        return image.GameObject;
    }
}
