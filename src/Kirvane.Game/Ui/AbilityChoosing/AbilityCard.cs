/*
 * Fills a card's images and texts from one ability's settings, and hides or shows its texts and
 * icon on request. SetView changes content and layout, while HideInfo and ShowInfo change
 * visibility and leave the content alone. Each UI reference is optional and is skipped when unset.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.UI;
using Kirvane.Game.Abilities;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Ui.AbilityChoosing;

/// <summary>One card of a reel: the ability's colours, picture, title and short description.</summary>
public sealed class AbilityCard : Behaviour
{
    public Image? downBg;
    public Image? upBg;
    public Image? descriptionImage;
    public Image? mainImage;
    public Text? title;
    public Text? descriptionInfo;
    public AlphaChanger? alphaChanger;

    /// <summary>The settings shown now (tests and the autopilot read the card's ability through it).</summary>
    public AbilityCardSettings? Shown { get; private set; }

    public void SetView(AbilityCardSettings? settings)
    {
        // Stored before the null check, so null clears Shown while the card keeps its previous
        // look.
        Shown = settings;
        if (settings == null)
        {
            return;
        }

        if (downBg != null)
        {
            downBg.Color = settings.ColorSettings.MainBgColor;
        }

        if (upBg != null)
        {
            upBg.Color = settings.ColorSettings.AdditionalBgColor;
        }

        // A card with no icon or no short text is plain: its icon is disabled and its text centred
        // instead of left-aligned.
        var plain = settings.DescriptionImage == null || string.IsNullOrEmpty(settings.ShortDescription);
        if (descriptionImage != null)
        {
            descriptionImage.Enabled = !plain;
            descriptionImage.Sprite = settings.DescriptionImage;
            descriptionImage.PreserveAspect = true;
        }

        if (mainImage != null)
        {
            mainImage.Sprite = settings.MainImage;
            mainImage.PreserveAspect = true;
        }

        if (descriptionInfo != null)
        {
            descriptionInfo.Alignment = plain ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
            descriptionInfo.Content = settings.ShortDescription;
            var rect = descriptionInfo.RectTransform;
            // The width follows the number of characters: a 10-character text gets 25 * 10 + 40 =
            // 290, an empty one 40. The height is kept.
            rect.SizeDelta = new System.Numerics.Vector2(25f * settings.ShortDescription.Length + 40f, rect.SizeDelta.Y);
        }

        if (title != null)
        {
            title.Content = settings.Title;
        }
    }

    public void HideInfo()
    {
        if (title != null)
        {
            title.Enabled = false;
        }

        if (descriptionInfo != null)
        {
            descriptionInfo.Enabled = false;
        }

        // This switches the whole object, while SetView sets Enabled on the image itself, so
        // ShowInfo does not undo the hidden icon of a plain card.
        descriptionImage?.GameObject.SetActive(false);
    }

    public void ShowInfo()
    {
        if (title != null)
        {
            title.Enabled = true;
        }

        if (descriptionInfo != null)
        {
            descriptionInfo.Enabled = true;
        }

        descriptionImage?.GameObject.SetActive(true);
        alphaChanger?.Play(null);
    }
}
