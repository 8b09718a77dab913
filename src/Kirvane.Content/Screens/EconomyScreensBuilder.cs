/*
 * Puts together the coin counter, the rating panel, the katana shop and the boss reward screen,
 * one public method for each, and returns the component that runs it with its fields filled. Shop
 * splits its work between Preview, which also sets up a small 3D stage filmed into a texture, and
 * SlotList, which holds the scrolling grid and the slot template. BossReward gets its three cards
 * from Card, and Coin draws the coin picture for several of these. Children made later are drawn
 * over earlier siblings, so creation order matters throughout. The counter is left active, while
 * the other three roots are returned inactive.
 */
using System.Numerics;
using Kirvane.Content.Gallery;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Economy.Shop;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Motion;

using static Kirvane.Content.Screens.UiKit;

namespace Kirvane.Content.Screens;

/// <summary>Builds the screens of the money: the counter, the katana shop with its live preview, the boss reward cards and the rate-us panel.</summary>
public static class EconomyScreensBuilder
{
    /// <summary>Where the shop's preview set stands, far below every level.</summary>
    public static readonly Vector3 PreviewStage = new(0f, -400f, 0f);

    public static MoneyScreen Money(Transform canvas)
    {
        var root = Full("MoneyScreen", canvas);
        var screen = root.GameObject.AddComponent<MoneyScreen>();
        screen.SetScreenType(ScreenType.Money);
        // The transform passed in has to carry the Canvas component itself, as its own object is
        // the one searched.
        screen.screenSpaceCanvas = canvas.GameObject.GetComponent<Canvas>();

        // Below the title and the boss health bar, above the HUD's side arrows.
        var pill = Rect("Counter", root.Transform, TopRight, new Vector2(-36f, -290f), new Vector2(250f, 92f));
        var face = Panel(pill, new Color(0.1f, 0.08f, 0.14f, 0.55f), ImageShape.RoundedRectangle, 46f);
        face.BorderWidth = 4f;
        face.BorderColor = Gold;
        var icon = Coin("Icon", pill.Transform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), 72f);
        var count = Label("Count", pill.Transform, "0", new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(160f, 80f), 56f, Gold, FontStyle.Bold, 3f);
        count.Alignment = TextAnchor.MiddleRight;
        var counter = pill.GameObject.AddComponent<RectCounter>();
        counter.countText = count;
        // The coin bounces and the pill around it stays still.
        counter.bouncingObj = icon.GameObject;
        counter.isVisibleWhileZero = true;
        counter.maxScale = 1.25f;
        screen.moneyCounter = counter;
        // Made after the counter and spread over the whole screen, so what is put in this layer is
        // drawn over the pill.
        screen.coinsLayer = Full("Coins", root.Transform);
        return screen;
    }

    /// <summary>A gold coin face: a disc with a darker rim and a square hole.</summary>
    public static RectTransform Coin(string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var rect = Rect(name, parent, anchor, position, new Vector2(size, size));
        var disc = Panel(rect, Color.Hex("#F2C230"), ImageShape.Circle);
        // Rim, hole and corner radius are fractions of the size, so the coin keeps its
        // proportions: at 72 the rim is 6.48 and the hole 21.6 wide.
        disc.BorderWidth = size * 0.09f;
        disc.BorderColor = Color.Hex("#C8921A");
        var hole = Panel(Rect("Hole", rect.Transform, Centre, Vector2.Zero, new Vector2(size * 0.3f, size * 0.3f)), Color.Hex("#A8750F"), ImageShape.RoundedRectangle, size * 0.05f);
        // An eighth of a turn stands the square hole on its corner.
        hole.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        return rect;
    }

    /// <summary>The panel that asks for a rating; a sibling of the main menu, which it replaces while it shows.</summary>
    public static RateUsView RateUs(Transform canvas)
    {
        var root = Full("RateUs", canvas);
        // The shade covers the screen and takes raycasts, which keeps the menu under it from being
        // clicked.
        Panel(root, new Color(0.05f, 0.03f, 0.08f, 0.6f), ImageShape.Rectangle, 0f, raycast: true);
        var card = Rect("Card", root.Transform, Centre, Vector2.Zero, new Vector2(860f, 760f));
        var face = Panel(card, Paper, ImageShape.RoundedRectangle, 56f, raycast: true);
        face.BorderWidth = 10f;
        face.BorderColor = Gold;
        Label("Title", card.Transform, "ENJOYING KIRVANE?", Top, new Vector2(0f, -70f), new Vector2(800f, 110f), 72f, Ink, FontStyle.Bold);
        for (var i = 0; i < 5; i++)
        {
            // Five stars 140 apart, at -280, -140, 0, 140 and 280, which centres the row on the
            // card.
            Icon("Star" + i, card.Transform, UiIcon.Star, Centre, new Vector2(-280f + i * 140f, 60f), 120f, Gold);
        }

        Label("Ask", card.Transform, "Rate the game in the store", Centre, new Vector2(0f, -70f), new Vector2(800f, 70f), 46f, Stone, FontStyle.Normal);
        var view = root.GameObject.AddComponent<RateUsView>();
        // The view gets the card and not the root. The card itself is left active, so both objects
        // have to be active for the panel to show.
        view.view = card.GameObject;
        view.rateUsButton = Button("Rate", card.Transform, "RATE", Bottom, new Vector2(0f, 170f), new Vector2(560f, 150f), Leaf, Paper, 70f, UiIcon.Star);
        view.closeButton = Button("Close", card.Transform, "Not now", Bottom, new Vector2(0f, 50f), new Vector2(380f, 90f), Stone, Paper, 44f);
        root.GameObject.SetActive(false);
        return view;
    }

    public static ShopScreen Shop(Transform canvas)
    {
        var root = Full("ShopScreen", canvas);
        Panel(root, Color.Hex("#221C2E"), ImageShape.Rectangle, 0f, raycast: true);
        var screen = root.GameObject.AddComponent<ShopScreen>();
        screen.SetScreenType(ScreenType.Shop);
        // The group sits on the root, so its alpha applies to the whole shop at once.
        screen.cg = root.GameObject.AddComponent<CanvasGroup>();
        Label("Title", root.Transform, "KATANA SHOP", Top, new Vector2(0f, -60f), new Vector2(900f, 120f), 92f, Paper, FontStyle.Bold, 6f);
        screen.closeButton = Button("Close", root.Transform, "", TopLeft, new Vector2(40f, -60f), new Vector2(120f, 120f), Lacquer, Paper, 40f, UiIcon.Close);
        screen.previewViewPort = Preview(root.Transform);
        screen.scrollViewPort = SlotList(root.Transform);
        // The caption is built from the screen's own constant, so the amount shown follows it.
        var ads = Button("BonusCoins", root.Transform, "+" + ShopScreen.BonusSoft, Bottom, new Vector2(0f, 60f), new Vector2(600f, 120f), Gold, Ink, 60f, UiIcon.Play);
        Coin("Coin", ads.Transform, new Vector2(1f, 0.5f), new Vector2(-56f, 0f), 66f);
        screen.moneyAdsButton = ads;
        root.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Builds the framed preview in two halves: interface elements under the frame, and a camera
    /// with a turning stage in the world. The render texture joins them, being the camera's target
    /// and the picture shown by the RawImage.
    /// </summary>
    private static ShopPreviewViewPort Preview(Transform parent)
    {
        var frame = Rect("Preview", parent, Top, new Vector2(0f, -240f), new Vector2(980f, 640f));
        var back = Panel(frame, Color.Hex("#2F2740"), ImageShape.RoundedRectangle, 40f);
        back.BorderWidth = 6f;
        back.BorderColor = new Color(1f, 1f, 1f, 0.15f);
        var raysRect = Rect("Rays", frame.Transform, Centre, new Vector2(0f, 30f), new Vector2(560f, 560f));
        // The rays start fully transparent; the preview component receives 0.35 as raysAlpha
        // further down. They are created before the 3D view so that they lie behind it.
        var rays = Panel(raysRect, Color.White.WithAlpha(0f), ImageShape.Icon);
        rays.Icon = UiIcon.Star;
        var rotator = raysRect.GameObject.AddComponent<RectRotator>();
        rotator.rotationRect = raysRect;
        rotator.rotationSpeed = 20f;

        // The live 3D preview: a camera far below the level looking at the skins' models.
        var texture = new RenderTexture(980, 520, "ShopPreview");
        // The view is 980 by 520, the same as the texture, so the picture is not stretched.
        var raw = Rect("View", frame.Transform, Centre, new Vector2(0f, 30f), new Vector2(980f, 520f)).GameObject.AddComponent<RawImage>();
        raw.Texture = texture;
        // The stage has no parent, so it stands outside the canvas, and switching the shop's root
        // on or off does not reach it.
        var stage = new SceneObject("ShopPreviewStage");
        stage.Transform.Position = PreviewStage;
        var camObject = stage.CreateChild("PreviewCamera", new Vector3(0f, 0f, -2.3f));
        // LookAt takes a world position, so the stage has to be in place before the camera is
        // aimed.
        camObject.Transform.LookAt(PreviewStage);
        var camera = camObject.AddComponent<Camera>();
        camera.TargetTexture = texture;
        camera.ClearMode = CameraClearMode.SolidColor;
        // Clearing to zero alpha leaves the area around the model see-through, and the rays behind
        // show there.
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.FieldOfView = 40f;
        // The camera stands 2.3 from the stage, so a range of 8 takes in the model while levels
        // about 400 above stay out of the picture.
        camera.FarClip = 8f;
        camera.NearClip = 0.05f;
        var spin = stage.CreateChild("Spin");
        var spinner = spin.AddComponent<Spinner>();
        spinner.DegreesPerSecond = 50f;
        spinner.Bob = 0.02f;
        // The tilt is a child of the spinning object, so a model leans by 62 degrees and sweeps
        // round with that lean. Turning the same object for both would let the spin disturb the
        // tilt.
        var tilt = spin.CreateChild("Tilt");
        tilt.Transform.LocalRotation = MathEx.AngleAxis(-62f, Vector3.UnitZ);
        tilt.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);

        var preview = frame.GameObject.AddComponent<ShopPreviewViewPort>();
        // Models belong under the tilt node, where they take on its lean and its scale of 1.5.
        preview.previewParent = tilt.Transform;
        preview.modelOffset = new Vector3(0f, -0.29f, 0f);
        preview.rays = rays;
        preview.raysRotator = rotator;
        preview.raysAlpha = 0.35f;

        // Created after the 3D view, so the lock covers the model.
        var lockRect = Rect("Lock", frame.Transform, Centre, new Vector2(0f, 30f), new Vector2(260f, 260f));
        Panel(lockRect, new Color(0f, 0f, 0f, 0.45f), ImageShape.Circle);
        Icon("LockIcon", lockRect.Transform, UiIcon.Lock, Centre, Vector2.Zero, 150f, Paper);
        var closed = lockRect.GameObject.AddComponent<AppearAnimatedRect>();
        closed.rect = lockRect;
        preview.closed = closed;

        var nameText = Label("Name", frame.Transform, "", Bottom, new Vector2(0f, 24f), new Vector2(900f, 100f), 72f, Paper, FontStyle.Bold, 4f);
        var animated = nameText.GameObject.AddComponent<AnimatedText>();
        animated.text = nameText;
        preview.katanaName = animated;
        return preview;
    }

    /// <summary>
    /// Builds the scrolling list: a masked window, a content rectangle that grows with its rows,
    /// and a hidden template for the slots.
    /// </summary>
    private static ShopScrollViewPort SlotList(Transform parent)
    {
        var area = Rect("Slots", parent, Top, new Vector2(0f, -900f), new Vector2(1000f, 720f));
        area.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // Nearly transparent, yet present for two uses: it gives the mask its shape, and it
        // catches drags that start in the gaps between slots.
        Panel(area, new Color(0f, 0f, 0f, 0.01f), ImageShape.Rectangle, 0f, raycast: true);
        var content = Rect("Content", area.Transform, Top, Vector2.Zero, new Vector2(1000f, 720f));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        // Three columns of 310 with two gaps of 24 take 978 of the 1000 available.
        grid.CellSize = new Vector2(310f, 360f);
        grid.Spacing = new Vector2(24f, 24f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // The content's height follows the grid. Seven slots need three rows, 3 × 360 + 2 × 24 =
        // 1128, which is more than the window's 720 and so can be scrolled.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = area.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = area;
        scroll.Vertical = true;
        scroll.Horizontal = false;

        var list = area.GameObject.AddComponent<ShopScrollViewPort>();
        list.slotsContainer = content.Transform;
        // The template hangs under the shop's root and not in the content, so the grid never gives
        // it a cell.
        list.slotPrefab = SlotTemplate(parent);
        return list;
    }

    /// <summary>
    /// Builds one slot with placeholder name and price and gathers the parts that change into a
    /// SlotViewChanger. It is meant to be copied, so references have to stay within the slot's own
    /// tree.
    /// </summary>
    private static ShopSlot SlotTemplate(Transform parent)
    {
        var rect = Rect("SlotTemplate", parent, Centre, Vector2.Zero, new Vector2(310f, 360f));
        var face = Panel(rect, Paper, ImageShape.RoundedRectangle, 34f, raycast: true);
        face.BorderWidth = 6f;
        face.BorderColor = new Color(0f, 0f, 0f, 0.2f);
        var frame = Rect("SelectedFrame", rect.Transform, Centre, Vector2.Zero, new Vector2(310f, 360f));
        // The selection frame is the slot's size and made before the other children, so it
        // outlines the slot without covering its contents.
        var frameImage = Panel(frame, Leaf.WithAlpha(0.1f), ImageShape.RoundedRectangle, 34f);
        frameImage.BorderWidth = 12f;
        frameImage.BorderColor = Leaf;
        var bg = Panel(Rect("Back", rect.Transform, Top, new Vector2(0f, -24f), new Vector2(250f, 150f)), Color.White, ImageShape.RoundedRectangle, 26f);
        var raysRect = Rect("Rays", rect.Transform, Top, new Vector2(0f, -14f), new Vector2(170f, 170f));
        var rays = Panel(raysRect, Gold, ImageShape.Icon);
        rays.Icon = UiIcon.Star;
        var blade = Rect("Icon", rect.Transform, Top, new Vector2(0f, -40f), new Vector2(24f, 120f));
        // A fifth of π is 36 degrees; the thin rounded bar leans by that much to suggest a blade.
        blade.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 5f);
        var icon = Panel(blade, Color.White, ImageShape.RoundedRectangle, 12f);
        icon.BorderWidth = 3f;
        icon.BorderColor = Ink;
        var name = Label("Name", rect.Transform, "Katana", Top, new Vector2(0f, -178f), new Vector2(290f, 44f), 36f, Ink, FontStyle.Bold);
        var priceRow = Rect("Price", rect.Transform, Bottom, new Vector2(0f, 18f), new Vector2(250f, 54f));
        Coin("Coin", priceRow.Transform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), 52f);
        var price = Label("Amount", priceRow.Transform, "0", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(170f, 64f), 46f, Ink, FontStyle.Bold);
        price.Alignment = TextAnchor.MiddleRight;
        var closed = Rect("Lock", rect.Transform, TopRight, new Vector2(-14f, -14f), new Vector2(70f, 70f));
        Panel(closed, Ink, ImageShape.Circle);
        Icon("LockIcon", closed.Transform, UiIcon.Lock, Centre, Vector2.Zero, 44f, Paper);
        var sign = Icon("Equipped", rect.Transform, UiIcon.Check, TopLeft, new Vector2(14f, -14f), 70f, Leaf);
        var buy = Button("Buy", rect.Transform, "BUY", Bottom, new Vector2(0f, 76f), new Vector2(200f, 56f), Leaf, Paper, 36f);

        // The whole slot is a button for selecting, with its face as the target graphic. The buy
        // button is a child drawn above the face, so the two can be clicked separately.
        var select = rect.GameObject.AddComponent<Button>();
        select.TargetGraphic = face;
        var selectButton = rect.GameObject.AddComponent<UniversalButton>();
        selectButton.button = select;

        var slot = rect.GameObject.AddComponent<ShopSlot>();
        slot.selectButton = selectButton;
        slot.buyButton = buy;
        slot.view = new SlotViewChanger
        {
            icon = icon,
            bgIcon = bg,
            raysIcon = rays,
            name = name,
            price = price,
            closed = closed.GameObject,
            selectedSign = sign.GameObject,
            selectedFrame = frame.GameObject,
            buyButton = buy,
        };
        // The template starts as neither equipped nor selected, while the lock and the buy button
        // are left on. A copy has to be activated and given its real state.
        sign.GameObject.SetActive(false);
        frame.GameObject.SetActive(false);
        rect.GameObject.SetActive(false);
        return slot;
    }

    /// <summary>
    /// Builds the reward screen in drawing order: shade, rays, titles, the row of cards, then the
    /// two lower buttons. The screen holds the title's bouncer, while the cards and the bonus
    /// button belong to the RewardsContainer.
    /// </summary>
    public static BossReward BossReward(Transform canvas)
    {
        var root = Full("BossRewardScreen", canvas);
        var shade = Panel(root, new Color(0.05f, 0.03f, 0.08f, 0.78f), ImageShape.Rectangle, 0f, raycast: true);
        var screen = root.GameObject.AddComponent<BossReward>();
        screen.SetScreenType(ScreenType.BossReward);
        var fade = root.GameObject.AddComponent<AlphaChanger>();
        fade.graphics = [shade];
        fade.startAlpha = 0f;
        // Equal to the alpha the shade is created with, so a finished fade matches the built look;
        // change both together.
        fade.endAlpha = 0.78f;
        screen.alphaChanger = fade;

        var raysRect = Rect("Rays", root.Transform, Centre, new Vector2(0f, 420f), new Vector2(900f, 900f));
        var rays = Panel(raysRect, Gold.WithAlpha(0.18f), ImageShape.Icon);
        rays.Icon = UiIcon.Star;
        var rotator = raysRect.GameObject.AddComponent<RectRotator>();
        rotator.rotationRect = raysRect;
        rotator.rotationSpeed = 16f;
        screen.rays = rotator;

        screen.chapterText = Label("Chapter", root.Transform, "CHAPTER", Top, new Vector2(0f, -300f), new Vector2(900f, 80f), 54f, Stone, FontStyle.Bold);
        var title = Label("Title", root.Transform, "BOSS DEFEATED", Top, new Vector2(0f, -380f), new Vector2(1000f, 150f), 110f, Gold, FontStyle.Bold, 7f);
        var titlePop = title.GameObject.AddComponent<Bouncer>();
        Label("Pick", root.Transform, "Pick your reward", Top, new Vector2(0f, -530f), new Vector2(900f, 70f), 50f, Paper, FontStyle.Normal);

        var row = Rect("Cards", root.Transform, Centre, new Vector2(0f, 40f), new Vector2(1040f, 560f));
        var container = row.GameObject.AddComponent<RewardsContainer>();
        // Cards go in from left to right with the rare one in the middle. Centres 345 apart and
        // widths of 320 leave gaps of 25, and the three span 1010 of the row's 1040.
        container.rewards.Add(Card(row.Transform, new Vector2(-345f, 0f), RarityType.Common));
        container.rewards.Add(Card(row.Transform, new Vector2(0f, 0f), RarityType.Rare));
        container.rewards.Add(Card(row.Transform, new Vector2(345f, 0f), RarityType.Common));
        var none = Label("NoKatanas", row.Transform, "You own every katana!", Centre, Vector2.Zero, new Vector2(1000f, 120f), 70f, Paper, FontStyle.Bold, 4f);
        // Shares the row with the cards, so it stays hidden until there is no katana left to
        // offer.
        none.GameObject.SetActive(false);
        container.noKatanasMessage = none.GameObject;

        var ads = Button("BonusCoins", root.Transform, "+300", Bottom, new Vector2(0f, 400f), new Vector2(620f, 150f), Gold, Ink, 70f, UiIcon.Play);
        Coin("Coin", ads.Transform, new Vector2(1f, 0.5f), new Vector2(-64f, 0f), 76f);
        container.adsButton = ads;
        // The lookup finds the button's caption, since the added coin consists of images and
        // brings no Text of its own. Another text placed inside this button could be picked up
        // instead.
        container.moneyX3Text = ads.GetComponentInChildren<Text>();
        var adsPop = ads.GameObject.AddComponent<Bouncer>();
        container.adsBouncer = adsPop;
        screen.rewards = container;

        screen.continueButton = Button("Continue", root.Transform, "CONTINUE", Bottom, new Vector2(0f, 170f), new Vector2(600f, 150f), Leaf, Paper, 70f, UiIcon.ArrowRight);
        // The bonus button's bouncer is left out here because the container holds that one.
        screen.bouncables = [titlePop];
        root.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Builds one reward card. The rarity decides the border, the label's text and colour and the
    /// object's name; the layout is the same for both kinds.
    /// </summary>
    private static EquipmentReward Card(Transform parent, Vector2 position, RarityType rarity)
    {
        var rare = rarity == RarityType.Rare;
        var rect = Rect(rarity + "Card", parent, Centre, position, new Vector2(320f, 520f));
        var face = Panel(rect, Paper, ImageShape.RoundedRectangle, 36f, raycast: true);
        face.BorderWidth = rare ? 12f : 6f;
        face.BorderColor = rare ? Gold : new Color(0f, 0f, 0f, 0.2f);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var rarityLabel = Label("Rarity", rect.Transform, rare ? "RARE" : "COMMON", Top, new Vector2(0f, -18f), new Vector2(300f, 50f), 36f, rare ? Lacquer : Stone, FontStyle.Bold);
        var raysRect = Rect("Rays", rect.Transform, Top, new Vector2(0f, -60f), new Vector2(260f, 260f));
        var rays = Panel(raysRect, Gold, ImageShape.Icon);
        rays.Icon = UiIcon.Star;
        var bg = Panel(Rect("Back", rect.Transform, Top, new Vector2(0f, -80f), new Vector2(240f, 220f)), Color.White, ImageShape.RoundedRectangle, 28f);
        var blade = Rect("Icon", rect.Transform, Top, new Vector2(0f, -100f), new Vector2(30f, 180f));
        blade.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 5f);
        var icon = Panel(blade, Color.White, ImageShape.RoundedRectangle, 14f);
        icon.BorderWidth = 3f;
        icon.BorderColor = Ink;
        var name = Label("Name", rect.Transform, "Katana", Centre, new Vector2(0f, -70f), new Vector2(300f, 60f), 44f, Ink, FontStyle.Bold);
        var buy = Button("Buy", rect.Transform, "0", Bottom, new Vector2(0f, 30f), new Vector2(260f, 100f), Leaf, Paper, 50f, UiIcon.Coin);
        var message = Label("Short", rect.Transform, "Not enough coins", Centre, new Vector2(0f, 20f), new Vector2(320f, 60f), 36f, Blood, FontStyle.Bold, 2f);
        // The message is hidden through its alpha and its object stays active, so the animation
        // component on it can fade it in without activating anything.
        message.Color = Blood.WithAlpha(0f);
        var messageAnim = message.GameObject.AddComponent<InGameMessageAnim>();
        messageAnim.text = message;

        // The card as a whole is clickable through its face, apart from the buy button that lies
        // over it.
        var cardButton = rect.GameObject.AddComponent<Button>();
        cardButton.TargetGraphic = face;
        var universal = rect.GameObject.AddComponent<UniversalButton>();
        universal.button = cardButton;
        var pop = rect.GameObject.AddComponent<Bouncer>();

        var card = rect.GameObject.AddComponent<EquipmentReward>();
        card.rarity = rarity;
        card.CG = group;
        card.cardButton = universal;
        card.buyButton = buy;
        card.messageAnim = messageAnim;
        card.boucer = pop;
        card.icon = icon;
        card.bgIcon = bg;
        card.rays = rays;
        card.name = name;
        // The price is the buy button's own caption, so writing to priceText changes what that
        // button shows, starting from 0.
        card.priceText = buy.GetComponentInChildren<Text>();
        card.rarityText = rarityLabel;
        return card;
    }
}
