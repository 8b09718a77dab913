/*
 * Draws a slot in two steps: FillView sets what depends on the skin alone, and ChangeView switches
 * the lock, buy button and equipped marks as the state changes. Both skip parts that are not
 * assigned.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Player.Katanas;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Economy.Shop;

/// <summary>What one shop slot shows: icon, name, price, the lock, the buy button and the equipped marks.</summary>
[Serializable]
public sealed class SlotViewChanger
{
    public Image? icon;
    public Image? bgIcon;
    public Image? raysIcon;
    public Text? name;
    public Text? price;
    public SceneObject? closed;
    public SceneObject? selectedSign;
    public SceneObject? selectedFrame;
    public UniversalButton? buyButton;
    /// <summary>
    /// Used for both growing and shrinking the equipped sign.
    /// </summary>
    public float selectScaleTime = 0.15f;

    [NonSerialized]
    private TweenHandle selectedAnimTween;

    public void FillView(KatanaData katana)
    {
        var shop = new KatanaShopData(katana);
        if (raysIcon != null)
        {
            // The rays appear for Rare skins and are switched off for any other rarity.
            raysIcon.GameObject.SetActive(shop.rarity == RarityType.Rare);
            raysIcon.Color = shop.raysColor;
        }

        if (icon != null)
        {
            icon.Color = katana.BladeColor;
        }

        if (bgIcon != null)
        {
            bgIcon.Color = shop.fxColor.WithAlpha(0.3f);
        }

        if (price != null)
        {
            // The invariant culture keeps the price text the same whatever the device's language.
            price.Content = shop.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (name != null)
        {
            name.Content = shop.Name;
        }
    }

    public void ChangeView(ShopSlotState state)
    {
        // Free and Selected match no case, so the lock, button and marks stay as they were.
        switch (state)
        {
            case ShopSlotState.Owned:
                // A sign still growing from an earlier choice must stop first, or two tweens would
                // pull its scale in opposite directions.
                selectedAnimTween.Kill();
                closed?.SetActive(false);
                buyButton?.GameObject.SetActive(false);
                selectedFrame?.SetActive(false);
                if (selectedSign != null)
                {
                    var sign = selectedSign;
                    // The sign is switched off after shrinking to zero, not before, so the
                    // animation can be seen. The local copy makes the callback act on the object
                    // that was animated.
                    selectedAnimTween = sign.Transform.ScaleTo(Vector3.Zero, selectScaleTime).SetLink(sign).OnComplete(() => sign.SetActive(false));
                }

                break;
            case ShopSlotState.Choosen:
                selectedAnimTween.Kill();
                closed?.SetActive(false);
                buyButton?.GameObject.SetActive(false);
                selectedFrame?.SetActive(true);
                if (selectedSign != null)
                {
                    // An earlier shrink may have switched the sign off, so it has to be active
                    // again before it grows back to full size.
                    selectedSign.SetActive(true);
                    selectedAnimTween = selectedSign.Transform.ScaleTo(Vector3.One, selectScaleTime).SetLink(selectedSign);
                }

                break;
        }
    }
}
