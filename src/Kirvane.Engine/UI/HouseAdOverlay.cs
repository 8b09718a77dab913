using System.Globalization;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Input;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Services;

namespace Kirvane.Engine.UI;

/// <summary>
/// Draws the house ad that is on screen full-screen above every other canvas: a backdrop that swallows touches,
/// a card with the ad (pressing it counts as a click), the seconds left and, after the configured delay, a close
/// button that ends the ad early (a rewarded ad then pays nothing). It lives in the persistent scene, so an ad
/// stays drawn across the scene loads it causes. Esc closes it like the close button.
/// </summary>
public sealed class HouseAdOverlay : Behaviour
{
    /// <summary>Draws above every game canvas.</summary>
    public const int OverlaySortOrder = 10000;

    private HouseAdService? _service;
    private SceneObject? _panel;
    private Text? _countdown;
    private Text? _kind;
    private Image? _bar;
    private Button? _close;
    private Button? _card;
    private HouseAd? _shown;
    private int _shownSeconds = -1;

    /// <summary>The service whose current ad is drawn.</summary>
    public HouseAdService? Service => _service;

    /// <summary>Whether the overlay shows an ad now.</summary>
    public bool IsShowing => _panel != null && _panel.ActiveSelf;

    /// <summary>Whether the close button is offered now.</summary>
    public bool CanClose => _close != null && _close.GameObject.ActiveSelf;

    /// <summary>The overlay of <paramref name="service"/> in the running engine, made on first use.</summary>
    public static HouseAdOverlay? Ensure(HouseAdService? service)
    {
        var loop = EngineLoop.Current;
        if (service == null || loop == null)
        {
            return null;
        }

        foreach (var c in Canvas.AllCanvases)
        {
            var existing = c.GetComponent<HouseAdOverlay>();
            if (existing != null && !existing.IsDestroyed && ReferenceEquals(existing._service, service))
            {
                return existing;
            }
        }

        var root = new SceneObject("[HouseAdOverlay]") { Layer = Layers.UI };
        loop.Scenes.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = OverlaySortOrder;
        var overlay = root.AddComponent<HouseAdOverlay>();
        overlay._service = service;
        overlay.Build(root.Transform);
        return overlay;
    }

    /// <summary>Presses the close button as a touch would; false when it is not offered.</summary>
    public bool PressClose() => _close != null && _close.GameObject.ActiveInHierarchy && _close.Click();

    /// <summary>Presses the ad card as a touch would.</summary>
    public bool PressAd() => _card != null && _card.GameObject.ActiveInHierarchy && _card.Click();

    protected internal override void Update()
    {
        Sync();

        // Desktop habit: Esc goes back, here the same as the close button once it is offered.
        if (CanClose && InputState.GetKeyDown(Key.Escape))
        {
            PressClose();
        }
    }

    /// <summary>Matches the drawing to the service's current ad (called every frame).</summary>
    public void Sync()
    {
        if (_panel == null)
        {
            return;
        }

        var ad = _service?.Current;
        if (ad == null)
        {
            if (_panel.ActiveSelf)
            {
                _panel.SetActive(false);
            }

            _shown = null;
            return;
        }

        if (!ReferenceEquals(ad, _shown))
        {
            _shown = ad;
            _shownSeconds = -1;
            _panel.SetActive(true);
            if (_kind != null)
            {
                _kind.Content = ad.Format == AdFormat.Rewarded ? "REWARDED VIDEO" : "ADVERTISEMENT";
            }
        }

        var left = (int)MathF.Ceiling(MathF.Max(0f, ad.Remaining));
        if (_countdown != null && left != _shownSeconds)
        {
            _shownSeconds = left;
            _countdown.Content = ad.Format == AdFormat.Rewarded
                ? "Reward in " + left.ToString(CultureInfo.InvariantCulture)
                : left.ToString(CultureInfo.InvariantCulture);
        }

        if (_bar != null)
        {
            _bar.FillAmount = ad.Duration > 0f ? Math.Clamp(ad.Elapsed / ad.Duration, 0f, 1f) : 1f;
        }

        var offerClose = ad.Elapsed >= (_service?.Settings.CloseButtonDelaySeconds ?? 0f);
        if (_close != null && _close.GameObject.ActiveSelf != offerClose)
        {
            _close.GameObject.SetActive(offerClose);
        }
    }

