/*
 * Assembles the tutorial overlay of the game screen and returns its TutorialDistributor with the
 * references filled in. Build makes a stretched root, then calls BuildPointer for the veil,
 * spotlight and finger, Hint for each text panel and AbilityArrow for the arrow over the special
 * weapon button. The hints, the veil, the spot, the finger and the arrow are created inactive, so
 * nothing of them shows until something activates them. The builder only sets layout and motion
 * values; the components it wires up do the moving at run time.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Ui.Motion;
using Kirvane.Game.Ui.Tutorial;

using static Kirvane.Content.Screens.UiKit;

namespace Kirvane.Content.Screens;

/// <summary>
/// Builds the game screen's tutorial: one breathing panel per hint over the lower part of the view, the
/// spotlight (a dark veil with a gold ring riding the target) and the finger that rides a target.
/// </summary>
public static class TutorialPanelsBuilder
{
    // Desktop wording: the player drags the mouse or holds W A S D where a phone would be swiped.
    public const string SwipeTitle = "WALK INTO THEM";
    /// <summary>
    /// Body texts are long enough to need wrapping, which Hint turns on; titles stay on one line,
    /// so a longer title has to fit the 900 unit label by itself.
    /// </summary>
    public const string SwipeBody = "DRAG OR HOLD W A S D TO WALK. THE BLADE CUTS BY ITSELF WHEN AN ENEMY IS CLOSE";
    public const string ExitTitle = "THE WAY IS OPEN";
    public const string ExitBody = "WALK ON THROUGH THE DOOR";
    public const string BarrelTitle = "CUT THE BARREL";
    public const string BarrelBody = "WALK UP TO IT: IT BURSTS AND HITS THE ENEMIES AROUND IT";
    public const string BulletTitle = "CUT THE BULLET";
    public const string BulletBody = "STAND FACING IT: THE BLADE CUTS A BULLET IN THE AIR";
    public const string AbilityTitle = "USE YOUR SPECIAL WEAPON";
    public const string AbilityBody = "CLICK THE BUTTON OR PRESS SPACE";
    public const string ArmorTitle = "CUT THE ARMOUR FIRST";
    public const string ArmorBody = "STRIKE ITS PLATES OFF: UNDER THEM IT CUTS LIKE ANY OTHER";

    /// <summary>
    /// Returns the component rather than the root object, so the caller can reach the hints through
    /// its fields. The group's fade time is set last, but the order of these assignments does not
    /// matter as long as the root and its distributor exist first.
    /// </summary>
    public static TutorialDistributor Build(Transform parent)
    {
        var root = Full("Tutorial", parent);
        var tutorial = root.GameObject.AddComponent<TutorialDistributor>();
        tutorial.CG = root.GameObject.AddComponent<CanvasGroup>();
        // The overlay covers its whole parent, so the group is made transparent to raycasts and
        // non-interactive; otherwise it could take the presses meant for the controls beneath it.
        tutorial.CG.BlocksRaycasts = false;
        tutorial.CG.Interactable = false;
        tutorial.pointer = BuildPointer(root.Transform);

        tutorial.swipeHint = Hint(root.Transform, "SwipeHint", SwipeTitle, SwipeBody, out _);
        tutorial.goToExitHint = Hint(root.Transform, "GoToExitHint", ExitTitle, ExitBody, out _);
        tutorial.barrelSlashHint = Hint(root.Transform, "BarrelSlashHint", BarrelTitle, BarrelBody, out _);
        tutorial.slashBulletHint = Hint(root.Transform, "SlashBulletHint", BulletTitle, BulletBody, out _);
        // Below the special weapon button and the arrow nodding at it.
        tutorial.abilityUseHintBouncer = Hint(root.Transform, "AbilityHint", AbilityTitle, AbilityBody, out _, 110f);
        // This is the one hint whose body label is kept, because the distributor holds its text
        // separately from the panel; the other calls discard it.
        tutorial.sliceArmorHint = Hint(root.Transform, "SliceArmorHint", ArmorTitle, ArmorBody, out var armorBody);
        tutorial.sliceArmorHintText = armorBody;
        // Starts the armour text invisible apart from its panel, so activating the panel alone
        // shows only the title until this alpha is raised.
        armorBody.Alpha = 0f;
        tutorial.abiltyPointer = AbilityArrow(root.Transform);
        tutorial.fadeTime = 0.35f;
        return tutorial;
    }

    /// <summary>
    /// Nests the parts as area, then veil and spot side by side, then finger inside the spot.
    /// Moving the spot therefore carries the finger along, while the veil stays stretched over the
    /// area.
    /// </summary>
    private static TutorialPointer BuildPointer(Transform parent)
    {
        var area = Full("Pointer", parent);
        var veil = Panel(Full("Veil", area.Transform), new Color(0.05f, 0.03f, 0.08f, 1f), ImageShape.Rectangle, 0f);
        // The veil's colour is opaque and its strength comes from Alpha, which starts at 0 and has
        // 0.55 as the target given to the pointer below.
        veil.Alpha = 0f;
        veil.GameObject.SetActive(false);

        var spot = Rect("Spot", area.Transform, Centre, Vector2.Zero, new Vector2(300f, 300f));
        var light = Panel(spot, new Color(1f, 0.96f, 0.85f, 0.16f), ImageShape.Circle);
        light.BorderWidth = 12f;
        light.BorderColor = Gold;
        // Scales the 300 unit spot between about 276 (0.92) and 336 (1.12). The finger is a child
        // of the spot, so it takes part in the same pulse.
        var pulse = spot.GameObject.AddComponent<RectBouncer>();
        pulse.bounceRect = spot;
        pulse.animationTime = 0.9f;
        pulse.maxScale = 1.12f;
        pulse.minScale = 0.92f;

        // The finger sits below the spot, its arrow pointing up at the target.
        var finger = Rect("Finger", spot.Transform, Centre, new Vector2(40f, -230f), new Vector2(130f, 200f));
        Icon("Arrow", finger.Transform, UiIcon.ArrowUp, Top, new Vector2(0f, -40f), 90f, Gold);
        var tip = Panel(Rect("Tip", finger.Transform, Bottom, new Vector2(0f, 55f), new Vector2(110f, 110f)), new Color(1f, 1f, 1f, 0.9f), ImageShape.Circle);
        tip.BorderWidth = 10f;
        tip.BorderColor = Ink;
        // The tap moves the finger between y -250 and -200, a range that contains its starting y
        // of -230. Change the start and the limits together, or the finger will jump when the
        // motion begins.
        var tap = finger.GameObject.AddComponent<RectMover>();
        tap.moveRect = finger;
        tap.moveType = RectMoveType.CycledVertical;
        tap.minPos = -250f;
        tap.maxPos = -200f;
        tap.speed = 120f;
        finger.GameObject.SetActive(false);
        spot.GameObject.SetActive(false);

        // Added once the spot, veil, finger and their two animators exist, since the pointer needs
        // references to each of them. maskRect is the spot itself, so whatever places that
        // rectangle over a target also places the finger.
        var pointer = area.GameObject.AddComponent<TutorialPointer>();
        pointer.maskRect = spot;
        pointer.finger = finger.GameObject;
        pointer.fadeTarget = veil;
        pointer.targetFade = 0.55f;
        pointer.fadeTime = 0.3f;
        pointer.invisibilityOffset = 0.05f;
        pointer.slowMoScale = 0.15f;
        pointer.spotPulse = pulse;
        pointer.fingerTap = tap;
        return pointer;
    }

    // A dark pill with a gold rim: the title in gold, the words below it in paper.
    private static RectBouncer Hint(Transform parent, string name, string title, string body, out Text bodyText, float y = 300f)
    {
        // Anchored to the bottom centre, with y as the height above it. The default of 300 suits
        // the hints that share that place; the ability hint passes 110 and so sits 190 units
        // lower.
        var panel = Rect(name, parent, Bottom, new Vector2(0f, y), new Vector2(960f, 270f));
        var bg = Panel(panel, new Color(0.1f, 0.08f, 0.14f, 0.78f), ImageShape.RoundedRectangle, 48f);
        bg.BorderWidth = 7f;
        bg.BorderColor = Gold;
        Label("Title", panel.Transform, title, Top, new Vector2(0f, -24f), new Vector2(900f, 90f), 66f, Gold, FontStyle.Bold, 4f);
        bodyText = Label("Body", panel.Transform, body, Bottom, new Vector2(0f, 22f), new Vector2(880f, 130f), 42f, Paper, FontStyle.Bold);
        // Label switches wrapping off, so it has to be turned back on after the call for the body
        // to break into lines within its 880 units.
        bodyText.Wrap = true;
        bodyText.Alignment = TextAnchor.MiddleCenter;
        var bounce = panel.GameObject.AddComponent<RectBouncer>();
        bounce.bounceRect = panel;
        bounce.animationTime = 1.2f;
        bounce.maxScale = 1.05f;
        bounce.minScale = 0.97f;
        bounce.useStartScaleStop = true;
        // Hidden only after the bouncer has been added and set up; the caller gets the bouncer and
        // can reach the panel through it.
        panel.GameObject.SetActive(false);
        return bounce;
    }

    // Stands over the special weapon button (GameScreenBuilder puts it at the lower right), nodding down at it.
    private static RectMover AbilityArrow(Transform parent)
    {
        // Anchored to the lower right corner, so the negative x goes inwards. The y of 690 is the
        // middle of the mover's range, 660 to 720, and has to follow if the button it points at is
        // moved.
        var arrow = Rect("AbilityPointer", parent, new Vector2(1f, 0f), new Vector2(-225f, 690f), new Vector2(120f, 120f));
        var icon = Icon("Arrow", arrow.Transform, UiIcon.ArrowUp, Centre, Vector2.Zero, 110f, Gold);
        // A half turn makes the up arrow point down. It is applied to the child icon, leaving the
        // parent that the mover shifts unrotated.
        icon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var mover = arrow.GameObject.AddComponent<RectMover>();
        mover.moveRect = arrow;
        mover.moveType = RectMoveType.CycledVertical;
        mover.minPos = 660f;
        mover.maxPos = 720f;
        mover.speed = 140f;
        arrow.GameObject.SetActive(false);
        return mover;
    }
}
