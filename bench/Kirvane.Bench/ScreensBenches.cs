/*
 * Both cases register a scene named "screens" on a fresh EngineLoop, load it at once and return
 * the loop as their state. They differ in where the screens are built: the first builds and
 * destroys them inside the timed body, the second builds them while the scene loads and then only
 * ticks frames. Both reach the manager through the static ScreenManager.I, so the scene must be
 * loaded before it is read.
 */
using Kirvane.Content.Screens;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.UI;
using Kirvane.Game.Ui;

namespace Kirvane.Bench;

/// <summary>
/// Screens cases: building a level's screens (part of every level scene's build) and one UI frame of the HUD with
/// the second chance counting down above it (layout, routines and tweens of the shown screens).
/// </summary>
public static class ScreensBenches
{
    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "screens.build",
            BudgetUs = 15000,
            Warmup = 10,
            Samples = 60,
            Setup = () =>
            {
                var loop = EngineSetup.CreateDefault();
                loop.Scenes.Register("screens", _ => new SceneObject("ScreenManager").AddComponent<ScreenManager>());
                loop.Scenes.LoadSceneNow("screens");
                return loop;
            },
            Body = s =>
            {
                var manager = ScreenManager.I!;
                LevelScreensBuilder.Build(manager);
                // Removes the parent of the Game screen with everything below it, so screens do
                // not pile up from sample to sample. It is immediate because no frame is ticked
                // here, and its cost is part of the sample.
                SceneObject.DestroyImmediate(manager.screens[(int)ScreenType.Game]!.Transform.Parent!.GameObject);
            },
        });

        BenchRunner.Add(new BenchCase
        {
            Name = "screens.hud_and_countdown_frame",
            BudgetUs = 400,
            Warmup = 100,
            Samples = 600,
            Setup = () =>
            {
                var loop = EngineSetup.CreateDefault();
                loop.Scenes.Register("screens", _ =>
                {
                    LevelScreensBuilder.Build(new SceneObject("ScreenManager").AddComponent<ScreenManager>());
                });
                loop.Scenes.LoadSceneNow("screens");
                var manager = ScreenManager.I!;
                manager.Init();
                manager.LoadScreen(ScreenType.Game, ScreenLoadType.CloseOther);
                var second = manager.GetScreen<SecondChanceScreen>();
                // Set before the screen is shown. Warm-up and samples make 700 ticks, under 12
                // seconds of game time, so the countdown does not run out while being timed.
                second.timerTime = 1e6f;
                manager.LoadScreen(ScreenType.SecondChance, ScreenLoadType.AboveOther);
                return loop;
            },
            Body = s => ((EngineLoop)s).Tick(1f / 60f),
            Extra = static (_, _) => new[] { ("canvases", (double)Canvas.AllCanvases.Count) },
        });
    }
}
