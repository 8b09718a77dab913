/*
 * Constructs the pause, settings and debug screens under one persistent canvas and returns a
 * DesktopMenuViews with references to their roots, buttons and changing texts. Build creates the
 * views object first and passes it to the three screen methods, which add to its lists as they go.
 * Plain makes the buttons, Small being a square variant of it, and clicks lead to DesktopMenus or
 * to the registered debug actions. The three screens are left inactive, for other code to open.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Ui.Desktop;

namespace Kirvane.Content.Screens;

/// <summary>
/// Builds the pause menu, the settings screen and the debug screen on one canvas kept across scenes, above the
/// game's screens and below the advertisement overlay. The buttons are plain (no show or press tweens): they
/// have to look right in a paused frame, where no tween runs.
/// </summary>
public static class DesktopMenusBuilder
{
    /// <summary>
    /// A canvas that has to cover these menus needs a higher sort order than this.
    /// </summary>
    public const int SortOrder = 9000;

    private static readonly Color Dim = new(0.08f, 0.07f, 0.1f, 0.72f);
    private static readonly Color Selected = Color.Hex("#FFE58A");

    /// <summary>
    /// The order here is the order on screen. BuildSettings places its group gaps by index (3, 6
    /// and 11), so inserting or moving a row means adjusting those numbers too. Stepped rows get a
    /// minus and a plus button, the others a single "change" button.
    /// </summary>
    private static readonly (SettingId Id, string Label, bool Stepped)[] RowList =
    [
        (SettingId.MasterVolume, "Master volume", true),
        (SettingId.EffectsVolume, "Effects volume", true),
        (SettingId.MusicVolume, "Music volume", true),
        (SettingId.Fullscreen, "Full screen", false),
        (SettingId.VSync, "Vertical sync", false),
        (SettingId.Multisampling, "Multisampling", false),
        (SettingId.KeyUp, "Walk forward", false),
        (SettingId.KeyDown, "Walk back", false),
        (SettingId.KeyLeft, "Walk left", false),
        (SettingId.KeyRight, "Walk right", false),
        (SettingId.KeySpecial, "Special weapon", false),
        (SettingId.HitStop, "Hit-stop on a kill", false),
        (SettingId.CameraKick, "Camera kick on a cut", false),
        (SettingId.CutFlash, "Flash on a cut face", false),
    ];

    /// <summary>
    /// The debug actions have to be registered before this call, because BuildDebug reads the list
    /// once and makes its buttons from it. An action added later gets no button.
    /// </summary>
    public static DesktopMenuViews Build(EngineLoop loop, DesktopMenus menus)
    {
        var root = new SceneObject("[DesktopMenus]") { Layer = Layers.UI };
        // Keeps the menus alive through scene changes, so the returned references stay usable in
        // the next scene.
        loop.Scenes.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var views = new DesktopMenuViews { Root = root };
        views.Pause = BuildPause(root.Transform, menus, views);
        views.Settings = BuildSettings(root.Transform, menus, views);
        views.Debug = BuildDebug(root.Transform, views);
        return views;
    }

    private static SceneObject BuildPause(Transform parent, DesktopMenus menus, DesktopMenuViews views)
    {
        var screen = UiKit.Full("Pause", parent);
        // The dimming layer fills the screen and takes raycasts, which stops clicks from reaching
        // the interface under it.
        UiKit.Panel(screen, Dim, ImageShape.Rectangle, 0f, raycast: true);
        var card = UiKit.Rect("Card", screen.Transform, UiKit.Centre, Vector2.Zero, new Vector2(780f, 900f));
        UiKit.Panel(card, UiKit.Paper, ImageShape.RoundedRectangle, 48f);
        UiKit.Label("Title", card.Transform, "Paused", UiKit.Top, new Vector2(0f, -110f), new Vector2(700f, 120f), 84f, UiKit.Ink);
        // The buttons join the list from top to bottom. Their centres are 150 apart and they are
        // 120 high, which leaves gaps of 30.
        views.PauseButtons.Add(Plain("Resume", card.Transform, "Resume", new Vector2(0f, 170f), UiKit.Lacquer, UiKit.Paper, menus.Resume));
        views.PauseButtons.Add(Plain("Settings", card.Transform, "Settings", new Vector2(0f, 20f), UiKit.Ink, UiKit.Paper, menus.OpenSettings));
        views.PauseButtons.Add(Plain("MainMenu", card.Transform, "Main menu", new Vector2(0f, -130f), UiKit.Stone, UiKit.Paper, menus.ToMainMenu));
        views.PauseButtons.Add(Plain("Quit", card.Transform, "Quit", new Vector2(0f, -280f), UiKit.Stone, UiKit.Paper, menus.Quit));
        UiKit.Label("Hint", card.Transform, "Esc resumes", UiKit.Bottom, new Vector2(0f, 50f), new Vector2(700f, 60f), 34f, UiKit.Stone, FontStyle.Normal);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    private static SceneObject BuildSettings(Transform parent, DesktopMenus menus, DesktopMenuViews views)
    {
        var screen = UiKit.Full("Settings", parent);
        UiKit.Panel(screen, Dim, ImageShape.Rectangle, 0f, raycast: true);
        var card = UiKit.Rect("Card", screen.Transform, UiKit.Centre, Vector2.Zero, new Vector2(1000f, 1780f));
        UiKit.Panel(card, UiKit.Paper, ImageShape.RoundedRectangle, 48f);
        UiKit.Label("Title", card.Transform, "Settings", UiKit.Top, new Vector2(0f, -80f), new Vector2(900f, 100f), 72f, UiKit.Ink);
        const float rowHeight = 96f;
        // Row positions are measured upwards from the card's centre. The first row is at 620 and
        // the last, index 13, at 620 - 13 × 96 - 3 × 20 = -688.
        var top = 620f;
        for (var i = 0; i < RowList.Length; i++)
        {
            var (id, label, stepped) = RowList[i];
            var y = top - (i * rowHeight);
            // The gaps add up: rows from index 3 sit 20 lower, from index 6 40 lower and from
            // index 11 60 lower. Index 6 therefore lands at 620 - 576 - 40 = 4.
            if (i >= 3)
            {
                y -= 20f;
            }

            if (i >= 6)
            {
                y -= 20f;
            }

            if (i >= 11)
            {
                y -= 20f;
            }

            UiKit.Label(id + "Label", card.Transform, label, UiKit.Centre, new Vector2(-220f, y), new Vector2(460f, 80f), 40f, UiKit.Ink, FontStyle.Normal).Alignment = TextAnchor.MiddleLeft;
            var value = UiKit.Label(id + "Value", card.Transform, DesktopMenus.ValueText(id), UiKit.Centre, new Vector2(170f, y), new Vector2(260f, 80f), 40f, UiKit.Lacquer);
            // Pairs the setting's id with its value label, so the text can be refreshed after a
            // change.
            views.Rows.Add(new SettingRow(id, value));
            if (stepped)
            {
                // The id is declared inside the loop body, so each click handler keeps the setting
                // of its own row.
                views.SettingsButtons.Add(Small(id + "Less", card.Transform, "-", new Vector2(360f, y), () => menus.Change(id, -1)));
                views.SettingsButtons.Add(Small(id + "More", card.Transform, "+", new Vector2(440f, y), () => menus.Change(id, 1)));
            }
            else
            {
                // A setting without steps has one button, which passes +1 to the same Change
                // method.
                var b = Plain(id + "Change", card.Transform, "change", new Vector2(400f, y), UiKit.Ink, UiKit.Paper, () => menus.Change(id, 1), new Vector2(150f, 80f), 32f);
                views.SettingsButtons.Add(b);
            }
        }

        // Back joins the list after the rows' buttons, matching its place at the bottom of the
        // card.
        views.SettingsButtons.Add(Plain("Back", card.Transform, "Back", new Vector2(0f, -770f), UiKit.Lacquer, UiKit.Paper, menus.Back));
        views.SettingsHint = UiKit.Label("Hint", card.Transform, "saved as you change it · Esc goes back", UiKit.Bottom, new Vector2(0f, 12f), new Vector2(900f, 44f), 28f, UiKit.Stone, FontStyle.Normal);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    private static SceneObject BuildDebug(Transform parent, DesktopMenuViews views)
    {
        var actions = DebugScreenRegistry.Actions;
        // Rounds up, so an odd last action still gets a row: 13 actions make 7 rows and a height
        // of 360 + 7 × 84 = 948.
        var rows = (actions.Count + 1) / 2;
        var height = 360f + (rows * 84f);
        var panel = UiKit.Rect("Debug", parent, UiKit.TopLeft, new Vector2(20f, -20f), new Vector2(940f, height));
        UiKit.Panel(panel, new Color(0.05f, 0.05f, 0.08f, 0.86f), ImageShape.RoundedRectangle, 24f, raycast: true);
        UiKit.Label("Title", panel.Transform, "Debug (F1)", UiKit.Top, new Vector2(0f, -40f), new Vector2(880f, 60f), 40f, UiKit.Gold);
        var info = UiKit.Label("Info", panel.Transform, string.Empty, UiKit.Top, new Vector2(0f, -100f), new Vector2(880f, 200f), 28f, UiKit.Paper, FontStyle.Normal);
        info.Alignment = TextAnchor.UpperLeft;
        info.Wrap = true;
        // The text starts empty; this reference is how the info lines reach the panel.
        views.DebugInfo = info;
        for (var i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            var x = i % 2 == 0 ? -222f : 222f;
            // Integer division puts actions 0 and 1 in row 0, 2 and 3 in row 1. Half the height is
            // the panel's top edge and 340 is left for the title and info, so at a height of 948
            // the first row is at 134 and the second at 50.
            var y = (height * 0.5f) - 340f - ((i / 2) * 84f);
            views.DebugButtons.Add(Plain("Action" + i, panel.Transform, a.Label, new Vector2(x, y), UiKit.Steel, UiKit.Paper, a.Run, new Vector2(430f, 72f), 28f));
        }

        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static Button Small(string name, Transform parent, string label, Vector2 position, Action click) =>
        Plain(name, parent, label, position, UiKit.Ink, UiKit.Paper, click, new Vector2(70f, 70f), 44f);

    private static Button Plain(string name, Transform parent, string label, Vector2 position, Color face, Color ink, Action click, Vector2? size = null, float fontSize = 48f)
    {
        var s = size ?? new Vector2(560f, 120f);
        var rect = UiKit.Rect(name, parent, UiKit.Centre, position, s);
        // A corner radius of half the height rounds the ends fully. This image also takes the
        // pointer for the button, so its raycast must stay on.
        var bg = UiKit.Panel(rect, face, ImageShape.RoundedRectangle, s.Y * 0.5f, raycast: true);
        bg.BorderWidth = 5f;
        bg.BorderColor = new Color(0f, 0f, 0f, 0.25f);
        UiKit.Label("Label", rect.Transform, label, UiKit.Centre, Vector2.Zero, new Vector2(s.X - 20f, s.Y), fontSize, ink);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.HighlightedColor = Selected;
        // A pressed scale of one leaves the size unchanged; the highlight colour is the feedback
        // set here.
        button.PressedScale = 1f;
        button.OnClick += click;
        return button;
    }
}
