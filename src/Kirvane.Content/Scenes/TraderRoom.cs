using Kirvane.Engine.Core;
using Zendrik.Kirvane.Core;
using Zendrik.Kirvane.Core.LevelTool;
using Zendrik.SDK.Timers;

namespace Kirvane.Content.Scenes;

/// <summary>The trader scene as far as it is built: its starter and the timer pool it initialises.</summary>
public static class TraderRoom
{
    public static readonly string Name = nameof(LevelScene.Trader_Room);

    public static void Register(EngineLoop loop)
    {
        if (loop.Scenes.IsRegistered(Name))
        {
            return;
        }

        loop.Scenes.Register(Name, static _ =>
        {
            new SceneObject("TimerDistributor").AddComponent<TimerDistributor>();
            new SceneObject("TraderSceneStarter").AddComponent<TraderSceneStarter>();
        });
    }
}
