using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Enemies;
using Kirvane.Game.Slicing.Fading;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Obstacles;

/// <summary>
/// A barrel whose blast freezes: each enemy it kills is left as a statue in the pose it had, an ice floor spreads
/// over the radius, and the props it throws turn icy and slippery.
/// </summary>
public sealed class IceBarrel : ExplodingBarrel
{
    protected override GameSound BlastSound => GameSound.BarrelIce;

    public MaterialsFadingAnimator? freezeAnimator;
    public SceneObject? iceFloorContainer;
    public SceneObject? freezeObjectPrefab;
    public PhysicsMaterial? freezePhysicMaterial;
    public float iceFloorFadeDuration = 0.6f;
    public Ease iceFloorFadeEase = Ease.OutQuad;

    public const int HullPointCount = 48;

    private readonly List<Renderer> _statueViews = new();

    public override void Init()
    {
        base.Init();
        if (Component.Exists(ExplosionFX))
        {
            ExplosionFX!.Transform.LocalScale = new Vector3(Radius);
        }

        if (SceneObject.Exists(iceFloorContainer))
        {
            var t = iceFloorContainer!.Transform;
            t.LocalScale = new Vector3(0f, t.LocalScale.Y, 0f);
        }
    }

    protected override void OnExplode()
    {
        base.OnExplode();
        if (SceneObject.Exists(iceFloorContainer))
        {
            var t = iceFloorContainer!.Transform;
            t.ScaleTo(new Vector3(Radius, t.LocalScale.Y, Radius), iceFloorFadeDuration, iceFloorFadeEase);
        }
    }

    protected override void ExplodeEnemy(Enemy enemy)
    {
        base.ExplodeEnemy(enemy);
        if (!SceneObject.Exists(freezeObjectPrefab))
        {
            return;
        }

        var statue = SceneObject.Instantiate(freezeObjectPrefab!, Transform);
        statue.Transform.Position = enemy.Transform.Position;
        statue.SetActive(true);
        _statueViews.Clear();
        var graphics = enemy.Graphics;
        for (var i = 0; i < graphics.Count; i++)
        {
            var renderer = graphics[i];
            if (!Component.Exists(renderer))
            {
                continue;
            }

            if (renderer is SkinnedMeshRenderer skinned)
            {
                var baked = new Mesh($"{enemy.Name} frozen");
                skinned.BakeMesh(baked);
                baked.MarkChanged();
                var view = statue.CreateChild(string.Format(System.Globalization.CultureInfo.InvariantCulture, "baked_view_{0}", i));
                view.Transform.LocalPosition = Vector3.Zero;
                view.Transform.Rotation = renderer.Transform.Rotation;
                var drawn = view.AddComponent<MeshRenderer>();
                drawn.Materials = (Material[])renderer.Materials.Clone();
                drawn.Mesh = baked;
                var collider = view.AddComponent<MeshCollider>();
                collider.Convex = true;
                collider.SharedMesh = HullPoints(baked);
                collider.Material = freezePhysicMaterial;
                _statueViews.Add(drawn);
            }
            else
            {
                renderer.Transform.SetParent(statue.Transform, worldPositionStays: true);
                _statueViews.Add(renderer);
            }
        }

        enemy.GameObject.SetActive(false);
        freezeAnimator?.Animate(_statueViews);
    }

    /// <summary>
    /// The points the statue's convex collider is made of: an even sample of the baked pose, at most
    /// <see cref="HullPointCount"/>. A hull over every vertex of a body costs tens of milliseconds per statue and
    /// is no better a shape for things to bounce off.
    /// </summary>
    public static Mesh HullPoints(Mesh baked)
    {
        var source = baked.Vertices;
        var count = Math.Min(HullPointCount, source.Length);
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            points[i] = source[(int)((long)i * source.Length / count)];
        }

        return new Mesh(baked.Name + " hull") { Vertices = points };
    }

    protected override void ExplodeObstacle(Obstacle obstacle)
    {
        base.ExplodeObstacle(obstacle);
        if (Component.Exists(obstacle.RagdollObject))
        {
            var colliders = obstacle.RagdollObject!.GetColliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                if (Component.Exists(colliders[i]))
                {
                    colliders[i]!.Material = freezePhysicMaterial;
                }
            }
        }

        freezeAnimator?.Animate(obstacle.Renderers);
    }
}
