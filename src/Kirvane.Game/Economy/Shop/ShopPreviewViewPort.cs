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

    private TweenHandle raysAnim;
    private SequenceHandle _change;

    /// <summary>The skin shown last (or being shown).</summary>
    public KatanaType Shown => oldKatana;

    public bool IsLockShown => closed != null && closed.GameObject.ActiveSelf;

    public void Init(ShopScrollViewPort list)
    {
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

            var holder = new SceneObject("Preview " + type);
            holder.Layer = GameObject.Layer;
            holder.Transform.SetParent(previewParent ?? Transform, worldPositionStays: false);
            var model = SceneObject.Instantiate(template, holder.Transform);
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
        _change.Tween.Kill();
        var seq = Tweening.Sequence();
        if (closed != null)
        {
            seq.Join(closed.Hide());
        }

        if (katanaName != null)
        {
            seq.Join(katanaName.Hide());
        }

        if (katanas.TryGetValue(oldKatana, out var old) && old.GameObject.ActiveSelf)
        {
            seq.Join(old.Hide());
        }

        seq.AppendCallback(() => ShowPreview(slot));
        seq.SetLink(GameObject);
        _change = seq;
    }

    public void ShowPreview(ShopSlot slot)
    {
        if (katanas.TryGetValue(oldKatana, out var previous) && oldKatana != slot.Type)
        {
            previous.HideImmediately();
        }

        oldKatana = slot.Type;
        var shop = slot.katana != null ? new KatanaShopData(slot.katana) : null;
        raysAnim.Kill();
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
                raysAnim = rays.TweenColor(shop.bigRaysColor, 1f);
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
        _change.Tween.Kill();
        if (katanas.TryGetValue(oldKatana, out var model))
        {
            model.HideImmediately();
        }

        closed?.HideImmediately();
        katanaName?.HideImmediately();
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Transform.Children)
        {
            SetLayer(child.GameObject, layer);
        }
    }
}
