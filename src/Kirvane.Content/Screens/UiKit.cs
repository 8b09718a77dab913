/*
 * Supplies the palette, anchor points and builder methods that the screens share. Rect and Full
 * create the rectangles, Panel and Label put a graphic on one, and Icon is a square Panel with a
 * glyph. Button combines these with the click component and its two animations. The methods keep
 * no state, so each call yields new objects under the parent it is given.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Content.Screens;

/// <summary>Small builders for the screens' UI: panels, labels, icons and the shared button.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.Hex("#2E2A3A");
    public static readonly Color Paper = Color.Hex("#F4EDE0");
    public static readonly Color Lacquer = Color.Hex("#B8322A");
    public static readonly Color Rose = Color.Hex("#E8507A");
    public static readonly Color Gold = Color.Hex("#FFD23F");
    public static readonly Color Leaf = Color.Hex("#4E9A4A");
    public static readonly Color Stone = Color.Hex("#77706A");
    public static readonly Color Blood = Color.Hex("#D7263D");
    public static readonly Color Steel = Color.Hex("#3B6FE0");

    // Anchors on the parent rectangle (x from the left, y from the bottom).
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// The position is an offset from the anchor point, not from the parent's corner: with Top, a y
    /// of -24 lies 24 units below the upper edge.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        RectTransform.Create(name, parent).Anchor(anchor, position, size);

    public static RectTransform Full(string name, Transform parent) => RectTransform.Create(name, parent).Stretch();

    /// <summary>
    /// Raycasts are off unless asked for, so decorative panels do not take presses from controls.
    /// The radius is stored for every shape, though callers pass it only where it matters.
    /// </summary>
    public static Image Panel(RectTransform rect, Color color, ImageShape shape = ImageShape.RoundedRectangle, float radius = 36f, bool raycast = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Icon(string name, Transform parent, UiIcon icon, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var image = Panel(Rect(name, parent, anchor, position, new Vector2(size, size)), color, ImageShape.Icon);
        image.Icon = icon;
        return image;
    }

    public static Text Label(string name, Transform parent, string content, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color color, FontStyle style = FontStyle.Bold, float outline = 0f)
    {
        var text = Rect(name, parent, anchor, position, size).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Style = style;
        text.Wrap = false;
        // An outline of 0 leaves the text's own outline settings untouched instead of writing a
        // zero width.
        if (outline > 0f)
        {
            text.OutlineWidth = outline;
            text.OutlineColor = Ink;
        }

        return text;
    }

    /// <summary>The shared button: a rounded face with a label (and an icon), popping in when shown, squashing on press.</summary>
    public static UniversalButton Button(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color face, Color ink, float fontSize, UiIcon icon = UiIcon.None)
    {
        var rect = Rect(name, parent, anchor, position, size);
        // Half the height as corner radius gives fully round ends: a button 100 high gets a radius
        // of 50. This face must accept raycasts, because it is the surface that is pressed.
        var bg = Panel(rect, face, ImageShape.RoundedRectangle, size.Y * 0.5f, raycast: true);
        bg.BorderWidth = 6f;
        bg.BorderColor = new Color(0f, 0f, 0f, 0.25f);
        var textX = 0f;
        if (icon != UiIcon.None)
        {
            Icon("Icon", rect.Transform, icon, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.35f, 0f), size.Y * 0.5f, ink).RaycastTarget = false;
            // Shifts the label right to make room for the icon. At a height of 100 the icon is 50
            // wide at x 35 from the left edge, and the label moves by 30. The label's width is not
            // reduced, so long captions need a wider button.
            textX = size.Y * 0.3f;
        }

        Label("Label", rect.Transform, label, new Vector2(0.5f, 0.5f), new Vector2(textX, 0f), new Vector2(size.X - 40f, size.Y), fontSize, ink);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        // Bouncer starts from 60% scale and Scaler goes to 94% in 0.06 s. Both sit on the same
        // rectangle as the face, so icon and label scale with it, and the lists below decide which
        // one plays on show and which on click.
        var pop = rect.GameObject.AddComponent<Bouncer>();
        pop.startScale = new Vector3(0.6f, 0.6f, 1f);
        var press = rect.GameObject.AddComponent<Scaler>();
        press.finalScale = new Vector3(0.94f, 0.94f, 1f);
        press.scalingTime = 0.06f;
        var universal = rect.GameObject.AddComponent<UniversalButton>();
        universal.button = button;
        universal.OnShowAnimations = [pop];
        universal.OnClickAnimations = [press];
        return universal;
    }
}
