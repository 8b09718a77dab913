/*
 * Assembles the in-run HUD in code and hands it back as one GameScreen. Build makes a full-size
 * root under the canvas, adds the GameScreen to it, then fills its fields with what the builders
 * return. The builders create rects, add the behaviours that will drive them, point those
 * behaviours at their images and texts, and set their tuning numbers. Nothing is animated here and
 * the class keeps no state, so each call yields a separate HUD. Parts meant to show only on some
 * event are left inactive or with their image disabled.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Hud;
using Kirvane.Game.Ui.Motion;

using static Kirvane.Content.Screens.UiKit;

namespace Kirvane.Content.Screens;

/// <summary>Builds the HUD: health and shield pips, enemies left, level progress, streak signs, edge arrows, damage flash, boss banner.</summary>
public static class GameScreenBuilder
{
    /// <summary>
    /// Child order is draw order, so the flash is built first and later parts land on top of it.
    /// LevelScreensBuilder calls this before building the other screens, which puts the HUD beneath
    /// them on the shared canvas.
    /// </summary>
    public static GameScreen Build(Transform canvas, LevelScreensOptions options)
    {
        var root = Full("GameScreen", canvas);
        var screen = root.GameObject.AddComponent<GameScreen>();
        screen.SetScreenType(ScreenType.Game);

        // Under everything else so the numbers stay readable through it.
        screen.getDamage = BuildDamage(root.Transform);
        screen.hiddenEnemiesHandler = BuildArrows(root.Transform);
        screen.layoutGroupIndicator = BuildHealth(root.Transform, options);
        screen.counter = BuildCounter(root.Transform);
        screen.progressBar = BuildProgressBar(root.Transform);
        screen.killsStreaks = BuildStreaks(root.Transform);
        screen.bossAnnouncer = BuildBossBanner(root.Transform);
        screen.specialWeaponButton = BuildSpecialWeaponButton(root.Transform);
        screen.tutorial = TutorialPanelsBuilder.Build(root.Transform);
        // Needs both fields set above: the tutorial panels get the same button object the HUD
        // holds, and the ?. passes null on if there is no button.
        screen.tutorial.abilityButton = screen.specialWeaponButton?.GameObject;
        return screen;
    }

    // Bottom right, in the thumb's reach: a dark disc that fills round with the charge and shows the weapon at full.
    private static SpecialWeaponButton BuildSpecialWeaponButton(Transform parent)
    {
        var rect = Rect("SpecialWeapon", parent, new Vector2(1f, 0f), new Vector2(-170f, 420f), new Vector2(230f, 230f));
        var frame = Panel(rect, new Color(0.1f, 0.08f, 0.14f, 0.7f), ImageShape.Circle, raycast: true);
        frame.BorderWidth = 8f;
        frame.BorderColor = Gold;
        // The fill is 200 wide inside the 230 frame, which leaves a ring of 15 around it. Its
        // amount starts at 0, so the disc looks empty until something raises it.
        var fillRect = Rect("Fill", rect.Transform, Centre, Vector2.Zero, new Vector2(200f, 200f));
        var fill = Panel(fillRect, new Color(Gold.R, Gold.G, Gold.B, 0.45f), ImageShape.Circle);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        var iconRect = Rect("Charge", rect.Transform, Centre, Vector2.Zero, new Vector2(160f, 160f));
        var charge = Panel(iconRect, Color.White, ImageShape.Rectangle);
        charge.PreserveAspect = true;
        var button = rect.GameObject.AddComponent<SpecialWeaponButton>();
        var filler = rect.GameObject.AddComponent<CustomFillRect>();
        filler.fillType = FillTypes.Vertical;
        // The filler and the button are given the same image, so both refer to one fill amount;
        // replacing the image means changing both.
        filler.fillImage = fill;
        button.fillRect = filler;
        button.frame = frame;
        button.fillImage = fill;
        button.fullCharge = charge;
        // The bouncer scales the outer rect, so the fill and icon swell with the frame because
        // they are its children.
        var bouncer = rect.GameObject.AddComponent<RectBouncer>();
        bouncer.bounceRect = rect;
        bouncer.maxScale = 1.08f;
        bouncer.minScale = 0.97f;
        bouncer.animationTime = 0.8f;
        button.bouncer = bouncer;
        // A layer mask has one bit per layer, so the layer's index is shifted into place: an index
        // of 3 would give 8. Passing the bare index would select other layers.
        button.sliceMask = 1 << Kirvane.Content.Enemies.EnemyLayers.Sliceable;
        button.decreaseTime = 0.4f;
        // Icons are keyed by ability type, so a further ability needs its own entry here before it
        // can be looked up.
        button.icons[Kirvane.Game.Abilities.Special.SpecialAbilityType.KatanaThrow] = Sprite.FromAsset("icons/katana_throwing.png");
        button.icons[Kirvane.Game.Abilities.Special.SpecialAbilityType.Shuriken] = Sprite.FromAsset("icons/shuriken_wall.png");
        // Starts hidden but fully wired, so showing the button later only takes switching this
        // object on.
        rect.GameObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Only the image is disabled, not its object, so the effect component stays active and can
    /// still respond when damage comes.
    /// </summary>
    private static GetDamageUIEffect BuildDamage(Transform parent)
    {
        var rect = Full("DamageFlash", parent);
        var image = Panel(rect, Blood, ImageShape.Rectangle);
        image.Enabled = false;
        var effect = rect.GameObject.AddComponent<GetDamageUIEffect>();
        effect.rect = rect;
        effect.image = image;
        effect.maxAlpha = 0.42f;
        // The rect just fills its parent at scale 1, so the scale goes up from there; below 1 its
        // edges would come into view.
        effect.startScale = 1f;
        effect.targetScale = 1.06f;
        return effect;
    }

    /// <summary>
    /// The handler sits on the full-size area, which stays active, while the point it is given is
    /// an inactive template beneath it. Were the handler on the template, switching the template
    /// off would switch off the handler too.
    /// </summary>
    private static HiddenEnemiesHandler BuildArrows(Transform parent)
    {
        var area = Full("HiddenEnemies", parent);
        var template = Rect("AttentionPoint", area.Transform, Centre, Vector2.Zero, new Vector2(96f, 96f));
        var point = template.GameObject.AddComponent<AttentionPoint>();
        point.pointerLeft = Pointer(template.Transform, "Left", UiIcon.ArrowLeft);
        point.pointerRight = Pointer(template.Transform, "Right", UiIcon.ArrowRight);
        point.offset = new Vector2(64f, 200f);
        template.GameObject.SetActive(false);
        var handler = area.GameObject.AddComponent<HiddenEnemiesHandler>();
        handler.attentionPointPref = point;
        handler.handlingDelay = 0.4f;
        handler.maxDistanceToShowArrow = 16f;
        return handler;
    }

    // A gold disc with an arrow; the point switches and fades the disc, and the arrow goes with it.
    private static Image Pointer(Transform parent, string name, UiIcon icon)
    {
        var holder = Rect(name, parent, Centre, Vector2.Zero, new Vector2(96f, 96f));
        var disc = Panel(holder, new Color(Gold.R, Gold.G, Gold.B, 0.92f), ImageShape.Circle);
        disc.BorderWidth = 5f;
        disc.BorderColor = Ink;
        Icon("Arrow", holder.Transform, icon, Centre, Vector2.Zero, 60f, Ink);
        // The pointers start off inside a template that is also off, so an arrow is seen only when
        // both the point and that pointer are active. The returned image is on this holder, so its
        // GameObject is the one to switch.
        holder.GameObject.SetActive(false);
        return disc;
    }

    /// <summary>
    /// The one-row grid places pips in creation order, so hearts come before shields. Hearts start
    /// visible and shields start off. A count of zero or less skips its loop and leaves that list
    /// empty.
    /// </summary>
    private static LayoutGroupIndicator BuildHealth(Transform parent, LevelScreensOptions options)
    {
        const float border = 18f;
        // The pill begins 36 wide, just its two borders of 18, since the width it needs depends on
        // the pips showing. Three need 3 * 70 + 2 * 10 = 230, or 266 with borders. The same border
        // goes to the grid's padding and to the indicator, and these must agree. The height is
        // fixed at 15 + 70 + 15 = 100.
        var bg = Rect("Health", parent, TopLeft, new Vector2(36f, -56f), new Vector2(2f * border, 100f));
        Panel(bg, new Color(0.1f, 0.08f, 0.14f, 0.5f), ImageShape.RoundedRectangle, 50f);
        var gridRect = RectTransform.Create("Pips", bg.Transform).Stretch();
        var grid = gridRect.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(70f, 70f);
        grid.Spacing = new Vector2(10f, 0f);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.Padding = new RectOffset { Left = border, Right = border, Top = 15f, Bottom = 15f };
        grid.ChildAlignment = TextAnchor.MiddleLeft;
        var indicator = bg.GameObject.AddComponent<LayoutGroupIndicator>();
        indicator.gridLayoutGroup = grid;
        indicator.bgTransform = bg;
        indicator.bgBorderOffset = border;
        for (var i = 0; i < options.HealthPips; i++)
        {
            var pip = Icon("Heart " + (i + 1), gridRect.Transform, UiIcon.Heart, Centre, Vector2.Zero, 70f, Blood);
            indicator.healthIndicators.Add(pip);
        }

        for (var i = 0; i < options.ShieldPips; i++)
        {
            var pip = Icon("Shield " + (i + 1), gridRect.Transform, UiIcon.Shield, Centre, Vector2.Zero, 70f, Steel);
            pip.GameObject.SetActive(false);
            indicator.shieldIndicators.Add(pip);
        }

        return indicator;
    }

    /// <summary>
    /// The counter is on the holder but bounces the inner pill, so the holder keeps its place and
    /// size in the corner while the skull and number swell with the pill.
    /// </summary>
    private static RectCounter BuildCounter(Transform parent)
    {
        var holder = Rect("EnemiesLeft", parent, TopRight, new Vector2(-36f, -56f), new Vector2(230f, 100f));
        var pill = Rect("Pill", holder.Transform, Centre, Vector2.Zero, new Vector2(230f, 100f));
        Panel(pill, new Color(0.1f, 0.08f, 0.14f, 0.5f), ImageShape.RoundedRectangle, 50f);
        Icon("Skull", pill.Transform, UiIcon.Skull, new Vector2(0f, 0.5f), new Vector2(22f, 0f), 64f, Paper);
        var text = Label("Count", pill.Transform, "0", new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(120f, 90f), 64f, Paper, FontStyle.Bold, 3f);
        text.Alignment = TextAnchor.MiddleRight;
        var counter = holder.GameObject.AddComponent<RectCounter>();
        counter.countText = text;
        counter.bouncingObj = pill.GameObject;
        counter.maxScale = 1.3f;
        counter.timeToReturnScale = 0.3f;
        return counter;
    }

    /// <summary>
    /// This bar works through a rect: CustomFillRect gets fillRect here, where the weapon button
    /// gives it fillImage. The fill is built at the track's full width of 440 and anchored to its
    /// left edge.
    /// </summary>
    private static CustomFillRect BuildProgressBar(Transform parent)
    {
        var track = Rect("LevelProgress", parent, Top, new Vector2(0f, -190f), new Vector2(440f, 24f));
        Panel(track, new Color(0.1f, 0.08f, 0.14f, 0.45f), ImageShape.RoundedRectangle, 12f);
        var fill = Rect("Fill", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(440f, 24f));
        Panel(fill, Rose, ImageShape.RoundedRectangle, 12f);
        var bar = track.GameObject.AddComponent<CustomFillRect>();
        bar.fillType = FillTypes.Horizontal;
        bar.fillRect = fill;
        return bar;
    }

    private static KillStreakSigns BuildStreaks(Transform parent)
    {
        var area = Rect("KillStreaks", parent, new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(900f, 200f));
        var signs = area.GameObject.AddComponent<KillStreakSigns>();
        // Slots are indexed by streak length, so 0 and 1 stay null and readers must allow for
        // that. The last index is 4, hence five slots; a longer streak needs a bigger array, its
        // own sign and a higher maxStreak.
        signs.streakSigns = new KillStreakSign?[5];
        signs.streakSigns[2] = Sign(area.Transform, "DOUBLE KILL", Gold);
        signs.streakSigns[3] = Sign(area.Transform, "TRIPLE KILL", Color.Hex("#FF8C42"));
        signs.streakSigns[4] = Sign(area.Transform, "MEGA KILL", Color.Hex("#FF4F9A"));
        signs.maxStreak = KIllStreakType.MegaKill;
        signs.slowMoScale = 0.35f;
        return signs;
    }

    /// <summary>
    /// The words serve as both object name and text. The signs share one spot in the middle of the
    /// area, so two active at once would overlap.
    /// </summary>
    private static KillStreakSign Sign(Transform parent, string words, Color color)
    {
        var rect = Rect(words, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 180f));
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = words;
        text.FontSize = 118f;
        text.Style = FontStyle.Bold;
        text.Color = color;
        text.OutlineWidth = 7f;
        text.OutlineColor = Ink;
        text.ShadowOffset = new Vector2(0f, -8f);
        text.Wrap = false;
        var sign = rect.GameObject.AddComponent<KillStreakSign>();
        sign.startScale = new Vector3(0.4f, 0.4f, 1f);
        sign.endScale = new Vector3(0.6f, 0.6f, 0f);
        sign.endPosition = new Vector3(0f, 260f, 0f);
        rect.GameObject.SetActive(false);
        return sign;
    }

    private static BossAnnounce BuildBossBanner(Transform parent)
    {
        // Top-anchored parts go down with negative y, so +240 parks the banner above the screen's
        // edge. Adding moveOffset gives 240 - 560 = -320, which is inside the screen, so the two
        // numbers must be changed together.
        var banner = Rect("BossBanner", parent, Top, new Vector2(0f, 240f), new Vector2(760f, 190f));
        Panel(banner, Lacquer, ImageShape.RoundedRectangle, 40f).BorderWidth = 8f;
        // Panel puts its Image on the banner's own object, so this lookup relies on the call above
        // having run.
        banner.GameObject.GetComponent<Image>()!.BorderColor = Gold;
        Icon("Skull", banner.Transform, UiIcon.Skull, new Vector2(0f, 0.5f), new Vector2(40f, 0f), 110f, Paper);
        Label("Title", banner.Transform, "BOSS FIGHT", Centre, new Vector2(50f, 0f), new Vector2(560f, 150f), 96f, Paper, FontStyle.Bold, 5f);
        var announce = banner.GameObject.AddComponent<BossAnnounce>();
        // The group covers the whole banner, and with raycasts off, touches pass through it even
        // while it is showing.
        announce.CG = banner.GameObject.AddComponent<CanvasGroup>();
        announce.CG.BlocksRaycasts = false;
        announce.moveOffset = new Vector3(0f, -560f, 0f);
        banner.GameObject.SetActive(false);
        return announce;
    }
}
