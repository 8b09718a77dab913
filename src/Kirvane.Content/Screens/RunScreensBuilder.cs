/*
 * Builds the five screens around a run, each as a full-size root under the shared canvas with its
 * screen component, its type and its widgets wired in. LevelScreensBuilder calls the public
 * methods and stores each result in the manager's array under that type. Private helpers carry the
 * repeated parts: Card backs the second chance and lose screens, Hint makes both menu fingers, and
 * Slab makes the sides of the iris. No button gets a handler and no root is switched off here, so
 * showing, hiding and reacting are left to other code.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Motion;
using Kirvane.Game.Ui.Tutorial;

using static Kirvane.Content.Screens.UiKit;

namespace Kirvane.Content.Screens;

/// <summary>Builds the screens around a run: loading iris, main menu, second chance, lose and win.</summary>
public static class RunScreensBuilder
{
    /// <summary>
    /// The iris: four dark slabs around a square hole. At full scale the hole is wider than the screen; shrinking
    /// it closes over the scene, growing it opens the scene.
    /// </summary>
    public static LoadingScreen Loading(Transform canvas)
    {
        const float hole = 100f;
        // The slabs scale with the iris, so they must be huge to cover the screen when the hole is
        // nearly shut: at a scale of 0.01 a slab is still 4000 thick.
        const float slab = 400000f;
        var root = Full("LoadingScreen", canvas);
        var iris = Rect("Iris", root.Transform, Centre, Vector2.Zero, new Vector2(hole, hole));
        // An eighth of a turn makes the hole a diamond. The slabs and rim are children placed
        // along the iris's own axes, so they turn with it and stay square to the hole.
        iris.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var dark = Color.Hex("#1A1622");
        // The slab's centre is (100 + 400000) / 2 = 200050 out; less half a slab, 200000, its
        // inner edge lies at 50, the edge of the hole. Top and bottom run past both sides to fill
        // the corners, so left and right need only be as tall as the hole.
        Slab(iris, "Top", new Vector2(0f, (hole + slab) * 0.5f), new Vector2(slab * 2f + hole, slab), dark);
        Slab(iris, "Bottom", new Vector2(0f, -(hole + slab) * 0.5f), new Vector2(slab * 2f + hole, slab), dark);
        Slab(iris, "Left", new Vector2(-(hole + slab) * 0.5f, 0f), new Vector2(slab, hole), dark);
        Slab(iris, "Right", new Vector2((hole + slab) * 0.5f, 0f), new Vector2(slab, hole), dark);
        var rim = Rect("Rim", iris.Transform, Centre, Vector2.Zero, new Vector2(hole, hole));
        // A clear face with a visible border draws only the rim line and keeps the hole
        // see-through. It is created after the slabs, so it lies over their edges.
        var rimImage = Panel(rim, new Color(0f, 0f, 0f, 0f), ImageShape.Rectangle);
        rimImage.BorderWidth = 3f;
        rimImage.BorderColor = Lacquer;
        var screen = root.GameObject.AddComponent<LoadingScreen>();
        screen.SetScreenType(ScreenType.Loading);
        screen.appearanceRect = iris;
        // A point x across and y up from the centre is inside the turned hole while |x| + |y| is
        // below half the diagonal. At scale 26 the hole is 2600 a side and that limit is about
        // 1838, so the corner of a 1080 by 1920 area, at 540 + 960 = 1500, is clear.
        screen.startScale = 26f;
        screen.appearanceTime = 40f;
        return screen;
    }

    /// <summary>
    /// Slabs take raycasts, so the dark part stops touches as well as hiding the scene.
    /// </summary>
    private static void Slab(RectTransform iris, string name, Vector2 position, Vector2 size, Color color) =>
        Panel(Rect(name, iris.Transform, Centre, position, size), color, ImageShape.Rectangle, 0f, raycast: true);

    /// <summary>
    /// Both variants get the same widgets, and tutorialMenu tells the screen which one it is. The
    /// rateUs panel is not set here: LevelScreensBuilder adds it afterwards, and only outside the
    /// tutorial menu, so it can stay unset.
    /// </summary>
    public static MainMenuScreen MainMenu(Transform canvas, LevelScreensOptions options)
    {
        var root = Full("MainMenuScreen", canvas);
        var screen = root.GameObject.AddComponent<MainMenuScreen>();
        screen.SetScreenType(ScreenType.MainMenu);
        screen.tutorialMenu = options.TutorialMenu;

        var shade = Rect("Shade", root.Transform, Top, Vector2.Zero, new Vector2(1080f, 560f));
        Panel(shade, new Color(0.1f, 0.08f, 0.14f, 0.35f), ImageShape.Rectangle);
        Label("Title", root.Transform, "KIRVANE", Top, new Vector2(0f, -110f), new Vector2(1000f, 170f), 124f, Paper, FontStyle.Bold, 8f);
        screen.levelProgress = ChapterStripBuilder.Build(root.Transform, Top, new Vector2(0f, -300f), options.TutorialChapter);

        // Both hints are built at the same place, so they would overlap if shown together. The
        // plain hint has a bouncer too, but its reference is discarded; only the tutorial's is
        // kept, as tutorialSign.
        screen.finger = Hint(root.Transform, "TouchHint", "TOUCH TO START", Gold, out _);
        screen.tutorialFinger = Hint(root.Transform, "TutorialHint", "DRAG OR W A S D TO MOVE", Paper, out var sign);
        screen.tutorialSign = sign;

        // The shop and the bonus-coins video, hidden in the tutorial chapter.
        var buttons = Rect("Buttons", root.Transform, Bottom, new Vector2(0f, 720f), new Vector2(1000f, 170f));
        // The group is kept as well as the buttons in it, so one switch hides the shop and the
        // bonus together.
        screen.buttons = buttons.GameObject;
        screen.shopButton = Button("Shop", buttons.Transform, "SHOP", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(440f, 150f),
            Steel, Paper, 64f, UiIcon.Star);
        // The amount is read from MainMenuScreen.BonusSoft when the menu is built, so the label
        // follows that value: 50 would read "+50".
        var bonus = Button("BonusCoins", buttons.Transform, "+" + MainMenuScreen.BonusSoft, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(480f, 150f),
            Gold, Ink, 60f, UiIcon.Play);
        EconomyScreensBuilder.Coin("Coin", bonus.Transform, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), 60f);
        screen.moneyAdsButton = bonus;
        return screen;
    }

    // A sign over a hand that loops a figure of eight; the tutorial's sign also breathes (the menu plays it).
    private static FingerMove Hint(Transform parent, string name, string words, Color color, out RectBouncer pulse)
    {
        var root = Rect(name, parent, Bottom, new Vector2(0f, 330f), new Vector2(900f, 320f));
        var sign = Label("Sign", root.Transform, words, Top, Vector2.Zero, new Vector2(900f, 120f), 66f, color, FontStyle.Bold, 6f);
        pulse = sign.GameObject.AddComponent<RectBouncer>();
        pulse.bounceRect = sign.RectTransform;
        pulse.animationTime = 1.1f;
        pulse.maxScale = 1.08f;
        pulse.minScale = 0.94f;

        var area = Rect("Track", root.Transform, Bottom, new Vector2(0f, 90f), new Vector2(10f, 10f));
        var hand = Rect("Finger", area.Transform, Centre, Vector2.Zero, new Vector2(110f, 110f));
        var tip = Panel(hand, new Color(1f, 1f, 1f, 0.85f), ImageShape.Circle);
        tip.BorderWidth = 10f;
        tip.BorderColor = Ink;
        // The hand hangs from the small track rect, so its motion is relative to the track and can
        // be shifted by moving that. FingerMove itself is on the root, so switching its object off
        // hides the sign along with the hand.
        var move = root.GameObject.AddComponent<FingerMove>();
        move.hand = hand;
        move.offset = Vector2.Zero;
        move.scaleX = 230f;
        move.scaleY = 130f;
        move.speed = 2.4f;
        return move;
    }

    /// <summary>
    /// The dimming panel is on the root and the card is a child, so appearanceRect can be animated
    /// while the dimming stays put. The panel takes raycasts, which keeps touches from the screens
    /// behind it.
    /// </summary>
    public static SecondChanceScreen SecondChance(Transform canvas, LevelScreensOptions options)
    {
        var root = Full("SecondChanceScreen", canvas);
        Panel(root, new Color(0.05f, 0.03f, 0.08f, 0.62f), ImageShape.Rectangle, 0f, raycast: true);
        var card = Card(root.Transform, new Vector2(880f, 1120f));
        var screen = root.GameObject.AddComponent<SecondChanceScreen>();
        screen.SetScreenType(ScreenType.SecondChance);
        screen.appearanceRect = card;
        screen.timerTime = options.SecondChanceSeconds;
        screen.chapter = Label("Chapter", card.Transform, "CHAPTER", Top, new Vector2(0f, -50f), new Vector2(800f, 70f), 46f, Stone, FontStyle.Bold);
        Label("Title", card.Transform, "SECOND CHANCE", Top, new Vector2(0f, -130f), new Vector2(820f, 130f), 96f, Lacquer, FontStyle.Bold);

        var ring = Rect("Timer", card.Transform, Centre, new Vector2(0f, 110f), new Vector2(380f, 380f));
        Panel(ring, new Color(0f, 0f, 0f, 0.12f), ImageShape.Circle);
        // Draw order matters here: ring, fill, inner disc, number. The inner disc of 290 covers
        // the middle of the 380 fill, so the countdown shows as a band (380 - 290) / 2 = 45 wide.
        // Were the inner disc created first, the fill would cover it.
        var fill = Panel(RectTransform.Create("Fill", ring.Transform).Stretch(), Rose, ImageShape.Circle);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        var inner = Panel(Rect("Inner", ring.Transform, Centre, Vector2.Zero, new Vector2(290f, 290f)), Paper, ImageShape.Circle);
        inner.BorderWidth = 4f;
        inner.BorderColor = new Color(0f, 0f, 0f, 0.1f);
        var seconds = Label("Seconds", ring.Transform, "5", Centre, Vector2.Zero, new Vector2(280f, 200f), 170f, Ink, FontStyle.Bold);
        var timer = ring.GameObject.AddComponent<SecondChanceTimer>();
        timer.timerFill = fill;
        timer.timerText = seconds;
        screen.timer = timer;

        screen.continueButton = Button("Continue", card.Transform, "CONTINUE", Bottom, new Vector2(0f, 250f), new Vector2(640f, 160f),
            Leaf, Paper, 72f, UiIcon.Play);
        var bounce = screen.continueButton.GameObject.AddComponent<RectBouncer>();
        bounce.animationTime = 0.9f;
        bounce.maxScale = 1.07f;
        bounce.minScale = 0.97f;
        screen.reviveBouncer = bounce;
        // The clear face leaves just the words showing, so this choice looks quieter than the
        // continue button.
        screen.noThanksButton = Button("NoThanks", card.Transform, "No thanks", Bottom, new Vector2(0f, 80f), new Vector2(420f, 100f),
            new Color(0f, 0f, 0f, 0f), Stone, 52f);
        return screen;
    }

    /// <summary>
    /// Laid out like the second chance, with a touch-blocking dim on the root and the card as
    /// appearanceRect. Field names do not follow the labels: reviveButton is "TRY AGAIN" and
    /// loseProgressButton is "Restart chapter", so go by the field when attaching behaviour.
    /// </summary>
    public static LoseScreen Lose(Transform canvas, LevelScreensOptions options)
    {
        var root = Full("LoseScreen", canvas);
        Panel(root, new Color(0.05f, 0.03f, 0.08f, 0.72f), ImageShape.Rectangle, 0f, raycast: true);
        var card = Card(root.Transform, new Vector2(880f, 1120f));
        var screen = root.GameObject.AddComponent<LoseScreen>();
        screen.SetScreenType(ScreenType.Lose);
        screen.appearanceRect = card;
        Icon("Skull", card.Transform, UiIcon.Skull, Top, new Vector2(0f, -60f), 150f, Blood);
        Label("Title", card.Transform, "DEFEATED", Top, new Vector2(0f, -230f), new Vector2(820f, 140f), 110f, Ink, FontStyle.Bold);
        var strip = ChapterStripBuilder.Build(card.Transform, Centre, new Vector2(0f, 60f), options.TutorialChapter);
        // The menu's strip comes from the same builder, so the text is restyled for the card here;
        // doing it in the builder would change the menu too. The ! relies on the builder having
        // set chapterText, and a null would throw on this line.
        strip.chapterText!.Color = Ink;
        strip.chapterText.OutlineWidth = 0f;
        screen.progress = strip;
        screen.reviveButton = Button("RestartLevel", card.Transform, "TRY AGAIN", Bottom, new Vector2(0f, 260f), new Vector2(640f, 160f),
            Leaf, Paper, 72f, UiIcon.Play);
        screen.loseProgressButton = Button("RestartChapter", card.Transform, "Restart chapter", Bottom, new Vector2(0f, 80f), new Vector2(520f, 110f),
            Stone, Paper, 50f);
        return screen;
    }

    /// <summary>
    /// Unlike the lose screen this has no dim, card or button, just a banner, so the scene stays in
    /// view around it and moving on must be started from elsewhere.
    /// </summary>
    public static WinScreen Win(Transform canvas)
    {
        var root = Full("WinScreen", canvas);
        var screen = root.GameObject.AddComponent<WinScreen>();
        screen.SetScreenType(ScreenType.Win);
        var banner = Rect("Banner", root.Transform, Centre, new Vector2(0f, 300f), new Vector2(900f, 220f));
        // The chained assignment uses up the image Panel returns, so the next line fetches it
        // again from the same object to set the colour.
        Panel(banner, Leaf, ImageShape.RoundedRectangle, 50f).BorderWidth = 8f;
        banner.GameObject.GetComponent<Image>()!.BorderColor = Gold;
        Label("Title", banner.Transform, "LEVEL CLEARED", Centre, Vector2.Zero, new Vector2(860f, 180f), 104f, Paper, FontStyle.Bold, 6f);
        return screen;
    }

    /// <summary>
    /// Used by both the second chance and lose screens, so a change here shows in both. The card
    /// sits 40 below the centre and takes raycasts, so a touch that misses its buttons stops on it.
    /// </summary>
    private static RectTransform Card(Transform parent, Vector2 size)
    {
        var card = Rect("Card", parent, Centre, new Vector2(0f, -40f), size);
        var face = Panel(card, Paper, ImageShape.RoundedRectangle, 56f, raycast: true);
        face.BorderWidth = 10f;
        face.BorderColor = Lacquer;
        return card;
    }
}
