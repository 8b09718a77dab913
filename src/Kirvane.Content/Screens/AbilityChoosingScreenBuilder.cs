/*
 * Builds the trader's choosing screen under a given canvas and returns it with its fields wired.
 * Build lays out the backdrop, the texts and the two lower buttons and calls BuildMachine for each
 * slot; that in turn calls BuildCard for each card of the reel. One list of graphics is passed
 * down through the cards, so that a machine can later fade its frame and cards together. The
 * buttons of the machines and of the screen all start switched off, and nothing here switches them
 * on.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.AbilityChoosing;
using Kirvane.Game.Ui.Motion;

using static Kirvane.Content.Screens.UiKit;

namespace Kirvane.Content.Screens;

/// <summary>
/// The trader's screen: three slot machines side by side, each a window with a two-card reel, its take button
/// and its take-for-an-ad button; the re-roll and continue buttons below.
/// </summary>
public static class AbilityChoosingScreenBuilder
{
    /// <summary>
    /// Changing this alone is not enough: bounceSequence names machines 0 to 2 outright, so fewer
    /// would fail with an index error and more would be missing from the bounce, and the x formula
    /// in BuildMachine centres a row of three.
    /// </summary>
    public const int Machines = 3;
    private const float CardWidth = 300f;
    private const float CardHeight = 430f;

    // Each reel spins a little longer than the one before, so they stop left to right.
    private static readonly float[] RollingTimes = [1.1f, 1.5f, 1.9f];

    public static AbilityChoosingScreen Build(Transform canvas)
    {
        var root = Full("AbilityChoosingScreen", canvas);
        Panel(root, new Color(0.06f, 0.04f, 0.1f, 0.55f), ImageShape.Rectangle);
        var screen = root.GameObject.AddComponent<AbilityChoosingScreen>();
        // The same type is the slot in which the trader scene stores this screen in the manager's
        // array, so the two must agree.
        screen.SetScreenType(ScreenType.WithoutEnum);

        var title = Label("Title", root.Transform, "The Trader", Top, new Vector2(0f, -260f), new Vector2(900f, 140f), 96f, Gold, FontStyle.Bold, 4f);
        title.Alignment = TextAnchor.MiddleCenter;
        var hint = Label("Hint", root.Transform, "One is free. Choose well.", Top, new Vector2(0f, -370f), new Vector2(900f, 80f), 48f, Paper, FontStyle.Bold, 3f);
        hint.Alignment = TextAnchor.MiddleCenter;

        var machines = new SlotMachine[Machines];
        for (var i = 0; i < Machines; i++)
        {
            machines[i] = BuildMachine(root.Transform, i);
        }

        screen.slotMachines = machines;
        screen.bounceSequence = [machines[0], machines[1], machines[2]];
        // Both lower buttons are 380 wide and centred 230 to either side, so they span -420 to -40
        // and 40 to 420, with a gap of 80.
        screen.rerollButton = Button("Reroll", root.Transform, "Re-roll", Bottom, new Vector2(-230f, 330f), new Vector2(380f, 140f), Steel, Paper, 54f, UiIcon.Play);
        screen.continueButton = Button("Continue", root.Transform, "Continue", Bottom, new Vector2(230f, 330f), new Vector2(380f, 140f), Leaf, Paper, 54f, UiIcon.ArrowRight);
        screen.rerollButton.GameObject.SetActive(false);
        screen.continueButton.GameObject.SetActive(false);
        var pop = root.GameObject.AddComponent<Bouncer>();
        pop.startScale = new Vector3(0.9f, 0.9f, 1f);
        screen.bouncer = pop;
        return screen;
    }

    private static SlotMachine BuildMachine(Transform parent, int index)
    {
        // Steps of 340 around the middle machine: index 0, 1 and 2 give x -340, 0 and 340. A
        // holder is 320 wide, which leaves 20 between neighbours.
        var x = (index - 1) * (CardWidth + 40f);
        var holder = Rect("SlotMachine " + (index + 1), parent, Centre, new Vector2(x, 80f), new Vector2(CardWidth + 20f, CardHeight + 220f));
        var machine = holder.GameObject.AddComponent<SlotMachine>();

        // Rectangles are placed by their anchor point (pivot = anchor): the card hangs from the top, the buttons stand on the bottom.
        var cardScaler = Rect("CardScaler", holder.Transform, Top, new Vector2(0f, -10f), new Vector2(CardWidth + 20f, CardHeight + 20f));
        // The frame is 10 larger than the window on each side, so its border of 8 stays visible
        // around the cards. It sits on the scaler, while the buttons hang from the holder, so
        // scaling the card leaves them alone.
        var frame = Panel(cardScaler, Ink, ImageShape.RoundedRectangle, 30f);
        frame.BorderWidth = 8f;
        frame.BorderColor = Gold;
        var window = Rect("Window", cardScaler.Transform, Centre, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        Panel(window, new Color(0.12f, 0.1f, 0.16f, 1f), ImageShape.RoundedRectangle, 24f);
        // The mask hides whatever part of a card lies outside the window, including the second
        // card waiting above it.
        window.GameObject.AddComponent<Mask>();

        var reel = window.GameObject.AddComponent<SlotMachineAnimator>();
        // The remainder keeps the index inside the table: a fourth machine would reuse the first
        // time, 1.1.
        reel.rollingTime = RollingTimes[index % RollingTimes.Length];
        reel.speed = new Vector2(2800f, 3400f);
        reel.stopOffset = 70f;
        reel.stopSpeed = 120f;
        reel.stopAcceleration = 2600f;
        // Collects what fades once the machine goes inactive. BuildCard adds three graphics per
        // card, so with the frame it holds 7 after the loop; the copy for the fade must be taken
        // after that.
        var dim = new List<Graphic?> { frame };
        for (var c = 0; c < 2; c++)
        {
            reel.cards.Add(BuildCard(window.Transform, c, dim));
        }

        machine.rollAnimator = reel;
        machine.cardScaler = cardScaler.GameObject;
        // Both buttons take the same place at the bottom of the holder, so only one should be
        // switched on at a time.
        machine.chooseButton = Button("Take", holder.Transform, "Take", Bottom, new Vector2(0f, 20f), new Vector2(260f, 120f), Leaf, Paper, 52f, UiIcon.Check);
        machine.adsButton = Button("TakeForAd", holder.Transform, "Take", Bottom, new Vector2(0f, 20f), new Vector2(260f, 120f), Gold, Ink, 52f, UiIcon.Play);
        machine.adsButtonScaler = machine.adsButton.GameObject;
        machine.chooseButton.GameObject.SetActive(false);
        machine.adsButton.GameObject.SetActive(false);

        var taken = holder.GameObject.AddComponent<AlphaChanger>();
        taken.graphics = dim.ToArray();
        taken.startAlpha = 1f;
        taken.endAlpha = 0.45f;
        taken.changingTime = 0.3f;
        machine.inactiveAnimations = [taken];
        return machine;
    }

    private static AbilityCard BuildCard(Transform window, int index, List<Graphic?> dim)
    {
        // Card 0 fills the window and card 1 starts one card height (430) above it, so the two
        // form a continuous strip.
        var rect = Rect("Card " + (index + 1), window, Centre, new Vector2(0f, CardHeight * index), new Vector2(CardWidth, CardHeight));
        var card = rect.GameObject.AddComponent<AbilityCard>();
        card.downBg = Panel(rect, Stone, ImageShape.RoundedRectangle, 24f);
        var top = Rect("Top", rect.Transform, Top, new Vector2(0f, -12f), new Vector2(CardWidth - 24f, 220f));
        card.upBg = Panel(top, Paper, ImageShape.RoundedRectangle, 20f);
        var icon = Rect("Icon", top.Transform, Centre, Vector2.Zero, new Vector2(190f, 190f));
        card.mainImage = Panel(icon, Color.White, ImageShape.Rectangle);
        // The text starts empty and belongs to the ability shown later. The upper panel ends 232
        // below the card's top and this label starts at 250, so they do not overlap.
        card.title = Label("Title", rect.Transform, "", Centre, new Vector2(0f, -70f), new Vector2(CardWidth - 20f, 70f), 44f, Paper, FontStyle.Bold, 3f);
        card.title.Alignment = TextAnchor.MiddleCenter;
        var descriptionIcon = Rect("DescriptionIcon", rect.Transform, Bottom, new Vector2(-90f, 25f), new Vector2(70f, 70f));
        card.descriptionImage = Panel(descriptionIcon, Color.White, ImageShape.Rectangle);
        card.descriptionInfo = Label("Description", rect.Transform, "", Bottom, new Vector2(0f, 20f), new Vector2(CardWidth - 40f, 80f), 42f, Gold, FontStyle.Bold, 3f);
        var appear = rect.GameObject.AddComponent<AlphaChanger>();
        // The two texts have their own fade from 0 to 1 and are left out of the dim list, so the
        // two fades never set the alpha of the same graphic.
        appear.graphics = [card.title, card.descriptionInfo];
        appear.startAlpha = 0f;
        appear.endAlpha = 1f;
        appear.changingTime = 0.25f;
        card.alphaChanger = appear;
        dim.Add(card.downBg);
        dim.Add(card.upBg);
        dim.Add(card.mainImage);
        return card;
    }
}
