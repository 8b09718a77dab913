/*
 * Puts together a whole UI tree in one pass, from the canvas down to the joystick, and leaves the
 * parts that change at run time on the ShowcaseDirector it is given. Build creates each element
 * under its parent, styles it and stores the handles, such as the health fill, the buttons and the
 * scroll view, in the director's members. It attaches no click handlers and animates nothing, so
 * all behaviour has to come through those handles. Label and MakeButton make the repeated pieces
 * and return the component so that the caller can place or restyle it.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Image = Kirvane.Engine.UI.Image;

namespace Kirvane.Content.Showcase;

/// <summary>Builds the showcase's UI: a top bar, a bottom panel with buttons, bars, a scroll list, a 3D preview and the joystick.</summary>
public static class ShowcaseUi
{
    /// <summary>
    /// Kept opaque here: Build lowers the alpha to 0.94 for the panel image alone, so other users
    /// of the colour get it at full strength.
    /// </summary>
    public static readonly Color PanelColor = Color.Hex("#2B2D42");
    public static readonly Color BarColor = Color.Hex("#2EC4B6");
    public static readonly Color BurstColor = Color.Hex("#B8322A");

    /// <summary>
    /// Each name becomes one row of the scroll list, and its index picks the row's shade and icon.
    /// A new name needs no other change, because the list's height follows from its rows.
    /// </summary>
    private static readonly string[] Skins = ["Standart", "Acid", "Blood", "Fire", "Ice", "SciFi", "Light", "Dark", "Violet", "Катана", "Сакура", "Тень"];

    /// <summary>
    /// The director must not be null, as its members are assigned throughout. Every call builds
    /// another canvas and points the director's handles at the new elements.
    /// </summary>
    public static void Build(ShowcaseDirector d, RenderTexture preview)
    {
        var canvasObj = new SceneObject("Canvas") { Layer = Layers.UI };
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.Transform;

        // Top bar.
        var bar = RectTransform.Create("TopBar", root).Anchor(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(1030, 130));
        var barImg = bar.GameObject.AddComponent<Image>();
        barImg.Shape = ImageShape.RoundedRectangle;
        barImg.CornerRadius = 40;
        barImg.Color = new Color(0.08f, 0.08f, 0.12f, 0.55f);
        var title = Label(bar.Transform, "KIRVANE · RENDER", 50, TextAnchor.MiddleLeft, FontStyle.Bold);
        // On a stretched rect the size delta is added to the parent's size, so -60 makes the title
        // 1030 - 60 = 970 wide inside the bar.
        title.RectTransform.Stretch().SizeDelta = new Vector2(-60, 0);
        title.Color = Color.White;
        title.ShadowOffset = new Vector2(3, -3);
        var coin = RectTransform.Create("Coin", bar.Transform).Anchor(new Vector2(1f, 0.5f), new Vector2(-210, 0), new Vector2(80, 80));
        var coinImg = coin.GameObject.AddComponent<Image>();
        coinImg.Shape = ImageShape.Icon;
        coinImg.Icon = UiIcon.Coin;
        coinImg.Color = Color.Hex("#FFC53D");
        // The literal is only the starting text; the amount changes when code writes to CoinText.
        d.CoinText = Label(bar.Transform, "1250", 52, TextAnchor.MiddleRight, FontStyle.Bold);
        d.CoinText.RectTransform.Anchor(new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(150, 100));

        var hello = Label(root, "Привет! Катана режет всё", 54, TextAnchor.MiddleCenter, FontStyle.Bold);
        hello.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(1000, 80));
        hello.Color = Color.Hex("#FFF1A8");
        hello.OutlineWidth = 4;
        hello.OutlineColor = Color.Hex("#3A1F1F");

        // Bottom panel.
        var panel = RectTransform.Create("Panel", root);
        // The anchors span the parent's bottom edge, so the width follows the parent while the
        // height stays 800. A size delta of -40 leaves 20 on each side: a parent 1080 wide gives a
        // panel of 1040. With the pivot on the bottom edge, the position of 20 lifts the panel by
        // the same margin.
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(1, 0);
        panel.Pivot = new Vector2(0.5f, 0);
        panel.SizeDelta = new Vector2(-40, 800);
        panel.AnchoredPosition = new Vector2(0, 20);
        var panelImg = panel.GameObject.AddComponent<Image>();
        // The 20 unit borders only count because the type is Sliced: the corners keep their size
        // while the middle stretches to the panel's width.
        panelImg.Sprite = Sprite.FromAsset("ui/panel.png", new Vector4(20, 20, 20, 20));
        panelImg.Type = ImageType.Sliced;
        panelImg.Color = PanelColor.WithAlpha(0.94f);
        // The group sits on the panel, so its alpha reaches the bars, buttons, list, preview and
        // joystick below it. The top bar and the greeting hang from the canvas root and are not
        // affected.
        d.PanelGroup = panel.GameObject.AddComponent<CanvasGroup>();

        // Row 1: a health bar and a radial cooldown.
        var barBg = RectTransform.Create("BarBg", panel.Transform).Anchor(new Vector2(0, 1), new Vector2(50, -50), new Vector2(700, 70));
        var barBgImg = barBg.GameObject.AddComponent<Image>();
        barBgImg.Shape = ImageShape.RoundedRectangle;
        barBgImg.CornerRadius = 35;
        barBgImg.Color = Color.Hex("#1B1C2C");
        var fill = RectTransform.Create("Fill", barBg.Transform).Stretch(8);
        d.Bar = fill.GameObject.AddComponent<Image>();
        d.Bar.Shape = ImageShape.RoundedRectangle;
        // The background's radius of 35 less the inset of 8 gives 27, which keeps the rim equally
        // wide round the corners. Change the three numbers together.
        d.Bar.CornerRadius = 27;
        // FillMethod has an effect only with the Filled type. The level is shown by how much of
        // the image is drawn, so the rect itself can stay stretched over the background.
        d.Bar.Type = ImageType.Filled;
        d.Bar.FillMethod = FillMethod.Horizontal;
        d.Bar.Color = BarColor;
        var hp = Label(barBg.Transform, "HP", 40, TextAnchor.MiddleLeft, FontStyle.Bold);
        hp.RectTransform.Stretch().SizeDelta = new Vector2(-50, 0);
        hp.ShadowOffset = new Vector2(2, -2);

        var radialBg = RectTransform.Create("CooldownBg", panel.Transform).Anchor(new Vector2(1, 1), new Vector2(-60, -30), new Vector2(150, 150));
        var rbg = radialBg.GameObject.AddComponent<Image>();
        rbg.Shape = ImageShape.Circle;
        rbg.Color = Color.Hex("#1B1C2C");
        // An inset of 10 leaves a disc of 130 in the 150 wide background, which shows as a ring
        // around it. The bolt's inset of 38 leaves an icon of 74.
        var radial = RectTransform.Create("Cooldown", radialBg.Transform).Stretch(10);
        d.Radial = radial.GameObject.AddComponent<Image>();
        d.Radial.Shape = ImageShape.Circle;
        d.Radial.Type = ImageType.Filled;
        d.Radial.FillMethod = FillMethod.Radial360;
        d.Radial.Color = Color.Hex("#7FD4FF");
        var bolt = RectTransform.Create("Bolt", radialBg.Transform).Stretch(38);
        var boltImg = bolt.GameObject.AddComponent<Image>();
        boltImg.Shape = ImageShape.Icon;
        boltImg.Icon = UiIcon.Lightning;
        boltImg.Color = Color.White;

        // Row 2: buttons in a horizontal layout.
        var row = RectTransform.Create("Buttons", panel.Transform).Anchor(new Vector2(0, 1), new Vector2(50, -160), new Vector2(700, 130));
        // One gap of 30 leaves 670 of the row's 700 units, a share of 335 for each of the two
        // buttons. A third button would cut the share to about 213, little room for the icon and a
        // caption of size 46.
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 30;
        h.ChildForceExpandWidth = true;
        h.ChildForceExpandHeight = true;
        d.BurstButton = MakeButton(row.Transform, "BURST", BurstColor, UiIcon.Lightning);
        d.FadeButton = MakeButton(row.Transform, "FADE", Color.Hex("#3A5BA0"), UiIcon.Star);

        // Row 3: a scroll list of skins.
        var view = RectTransform.Create("Scroll", panel.Transform).Anchor(new Vector2(0, 0), new Vector2(50, 40), new Vector2(560, 450));
        var viewImg = view.GameObject.AddComponent<Image>();
        viewImg.Shape = ImageShape.RoundedRectangle;
        viewImg.CornerRadius = 24;
        viewImg.Color = Color.Hex("#1B1C2C");
        // The mask clips the rows to the rounded shape of the image on this same object, so the
        // image has to stay even if its colour is changed.
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("Content", view.Transform);
        // Anchored and pivoted at the top edge, the content grows downwards as its height
        // increases and the first row stays at the top.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        var vlg = content.GameObject.AddComponent<VerticalLayoutGroup>();
        vlg.Padding = new RectOffset(16, 16, 16, 16);
        vlg.Spacing = 12;
        vlg.ChildForceExpandWidth = true;
        // Replaces the zero height set above with the height the layout asks for: 12 rows of 96,
        // 11 gaps of 12 and 32 of padding make 1316, against a view 450 high, so the list scrolls.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        d.Scroll = scroll;
        for (var i = 0; i < Skins.Length; i++)
        {
            var item = RectTransform.Create("Item" + i, content.Transform, new Vector2(500, 96));
            var itemImg = item.GameObject.AddComponent<Image>();
            itemImg.Shape = ImageShape.RoundedRectangle;
            itemImg.CornerRadius = 20;
            // Even and odd rows alternate between two shades so that neighbours can be told apart.
            itemImg.Color = i % 2 == 0 ? Color.Hex("#3D405B") : Color.Hex("#34374F");
            item.GameObject.AddComponent<Button>().TargetGraphic = itemImg;
            var icon = RectTransform.Create("Icon", item.Transform).Anchor(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(64, 64));
            var iconImg = icon.GameObject.AddComponent<Image>();
            iconImg.Shape = ImageShape.Icon;
            // The icons repeat in threes by index (0 star, 1 shield, 2 heart, 3 star again) and
            // have no link to the skin's name.
            iconImg.Icon = i % 3 == 0 ? UiIcon.Star : i % 3 == 1 ? UiIcon.Shield : UiIcon.Heart;
            iconImg.Color = Color.Hex("#FFD23F");
            var label = Label(item.Transform, Skins[i], 40, TextAnchor.MiddleLeft, FontStyle.Normal);
            label.RectTransform.Stretch();
            // Position and size come after Stretch, since they adjust the stretched rect. With a
            // centred pivot, 140 less width and a shift of 60 give margins of 130 on the left,
            // clear of the icon, and 10 on the right.
            label.RectTransform.AnchoredPosition = new Vector2(60, 0);
            label.RectTransform.SizeDelta = new Vector2(-140, 0);
        }

        // A 3D preview of the katana.
        var frame = RectTransform.Create("PreviewFrame", panel.Transform).Anchor(new Vector2(1, 0), new Vector2(-50, 250), new Vector2(330, 240));
        var frameImg = frame.GameObject.AddComponent<Image>();
        frameImg.Shape = ImageShape.RoundedRectangle;
        frameImg.CornerRadius = 24;
        frameImg.Color = Color.Hex("#1B1C2C");
        frameImg.BorderWidth = 6;
        frameImg.BorderColor = Color.Hex("#D4A017");
        // The inset of 10 is wider than the frame's border of 6, so the picture does not cover the
        // gold edge. It leaves 310 by 220 for the texture; another aspect ratio would look
        // stretched.
        var raw = RectTransform.Create("Preview", frame.Transform).Stretch(10);
        raw.GameObject.AddComponent<RawImage>().Texture = preview;

        // The joystick.
        var stick = RectTransform.Create("Joystick", panel.Transform).Anchor(new Vector2(1, 0), new Vector2(-95, 30), new Vector2(240, 210));
        var hit = stick.GameObject.AddComponent<Image>();
        // Invisible, but still there to catch the pointer over the full 240 by 210 area. The disc
        // and the handle turn their raycast targets off, so touches on them land here, on the
        // object that carries the Joystick.
        hit.Color = Color.Clear;
        var bg = RectTransform.Create("Background", stick.Transform, new Vector2(200, 200));
        var bgImg = bg.GameObject.AddComponent<Image>();
        bgImg.Shape = ImageShape.Circle;
        bgImg.Color = new Color(1, 1, 1, 0.18f);
        bgImg.BorderWidth = 6;
        bgImg.BorderColor = new Color(1, 1, 1, 0.55f);
        bgImg.RaycastTarget = false;
        // A child of the disc, so its position is measured from the disc and it moves along with
        // it.
        var handle = RectTransform.Create("Handle", bg.Transform, new Vector2(90, 90));
        var handleImg = handle.GameObject.AddComponent<Image>();
        handleImg.Shape = ImageShape.Circle;
        handleImg.Color = Color.White;
        handleImg.RaycastTarget = false;
        d.Stick = stick.GameObject.AddComponent<Joystick>();
        d.Stick.Background = bg;
        d.Stick.Handle = handle;
    }

    /// <summary>
    /// Gives the text no position or size, so every caller has to place the returned label itself.
    /// White is only the default, which callers may overwrite.
    /// </summary>
    private static Text Label(Transform parent, string content, float size, TextAnchor align, FontStyle style)
    {
        var rt = RectTransform.Create("Text", parent);
        var t = rt.GameObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Alignment = align;
        t.Style = style;
        t.Color = Color.White;
        return t;
    }

    /// <summary>
    /// The caption also serves as the object's name. The size of 300 by 130 is a starting value, as
    /// the parent's layout group may change it.
    /// </summary>
    private static Button MakeButton(Transform parent, string caption, Color color, UiIcon icon)
    {
        var rt = RectTransform.Create(caption, parent, new Vector2(300, 130));
        var img = rt.GameObject.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRectangle;
        img.CornerRadius = 36;
        img.Color = color;
        img.BorderWidth = 5;
        img.BorderColor = new Color(1, 1, 1, 0.35f);
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var ic = RectTransform.Create("Icon", rt.Transform).Anchor(new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(60, 60));
        var icImg = ic.GameObject.AddComponent<Image>();
        icImg.Shape = ImageShape.Icon;
        icImg.Icon = icon;
        icImg.Color = Color.White;
        // Lets a press on the icon fall through to the button's background.
        icImg.RaycastTarget = false;
        var t = Label(rt.Transform, caption, 46, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Moves the centred caption 30 to the right to make room for the icon on the left.
        t.RectTransform.Stretch().AnchoredPosition = new Vector2(30, 0);
        t.ShadowOffset = new Vector2(2, -3);
        return b;
    }
}
