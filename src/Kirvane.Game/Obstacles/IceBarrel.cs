using System.Numerics;
using System.Runtime.CompilerServices;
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
/// over the radius, and the props it throws turn icy and slippery. Statues are built when the barrel starts, so a
/// blast among a crowd only fills them in.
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

    /// <summary>Statues built before any blast, at least this many.</summary>
    public const int MinStatues = 8;

    /// <summary>Body meshes a statue gives a hull (the kit's figures wear one).</summary>
    private const int HullsPerStatue = 1;

    /// <summary>
    /// Statue hulls switched on per physics step, shared by all ice barrels: the physics builds a hull (about 2 KB
    /// and 0.05 ms) at its next step, so a budget per frame would let the frames of a kill's hit-stop, which step
    /// nothing, pile a whole crowd's hulls onto one step. A crowd frozen at once gets its hulls over a few steps,
    /// which nothing thrown can tell.
    /// </summary>
    public const int HullsPerStep = 6;

    // The step the shared budget was last counted in, and how much of it is spent.
    private static float _hullStep = -1f;
    private static int _hullsThisStep;

    private readonly Stack<Statue> _statues = new();
    private readonly Queue<MeshCollider> _pendingHulls = new(64);

    // One scratch per body mesh for every ice barrel of the run: a pose lives in it only while its hull is sampled,
    // so barrels never need their own, and the kit's figures share a handful of body meshes between all levels.
    // Scratches of their own would bake a fresh pair of vertex arrays per figure kind each time a room's barrels
    // start. Held weakly, so a body mesh nothing else uses any more takes its scratch with it.
    private static readonly ConditionalWeakTable<Mesh, Mesh> Bakes = new();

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

        WarmStatues();
        PrewarmFades(freezeAnimator);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (_pendingHulls.Count == 0)
        {
            return;
        }

        var step = Kirvane.Engine.Timing.Time.FixedTime;
        if (step != _hullStep)
        {
            _hullStep = step;
            _hullsThisStep = 0;
        }

        while (_hullsThisStep < HullsPerStep && _pendingHulls.Count > 0)
        {
            var hull = _pendingHulls.Dequeue();
            if (Component.Exists(hull))
            {
                hull.Enabled = true;
                _hullsThisStep++;
            }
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
        if (!SceneObject.Exists(freezeObjectPrefab))
        {
            base.ExplodeEnemy(enemy);
            return;
        }

        // The figure itself is the statue: death stops its animator, so it holds the pose it had, and it needs no
        // ragdoll. What the blast adds is a slippery hull for thrown things to bounce off.
        Kill(enemy);
        var statue = TakeStatue();
        statue.Root.Transform.Position = enemy.Transform.Position;
        statue.Root.SetActive(true);
        var graphics = enemy.Graphics;
        var hulls = 0;
        for (var i = 0; i < graphics.Count && hulls < statue.Hulls.Length; i++)
        {
            if (graphics[i] is not SkinnedMeshRenderer { SharedMesh: { } shared } skinned || !Component.Exists(skinned))
            {
                continue;
            }

            var baked = BakeScratch(shared);
            skinned.BakeMesh(baked);
            var hull = statue.Hulls[hulls++];
            hull.Transform.Position = skinned.Transform.Position;
            hull.Transform.Rotation = skinned.Transform.Rotation;
            FillHullPoints(baked, hull.SharedMesh!);
            hull.SharedMesh!.MarkChanged();
            hull.Material = freezePhysicMaterial;
            hull.RefreshMesh();
            _pendingHulls.Enqueue(hull);
        }

        freezeAnimator?.Animate(graphics);
    }

    /// <summary>
    /// The points the statue's convex collider is made of: an even sample of the baked pose, at most
    /// <see cref="HullPointCount"/>. A hull over every vertex of a body costs tens of milliseconds per statue and
    /// is no better a shape for things to bounce off.
    /// </summary>
    public static Mesh HullPoints(Mesh baked)
    {
        var hull = new Mesh(baked.Name + " hull") { Vertices = new Vector3[Math.Min(HullPointCount, baked.VertexCount)] };
        FillHullPoints(baked, hull);
        return hull;
    }

    /// <summary>Writes the hull sample of <paramref name="baked"/> into <paramref name="hull"/>, reusing its points when they fit.</summary>
    public static void FillHullPoints(Mesh baked, Mesh hull)
    {
        var source = baked.Vertices;
        var available = baked.VertexCount;
        var count = Math.Min(HullPointCount, available);
        if (hull.Vertices.Length < count)
        {
            hull.Vertices = new Vector3[count];
        }

        hull.SetVertexCount(count);
        var points = hull.Vertices;
        for (var i = 0; i < count; i++)
        {
            points[i] = source[(int)((long)i * available / count)];
        }
    }

    /// <summary>
    /// Builds the statues a blast may need before it goes off, so the blast allocates next to nothing: one per
    /// living enemy of the room within twice the radius (they walk), and a baked pose per body mesh they wear.
    /// </summary>
    private void WarmStatues()
    {
        if (!SceneObject.Exists(freezeObjectPrefab))
        {
            return;
        }

        var wanted = MinStatues;
        var enemies = ObstacleRooms.Current?.GetAliveEnemies();
        if (enemies != null)
        {
            var near = 0;
            for (var i = 0; i < enemies.Count; i++)
            {
                var enemy = enemies[i];
                if (!Component.Exists(enemy) || Vector3.Distance(enemy.Transform.Position, Transform.Position) >= Radius * 2f)
                {
                    continue;
                }

                near++;
                var graphics = enemy.Graphics;
                for (var g = 0; g < graphics.Count; g++)
                {
                    if (graphics[g] is SkinnedMeshRenderer { SharedMesh: { } shared } skinned && Component.Exists(skinned))
                    {
                        skinned.BakeMesh(BakeScratch(shared));
                    }
                }
            }

            wanted = Math.Max(wanted, near);
        }

        while (_statues.Count < wanted)
        {
            _statues.Push(BuildStatue());
        }
    }

    private Statue TakeStatue() => _statues.Count > 0 ? _statues.Pop() : BuildStatue();

    private Statue BuildStatue()
    {
        var root = SceneObject.Instantiate(freezeObjectPrefab!, Transform);
        var hulls = new MeshCollider[HullsPerStatue];
        for (var i = 0; i < hulls.Length; i++)
        {
            var view = root.CreateChild(string.Format(System.Globalization.CultureInfo.InvariantCulture, "hull_{0}", i));
            var collider = view.AddComponent<MeshCollider>();
            collider.Convex = true;
            collider.SharedMesh = new Mesh("Statue hull") { Vertices = new Vector3[HullPointCount] };
            collider.Enabled = false;
            hulls[i] = collider;
        }

        root.SetActive(false);
        return new Statue(root, hulls);
    }

    /// <summary>One reused mesh per body mesh: a pose is baked into it only long enough to sample the hull.</summary>
    private static Mesh BakeScratch(Mesh shared)
    {
        if (!Bakes.TryGetValue(shared, out var scratch))
        {
            scratch = new Mesh(shared.Name + " frozen");
            Bakes.Add(shared, scratch);
        }

        return scratch;
    }

    private readonly record struct Statue(SceneObject Root, MeshCollider[] Hulls);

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
