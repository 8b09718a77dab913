using Kirvane.Content.Arena;
using Kirvane.Engine.Core;
using Kirvane.Game.Ads;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Frame;
using Kirvane.Game.Platform;

namespace Kirvane.Content.Screens;

/// <summary>
/// The enemy arena with the level screens, in one scene per moment of a run (menu, HUD, second chance, lose, ad)
/// so each can be looked at in the window.
/// </summary>
public static class ScreensArena
{
    public const string Name = "ScreensArena";

    public static void Register(EngineLoop loop)
    {
        foreach (var stage in Enum.GetValues<ScreensArenaStage>())
        {
            var name = stage == ScreensArenaStage.Menu ? Name : Name + stage;
            loop.Scenes.Register(name, scene => Build(scene, stage));
        }
    }

    public static void Build(Scene scene, ScreensArenaStage stage)
    {
        // Opened straight from the command line the arena has no campaign or ads yet; take them as a level would.
        LevelChanger.Init();
        if (!SingleScript<AdManager>.Exists && EngineLoop.Current is { } loop)
        {
            var holder = new SceneObject("AdManager");
            loop.Scenes.DontDestroyOnLoad(holder);
            holder.AddComponent<MediationAdManager>().Configure(GameServices.Settings.Ads);
            SingleScript<AdManager>.I?.Init();
        }

        EnemyArena.Build(scene);
        LevelScreensBuilder.Attach(scene);
        new SceneObject("ScreensDirector").AddComponent<ScreensArenaDirector>().stage = stage;
    }
}
