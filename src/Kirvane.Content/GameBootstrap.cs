using Kirvane.Content.Data;
using Kirvane.Content.Scenes;
using Kirvane.Engine.Core;

namespace Kirvane.Content;

/// <summary>
/// Wires the game into an engine: registers every scene builder and the game's engine systems. Shared by the
/// executable, the tests and the benchmarks so they all start the same game.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Name of the first scene the game opens.</summary>
    public const string FirstScene = "InitialScene";

    public static void Install(EngineLoop loop, BootOptions options)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(options);

        GameDataSetup.Install(loop, options.Reset);
        Audio.SoundLibrary.Install();
        InstallDesktopMenus(loop, options);

        // Scenes. Built scenes register before the placeholder level scenes, which skip names already taken.
        InitialScene.Register(loop);
        TraderRoom.Register(loop);
        Gallery.ContentGallery.Register(loop.Scenes);
        Showcase.SliceShowcase.Register(loop);
        Levels.LevelLibrary.Register(loop);
        LevelScenes.Register(loop);
        Arena.SliceArena.Register(loop);
        Arena.EnemyArena.Register(loop);
        Arena.BarrelRoom.Register(loop);
        Screens.ScreensArena.Register(loop);
        loop.Scenes.Register(Showcase.RenderShowcase.Name, Showcase.RenderShowcase.Build);
    }

    /// <summary>Pause menu, settings and debug screen: one engine system per engine, its objects built on first use.</summary>
    private static void InstallDesktopMenus(EngineLoop loop, BootOptions options)
    {
        if (loop.GetSystem<Game.Ui.Desktop.DesktopMenus>() != null)
        {
            return;
        }

        var menus = new Game.Ui.Desktop.DesktopMenus(loop)
        {
            DebugAllowed = options.DebugScreen,
            PauseOnFocusLoss = !options.Autopilot && !options.Headless,
            BuildViews = m => Screens.DesktopMenusBuilder.Build(loop, m),
        };
        Screens.DebugScreenSetup.Install(menus);
        menus.OpenLater(options.OpenMenu, options.OpenMenuAtFrame);
        loop.AddSystem(menus);
    }

    /// <summary>Ends a run: saved data and buffered analytics are made durable.</summary>
    public static void Shutdown() => GameDataSetup.Shutdown();
}
