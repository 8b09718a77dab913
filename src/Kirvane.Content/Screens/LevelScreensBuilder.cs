using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Services;
using Kirvane.Engine.UI;
using Kirvane.Game.Platform;
using Kirvane.Game.Ui;

namespace Kirvane.Content.Screens;

/// <summary>
/// Gives a level scene its screens: one canvas above the controls with the HUD, the menu, the second chance, the
/// lose, win and loading screens, placed in the screen manager's array by type; also makes sure the house ads
/// are drawn.
/// </summary>
public static class LevelScreensBuilder
{
    /// <summary>Draws above the player's controls.</summary>
    public const int CanvasSortOrder = 10;

    /// <summary>Fills the scene's screen manager (found in <paramref name="scene"/>); null when the scene has none.</summary>
    public static ScreenManager? Attach(Scene scene, LevelScreensOptions? options = null)
    {
        var manager = scene.FindObjectOfType<ScreenManager>(includeInactive: true);
        if (manager == null)
        {
            Log.Warning($"{scene.Name}: no ScreenManager to give screens to");
            return null;
        }

        Build(manager, options);
        return manager;
    }

    public static void Build(ScreenManager manager, LevelScreensOptions? options = null)
    {
        options ??= new LevelScreensOptions();
        var canvasObject = new SceneObject("ScreensCanvas") { Layer = Layers.UI };
        canvasObject.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        var canvas = canvasObject.Transform;

        var screens = new Screen?[(int)ScreenType.WithoutEnum];
        screens[(int)ScreenType.Game] = GameScreenBuilder.Build(canvas, options);
        screens[(int)ScreenType.Win] = RunScreensBuilder.Win(canvas);
        screens[(int)ScreenType.MainMenu] = RunScreensBuilder.MainMenu(canvas, options);
        screens[(int)ScreenType.SecondChance] = RunScreensBuilder.SecondChance(canvas, options);
        screens[(int)ScreenType.Lose] = RunScreensBuilder.Lose(canvas, options);
        screens[(int)ScreenType.Loading] = RunScreensBuilder.Loading(canvas);
        screens[(int)ScreenType.BossMiniGame] = BossMiniGameScreenBuilder.Build(canvas);
        foreach (var empty in new[] { ScreenType.LevelReward })
        {
            screens[(int)empty] = Blank(canvas, empty);
        }

        // The money's screens: the rate-us panel beside the menu it replaces, the shop, the boss reward, and the
        // counter above all of them; only the loading iris covers the counter.
        var menu = (MainMenuScreen)screens[(int)ScreenType.MainMenu]!;
        if (!options.TutorialMenu)
        {
            menu.rateUs = EconomyScreensBuilder.RateUs(canvas);
        }

        screens[(int)ScreenType.Shop] = EconomyScreensBuilder.Shop(canvas);
        screens[(int)ScreenType.BossReward] = EconomyScreensBuilder.BossReward(canvas);
        screens[(int)ScreenType.Money] = EconomyScreensBuilder.Money(canvas);
        screens[(int)ScreenType.Loading]!.Transform.SetAsLastSibling();

        manager.screens = screens;
        HouseAdOverlay.Ensure(GameServices.Ads as HouseAdService);
    }

    // Slots whose screens arrive with later features: empty screens so loads by type find their slot.
    private static Screen Blank(Transform canvas, ScreenType type)
    {
        var rect = RectTransform.Create(type + "Screen", canvas).Stretch();
        var screen = rect.GameObject.AddComponent<BlankScreen>();
        screen.SetScreenType(type);
        rect.GameObject.SetActive(false);
        return screen;
    }
}
