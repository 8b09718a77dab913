/*
 * Shows one skin at a time in the shop, using models that Init builds up front, one for each
 * katana type that has a UI prefab. The list raises OnPreviewChange, ChangePreview hides what is
 * on display and waits for the slowest hide, and ShowPreview then brings up either the model, name
 * and rays or the lock. The steps share oldKatana, which names the model to hide and is moved on
 * by ShowPreview. Init has to run before the first preview change, because it makes the
 * subscription.
 */
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Player.Katanas;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Economy.Shop;

/// <summary>
/// The large live preview of the selected skin: its spinning 3D model with its name and rays when owned, the lock
/// when not.
/// </summary>
public sealed class ShopPreviewViewPort : Behaviour
{
    public AppearAnimatedRect? closed;
    public AnimatedText? katanaName;
    public RectRotator? raysRotator;
    public Image? rays;
    public ParticleSystem? mainFx;
    public ParticleColorChanger? colorChander;
    public Transform? previewParent;
    public Dictionary<KatanaType, KatanaPreview> katanas = new();
    public KatanaType oldKatana = KatanaType.Standart;

    /// <summary>Opacity of the rays behind an owned skin.</summary>
    public float raysAlpha = 1f;

    /// <summary>Where each model sits under the preview parent (centres the blade on the spin).</summary>
    public System.Numerics.Vector3 modelOffset;

    private TweenHandle raysAnim;
    private TweenHandle _change;
    /// <summary>
    /// A later click replaces this slot before the delay ends, so quick clicks show just the last
    /// skin.
    /// </summary>
    private ShopSlot? _pending;

    /// <summary>The skin shown last (or being shown).</summary>
    public KatanaType Shown => oldKatana;

    public bool IsLockShown => closed != null && closed.GameObject.ActiveSelf;

    public void Init(ShopScrollViewPort list)
    {
        // Removing the handler first keeps it subscribed once if Init runs again; a second
        // subscription would start every change twice.
        list.OnPreviewChange -= ChangePreview;
        list.OnPreviewChange += ChangePreview;
        katanas = new Dictionary<KatanaType, KatanaPreview>();
        var catalogue = KatanasData.Catalogue;
        foreach (var type in Enum.GetValues<KatanaType>())
        {
            var template = catalogue.Get(type)?.UIPrefab;
            if (template == null)
            {
                continue;
            }

            // The holder carries the KatanaPreview and stays at the parent's origin, while
            // modelOffset shifts the model inside it.
            var holder = new SceneObject("Preview " + type);
            holder.Layer = GameObject.Layer;
            holder.Transform.SetParent(previewParent ?? Transform, worldPositionStays: false);
            var model = SceneObject.Instantiate(template, holder.Transform);
            model.Transform.LocalPosition = modelOffset;
            model.SetActive(true);
            SetLayer(model, previewParent?.GameObject.Layer ?? GameObject.Layer);
            var preview = holder.AddComponent<KatanaPreview>();
            katanas[type] = preview;
            preview.HideImmediately();
        }
    }

    public void OnActivate()
    {
        raysRotator?.Play();
        mainFx?.Play();
    }

    public void ChangePreview(ShopSlot slot)
    {
        // Hide the lock, the name and the old model from the same start; the new skin shows when all are gone.
        _change.Kill();
        // The hides run side by side, so the wait is the longest of them and not their sum: 0.2,
        // 0.3 and 0.25 seconds give 0.3. With nothing to hide it stays 0.
        var longest = 0f;
        if (closed != null && closed.GameObject.ActiveSelf)
        {
            closed.Hide();
            longest = MathF.Max(longest, closed.hideTime);
        }

        if (katanaName != null)
        {
            katanaName.Hide();
            longest = MathF.Max(longest, katanaName.hideTime);
        }

        if (katanas.TryGetValue(oldKatana, out var old) && old.GameObject.ActiveSelf)
        {
            old.Hide();
            longest = MathF.Max(longest, old.hideTime);
        }

        _pending = slot;
        _change = Tweening.DelayedCall(longest, ShowPending).SetLink(GameObject);
    }

    public void ShowPreview(ShopSlot slot)
    {
        // After ChangePreview the old model is already hidden; this covers a direct call, where a
        // different model could still be up.
        if (katanas.TryGetValue(oldKatana, out var previous) && oldKatana != slot.Type)
        {
            previous.HideImmediately();
        }

        oldKatana = slot.Type;
        var shop = slot.katana != null ? new KatanaShopData(slot.katana) : null;
        raysAnim.Kill();
        // The state is read here, after the delay, so a skin bought during the wait already shows
        // as owned.
        if (slot.state.V is ShopSlotState.Owned or ShopSlotState.Choosen)
        {
            closed?.HideImmediately();
            katanaName?.Show(shop?.Name ?? slot.Type.ToString());
            if (katanas.TryGetValue(slot.Type, out var model))
            {
                model.Show();
            }

            if (rays != null && shop != null)
            {
                raysAnim = rays.TweenColor(shop.bigRaysColor.WithAlpha(raysAlpha), 1f);
            }
        }
        else
        {
            closed?.GameObject.SetActive(true);
            closed?.Show();
            if (rays != null)
            {
                raysAnim = rays.TweenAlpha(0f, 0.1f);
            }
        }

        if (shop != null)
        {
            colorChander?.ChangeColor(shop.fxColor);
        }
    }

    public void HidePreview()
    {
        // A change still waiting would otherwise bring a model or the lock back after the preview
        // was cleared.
        _change.Kill();
        if (katanas.TryGetValue(oldKatana, out var model))
        {
            model.HideImmediately();
        }

        closed?.HideImmediately();
        katanaName?.HideImmediately();
    }

    private void ShowPending()
    {
        if (_pending != null)
        {
            ShowPreview(_pending);
        }
    }

    /// <summary>
    /// Recurses through the children, so nested parts of a prefab get the same layer as its root.
    /// </summary>
    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Transform.Children)
        {
            SetLayer(child.GameObject, layer);
        }
    }
}
