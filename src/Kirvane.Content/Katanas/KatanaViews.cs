using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Player.Katanas;
using Kirvane.Game.Player.Weapon;

namespace Kirvane.Content.Katanas;

/// <summary>The katana views of the catalogue: each skin's model from the content kit inside a view template.</summary>
public static class KatanaViews
{
    /// <summary>Scale of the katana model in the hand.</summary>
    public const float ViewScale = 0.6f;

    private static readonly Dictionary<KatanaType, MainWeaponView> Views = new();

    /// <summary>Gives every catalogue entry its view template and its shop preview model (built once per skin).</summary>
    public static void AttachViews(KatanasData catalogue)
    {
        foreach (var k in catalogue.Katanas)
        {
            k.ViewPrefab ??= View(k.Type);
            k.UIPrefab ??= KatanaTemplates.Get(k.Type);
        }
    }

    public static MainWeaponView View(KatanaType type)
    {
        lock (Views)
        {
            if (Views.TryGetValue(type, out var v))
            {
                return v;
            }

            var root = SceneObject.CreateTemplate("KatanaView " + type);
            var view = type is KatanaType.StarWarsDark or KatanaType.StarWarsLight ? root.AddComponent<StarWarsWeaponView>() : root.AddComponent<MainWeaponView>();
            var model = SceneObject.CopyAsTemplate(KatanaTemplates.Get(type));
            model.Transform.SetParent(root.Transform, worldPositionStays: false);
            // The model's blade runs along +y; the view points its blade along −z, so a raised swing points it away
            // from the cut and the strike follows through along the cut.
            model.Transform.LocalRotation = MathEx.AngleAxis(-90f, MathEx.Right);
            model.Transform.LocalPosition = Vector3.Zero;
            // Held at arm's length in first person, the full-size blade would fill the view.
            model.Transform.LocalScale = new Vector3(ViewScale);
            var rig = model.GetComponent<KatanaRig>();
            if (rig != null)
            {
                view.baseColor = rig.BaseColor;
                view.trailObject = rig.TrailObject;
                view.fxOnSwingDown = rig.SlashFx;
                rig.TrailObject?.SetActive(false);
                if (rig.SlashFx != null)
                {
                    rig.SlashFx.StartSize = new FloatRange(0.01f, 0.025f);
                    rig.SlashFx.ShapeRadius = 0.12f;
                }
            }

            Views[type] = view;
            return view;
        }
    }
}