    private void Build(Transform root)
    {
        var panel = RectTransform.Create("Panel", root).Stretch();
        _panel = panel.GameObject;
        var backdrop = panel.GameObject.AddComponent<Image>();
        backdrop.Color = new Color(0.04f, 0.03f, 0.07f, 0.94f);

        var card = RectTransform.Create("Card", panel.Transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(860f, 1180f));
        var cardImage = card.GameObject.AddComponent<Image>();
        cardImage.Shape = ImageShape.RoundedRectangle;
        cardImage.CornerRadius = 48f;
        cardImage.Color = Color.Hex("#F4EDE0");
        cardImage.BorderWidth = 8f;
        cardImage.BorderColor = Color.Hex("#B8322A");
        _card = card.GameObject.AddComponent<Button>();
        _card.TargetGraphic = cardImage;
        _card.OnClick += () => _service?.Click();

        var art = Decor(card.Transform, "Art", new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(720f, 540f), 36f, Color.Hex("#2E2A3A"));
        var blade = Decor(art.Transform, "Blade", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 34f), 17f, Color.Hex("#DCE3EA"));
        blade.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        Decor(blade.Transform, "Hilt", new Vector2(0f, 0.5f), new Vector2(-20f, 0f), new Vector2(170f, 44f), 12f, Color.Hex("#1A1622"));
        Decor(blade.Transform, "Guard", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(22f, 90f), 8f, Color.Hex("#D4A017"));
        var star = Decor(art.Transform, "Star", new Vector2(0.5f, 0.5f), new Vector2(190f, 150f), new Vector2(120f, 120f), 24f, Color.Hex("#FFD23F"));
        star.Shape = ImageShape.Icon;
        star.Icon = UiIcon.Star;

        Label(card.Transform, "Title", "NEW BLADES", new Vector2(0f, -700f), 64f, Color.Hex("#2E2A3A"), FontStyle.Bold);
        Label(card.Transform, "Body", "Fire, ice and starlight katanas.\nCut deeper. Tap to see them.", new Vector2(0f, -850f), 44f, Color.Hex("#5D5A60"), FontStyle.Normal);
        _kind = Label(card.Transform, "Kind", "ADVERTISEMENT", new Vector2(0f, -20f), 34f, Color.Hex("#B8322A"), FontStyle.Bold);

        var track = Decor(card.Transform, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(720f, 28f), 14f, Color.Hex("#D9CFC0"));
        var fill = RectTransform.Create("Fill", track.Transform).Stretch();
        _bar = fill.GameObject.AddComponent<Image>();
        _bar.Shape = ImageShape.RoundedRectangle;
        _bar.CornerRadius = 14f;
        _bar.Type = ImageType.Filled;
        _bar.FillMethod = FillMethod.Horizontal;
        _bar.Color = Color.Hex("#B8322A");
        _bar.RaycastTarget = false;
        _countdown = Label(card.Transform, "Countdown", "5", new Vector2(0f, -1060f), 48f, Color.Hex("#2E2A3A"), FontStyle.Bold);

        var close = RectTransform.Create("Close", panel.Transform).Anchor(new Vector2(1f, 1f), new Vector2(-40f, -60f), new Vector2(120f, 120f));
        var closeBg = close.GameObject.AddComponent<Image>();
        closeBg.Shape = ImageShape.Circle;
        closeBg.Color = new Color(1f, 1f, 1f, 0.9f);
        var cross = RectTransform.Create("Cross", close.Transform).Stretch(30f);
        var crossImage = cross.GameObject.AddComponent<Image>();
        crossImage.Shape = ImageShape.Icon;
        crossImage.Icon = UiIcon.Close;
        crossImage.Color = Color.Hex("#2E2A3A");
        crossImage.RaycastTarget = false;
        _close = close.GameObject.AddComponent<Button>();
        _close.TargetGraphic = closeBg;
        _close.OnClick += () => _service?.Close();
        close.GameObject.SetActive(false);

        _panel.SetActive(false);
    }

    // A rounded shape of the card's artwork: drawn only, touches go through to the card.
    private static Image Decor(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float radius, Color color)
    {
        var rt = RectTransform.Create(name, parent).Anchor(anchor, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = radius;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(Transform parent, string name, string content, Vector2 position, float size, Color color, FontStyle style)
    {
        var rt = RectTransform.Create(name, parent).Anchor(new Vector2(0.5f, 1f), position, new Vector2(800f, size * 2.6f));
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Style = style;
        text.Wrap = content.Contains('\n');
        return text;
    }
}
