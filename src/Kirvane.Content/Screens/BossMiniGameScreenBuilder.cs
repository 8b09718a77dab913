/*
 * Assembles the boss mini-game's interface in code and returns its BossMiniGameScreen component,
 * wired and inactive. Build makes the full-size root first, then the stroke pad, the health bar,
 * the hits counter and the slash label, and stores references to them in the screen's fields. The
 * pad and the screen share one swipe detector instance. The root has to be activated before
 * anything shows.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Player.Input;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Motion;

using static Kirvane.Content.Screens.UiKit;

namespace Kirvane.Content.Screens;

/// <summary>Builds the boss mini-game's screen: the stroke area with its trail, the boss's health bar, the hits counter and the slash prompt.</summary>
public static class BossMiniGameScreenBuilder
{
    /// <summary>
    /// Sets both the array length and the loop count in Build, so no entry of dots is left null.
    /// </summary>
    private const int TrailDots = 48;

    public static BossMiniGameScreen Build(Transform canvas)
    {
        var root = Full("BossMiniGameScreen", canvas);
        var screen = root.GameObject.AddComponent<BossMiniGameScreen>();
        screen.SetScreenType(ScreenType.BossMiniGame);

        // The whole screen takes strokes; a faint wash tells the player the game has changed.
        var pad = Full("StrokeArea", root.Transform);
        Panel(pad, new Color(0.08f, 0.04f, 0.12f, 0.18f), ImageShape.Rectangle, 0f, raycast: true);
        var detecter = pad.GameObject.AddComponent<ContinuousSwipeDetecter>();
        detecter.swipeThreshold = 90f;
        detecter.timeThreshold = 0.3f;
        var strokes = pad.GameObject.AddComponent<StrokePad>();
        strokes.detecter = detecter;
        strokes.dots = new Image[TrailDots];
        for (var i = 0; i < TrailDots; i++)
        {
            // The dots are made once, as children of the pad; the radius of 15 is half their size
            // of 30, which gives a full circle.
            var dot = Rect("TrailDot", pad.Transform, Vector2.Zero, Vector2.Zero, new Vector2(30f, 30f));
            var image = Panel(dot, Paper, ImageShape.Circle, 15f);
            strokes.dots[i] = image;
        }

        screen.swipeDetecter = detecter;
        screen.strokePad = strokes;
        screen.bossHealth = BuildHealth(root.Transform);
        screen.hitsCounter = BuildHits(root.Transform);

        var sign = Label("SlashSign", root.Transform, "SLASH!", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900f, 220f), 150f, Paper, FontStyle.Bold, 8f);
        // The label lies over the pad, so it must let pointer input through, or strokes that begin
        // on it would not reach the detector.
        sign.RaycastTarget = false;
        screen.slashSign = sign;
        screen.targetColor = Gold;
        screen.targetScale = Vector3.One;
        // Starts at 0.4 of full size, below the targetScale of one given to the screen.
        sign.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        root.GameObject.SetActive(false);
        return screen;
    }

    private static CustomFillRect BuildHealth(Transform parent)
    {
        var track = Rect("BossHealth", parent, Top, new Vector2(0f, -190f), new Vector2(720f, 44f));
        Panel(track, new Color(0.1f, 0.08f, 0.14f, 0.6f), ImageShape.RoundedRectangle, 22f).BorderWidth = 5f;
        var fill = Rect("Fill", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(720f, 44f));
        // With anchor and pivot both on the left edge, a change of width moves the right end
        // alone. The fill starts at 720, the track's own width, so the bar begins full.
        fill.Pivot = new Vector2(0f, 0.5f);
        Panel(fill, Blood, ImageShape.RoundedRectangle, 22f);
        Icon("Skull", track.Transform, UiIcon.Skull, new Vector2(0f, 0.5f), new Vector2(-50f, 0f), 86f, Paper);
        var bar = track.GameObject.AddComponent<CustomFillRect>();
        bar.fillType = FillTypes.Horizontal;
        bar.fillRect = fill;
        return bar;
    }

    private static RectCounter BuildHits(Transform parent)
    {
        var box = Rect("Hits", parent, Top, new Vector2(0f, -290f), new Vector2(360f, 110f));
        var text = Label("Count", box.Transform, "0", Centre, Vector2.Zero, new Vector2(360f, 110f), 90f, Paper, FontStyle.Bold, 6f);
        text.RaycastTarget = false;
        var counter = box.GameObject.AddComponent<RectCounter>();
        counter.countText = text;
        counter.bouncingObj = box.GameObject;
        counter.isVisibleWhileZero = true;
        return counter;
    }
}
