using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Campaign;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Content.Scenes;

/// <summary>The trader scene as far as it is built: its starter and the timer pool it initialises.</summary>
public static class TraderRoom
{
    public static readonly string Name = nameof(LevelScene.Trader_Room);

    /// <summary>A calm card in the trader's colours that names the next level while the passage moves the run on.</summary>
    private static void BuildPassage()
    {
        var camObject = new SceneObject("Trader camera") { Tag = "MainCamera" };
        var camera = camObject.AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = Color.Hex("#2B3A67");

        var canvasObject = new SceneObject("Trader UI") { Layer = Layers.UI };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RectTransform.Stretch();

        var rt = RectTransform.Create("Trader caption", canvas.Transform, new Vector2(900f, 240f));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = 64f;
        text.Style = FontStyle.Bold;
        text.Color = Color.Hex("#FFB347");
        text.OutlineWidth = 3f;
        text.OutlineColor = new Color(0.08f, 0.06f, 0.12f, 0.9f);

        var passage = new SceneObject("Trader passage").AddComponent<TraderRoomPassage>();
        passage.caption = text;
    }

    public static void Register(EngineLoop loop)
    {
        if (loop.Scenes.IsRegistered(Name))
        {
            return;
        }

        loop.Scenes.Register(Name, static _ =>
        {
            new SceneObject("TimerDistributor").AddComponent<TimerDistributor>();
            new SceneObject("Music").AddComponent<Kirvane.Game.Frame.MusicBed>().look = (int)Themes.StageTheme.Dojo;
            new SceneObject("TraderSceneStarter").AddComponent<TraderSceneStarter>();
            BuildPassage();
        });
    }
}
