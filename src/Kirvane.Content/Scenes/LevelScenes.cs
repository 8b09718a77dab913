using Kirvane.Engine.Core;
using Kirvane.Game.Campaign;
using Kirvane.Game.Economy;
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Content.Scenes;

/// <summary>
/// Registers a scene for every campaign level that has no built level yet: it holds only its starter and the
/// money, so the start-up flow and the redirect of a level opened on its own run end to end.
/// </summary>
public static class LevelScenes
{
    public static void Register(EngineLoop loop)
    {
        foreach (var scene in Enum.GetValues<LevelScene>())
        {
            var name = scene.ToString();
            if (scene == LevelScene.Trader_Room || loop.Scenes.IsRegistered(name))
            {
                continue;
            }

            loop.Scenes.Register(name, static _ =>
            {
                new SceneObject("Starter").AddComponent<Starter>();

                // The money is kept across every level, built or not.
                new SceneObject("MoneyDistributor").AddComponent<MoneyDistributor>();
            });
        }
    }
}
