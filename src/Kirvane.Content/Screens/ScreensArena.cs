using Kirvane.Content.Arena;
using Kirvane.Engine.Core;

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
        EnemyArena.Build(scene);
        LevelScreensBuilder.Attach(scene);
        new SceneObject("ScreensDirector").AddComponent<ScreensArenaDirector>().stage = stage;
    }
}
