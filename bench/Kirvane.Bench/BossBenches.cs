using System.Diagnostics;
using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Content.Enemies;
using Kirvane.Content.Kit;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Enemies.Bosses;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Platform;
using Kirvane.Game.Slicing;

namespace Kirvane.Bench;

/// <summary>
/// The boss mini-game's budgets: one stroke through a double already in 8 pieces (all 8 cut by it, on the main
/// thread, from the stroke to the last piece cut), and whole headless frames while 30 pieces of a blown-up double
/// fall onto the floor.
/// </summary>
public static class BossBenches
{
    private const float Dt = 1f / 60f;

    public static void Register()
    {
        // The budget is two frames at 60 fps, about 33,333 microseconds. Each stroke uses up one
        // prepared double, so the 46 passed to StrokeState must cover Warmup plus Samples (6 +
        // 40); with fewer, Dequeue throws on an empty queue.
        BenchRunner.Add(new BenchCase
        {
            Name = "boss.stroke_cuts_8_pieces",
            BudgetUs = 2 * 1e6 / 60,
            Warmup = 6,
            Samples = 40,
            Setup = () => new StrokeState(46, dense: false),
            Body = s => ((StrokeState)s).Stroke(),
            Extra = (s, _) => ((StrokeState)s).Figures(),
        });
        BenchRunner.Add(new BenchCase
        {
            // The kit's boss is lighter than the budget's 4k triangles: a 4k-triangle body of the boss's size.
            Name = "boss.stroke_cuts_8_pieces_4k",
            BudgetUs = 2 * 1e6 / 60,
            Warmup = 6,
            Samples = 40,
            Setup = () => new StrokeState(46, dense: true),
            Body = s => ((StrokeState)s).Stroke(),
            Extra = (s, _) => ((StrokeState)s).Figures(),
        });
        // The budget is one frame at 45 fps, about 22,222 microseconds. Warm-up and samples
        // advance the same fall, so the 250 frames cover a little over four seconds of it; the
        // awake_pieces figure tells how many pieces were still moving at the end.
        BenchRunner.Add(new BenchCase
        {
            Name = "boss.minigame_frame_30_pieces_falling",
            BudgetUs = 1e6 / 45,
            Warmup = 10,
            Samples = 240,
            Setup = () => new FallState(),
            Body = s => ((FallState)s).Loop.Tick(Dt),
            Extra = (s, _) => [("pieces", ((FallState)s).Fake.Pieces.Count), ("awake_pieces", ((FallState)s).Awake())],
        });
    }

    /// <summary>
    /// Loads a scene with a fixed random seed. The floor box is 1 high and centred at -0.5, which
    /// puts its top at height 0. The timer distributor is created by the scene builder, so its Init
    /// has to wait until the scene is loaded.
    /// </summary>
    private static EngineLoop Scene(string name)
    {
        SavedPrefs.Install(new Kirvane.Engine.Storage.KeyValueStore());
        SlicesDataCollector.I.Reload();
        var loop = EngineSetup.CreateDefault(seed: 7);
        loop.Scenes.Register(name, _ =>
        {
            EnemyLayers.Install();
            new SceneObject("TimerDistributor").AddComponent<TimerDistributor>();
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        });
        loop.Scenes.LoadSceneNow(name);
        TimerDistributor.I!.Init();
        return loop;
    }

    /// <summary>The Rose boss standing at <paramref name="at"/>, with the add-on its double bakes from.</summary>
    private static Boss RoseBoss(Vector3 at)
    {
        var o = SceneObject.Instantiate(CharacterTemplates.Boss(StageTheme.Rose));
        o.Transform.Position = at;
        var rig = o.GetComponent<CharacterRig>()!;
        var boss = o.AddComponent<Boss>();
        boss.meshRenderer = rig.Body;
        return boss;
    }

    /// <summary>
    /// Makes the double from the boss's own mesh, materials and cut face, at the boss's position.
    /// ConnectedBoss is set before BakeFake, and the boss is deactivated only once the bake is
    /// done, leaving the double alone in its place.
    /// </summary>
    private static BossSliceableFake Double(Boss boss)
    {
        var at = boss.Transform.Position;
        var rig = boss.GetComponent<CharacterRig>()!;
        var fake = Double(rig.Body!.SharedMesh!, rig.Body.Materials, rig.CutFaceMaterial, at);
        fake.ConnectedBoss = boss;
        fake.BakeFake();
        boss.GameObject.SetActive(false);
        return fake;
    }

    /// <summary>
    /// Builds a double with one starting piece that holds the whole mesh. The piece's body is
    /// kinematic and without gravity, so it stays in place until it is cut or blown up. This
    /// overload does not bake: the caller has to call BakeFake.
    /// </summary>
    private static BossSliceableFake Double(Mesh mesh, Material[] materials, Material? cutFace, Vector3 at)
    {
        var o = new SceneObject("double");
        o.Transform.Position = at;
        var fake = o.AddComponent<BossSliceableFake>();
        fake.slicingForce = 0.35f;
        fake.sliceCount = 1000;
        var piece = o.CreateChild("piece");
        piece.Layer = EnemyLayers.Debris;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
        var collider = piece.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SharedMesh = mesh;
        var rb = piece.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var slicer = piece.AddComponent<BossSliceableFakePiece>();
        slicer.meshRenderer = renderer;
        slicer.meshCollider = collider;
        slicer.rb = rb;
        slicer.DefaultCutMaterial = cutFace;
        fake.initPiece = slicer;
        fake.EnableSlicing();
        return fake;
    }

    // An ellipsoid of about 4k triangles the size of the standing boss.
    private static Mesh DenseBody()
    {
        var m = SliceBenches.Sphere(4000);
        var v = m.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            // The shift of 1.35 lifts the shape to stand on the floor: a vertex at y = -1 ends at
            // 0.05 and one at y = 1 at 2.65.
            v[i] = new Vector3(v[i].X * 0.45f, 1.35f + v[i].Y * 1.3f, v[i].Z * 0.3f);
        }

        m.Vertices = v;
        // The scale differs per axis, which changes the surface directions as well as the extent,
        // so normals and bounds are computed again.
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Returns the plane for which dot(n, x) + D is zero at the given point. An upward normal
    /// through a point at height 1.2 gives D = -1.2. The normal may have any length except zero,
    /// which cannot be normalised.
    /// </summary>
    private static Plane Through(Vector3 point, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    // Horizontal slabs: each cut divides only the newest piece above the last height.
    private static void Slabs(EngineLoop loop, BossSliceableFake fake, Vector3 at, int pieces, float bottom, float top)
    {
        // Making n pieces takes n - 1 cuts, hence the start at 1. With 8 pieces between 0.35 and
        // 2.4 the cuts climb from about 0.61 to about 2.14 above the base. A frame is ticked after
        // each cut, before the next one is made.
        for (var i = 1; i < pieces; i++)
        {
            var y = at.Y + bottom + (top - bottom) * i / pieces;
            fake.Slice(at, new Plane(Vector3.UnitY, -y));
            loop.Tick(Dt);
        }
    }

    private sealed class StrokeState
    {
        private readonly Queue<BossSliceableFake> _ready = new();
        private readonly List<double> _us = new();
        private readonly int _triangles;
        private int _cutLast;

        /// <summary>
        /// Prepares all doubles up front in one scene, in rows of eight spaced 3 apart so that they
        /// stand clear of each other: number 10 stands at x = 6, z = 3.
        /// </summary>
        public StrokeState(int doubles, bool dense)
        {
            var loop = Scene("bench.boss_stroke");
            var body = dense ? DenseBody() : null;
            var material = new Material(ShaderKind.Lit, "boss");
            for (var i = 0; i < doubles; i++)
            {
                var at = new Vector3(3f * (i % 8), 0f, 3f * (i / 8));
                var fake = body != null ? Double(body, [material], material, at) : Double(RoseBoss(at));
                // The mesh overload of Double leaves the bake to its caller; the boss overload has
                // already done it.
                if (body != null)
                {
                    fake.BakeFake();
                }

                // Read before the slabs are cut, while the first piece is still the whole body.
                _triangles = fake.Pieces[0].MeshFilter!.TriangleCount;
                Slabs(loop, fake, at, 8, 0.35f, 2.4f);
                fake.RemoveAllForce();
                _ready.Enqueue(fake);
            }

            loop.Tick(Dt);
        }

        public void Stroke()
        {
            var fake = _ready.Dequeue();
            // The running total is read before and after the stroke; the difference is the number
            // of pieces this stroke cut, which should read 8.
            var before = fake.TotalSliceCount;
            var c = fake.Transform.Position;
            var t = Stopwatch.GetTimestamp();
            // The plane is almost vertical, while the slabs are stacked horizontally, so one
            // stroke passes through the whole stack. Its slight tilt moves it sideways by only
            // 0.04 over 2 units of height.
            fake.Slice(c, Through(c + new Vector3(-0.12f, 1.2f, 0f), new Vector3(1f, 0.02f, 0.05f)));
            _us.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
            _cutLast = fake.TotalSliceCount - before;
        }

        public IEnumerable<(string, double)> Figures()
        {
            // The list also holds the warm-up strokes, so this median is taken over 46 values and
            // can differ slightly from the runner's median over 40.
            _us.Sort();
            yield return ("boss_triangles", _triangles);
            yield return ("pieces_cut_by_last_stroke", _cutLast);
            yield return ("stroke_to_all_cut_median_us", _us[_us.Count / 2]);
            yield return ("frames_at_60fps", _us[_us.Count / 2] / (1e6 / 60));
        }
    }

    private sealed class FallState
    {
        public FallState()
        {
            Loop = Scene("bench.boss_fall");
            var at = new Vector3(0f, 0f, 4f);
            Fake = Double(RoseBoss(at));
            // Fifteen slabs, each divided by the near-vertical stroke below, give the 30 pieces in
            // the case's name.
            Slabs(Loop, Fake, at, 15, 0.2f, 2.5f);
            Fake.Slice(at, Through(at + new Vector3(-0.12f, 1.2f, 0f), new Vector3(1f, 0.02f, 0.05f)));
            Loop.Tick(Dt);
            Fake.Explode(9f, at - new Vector3(0f, -0.5f, 3.4f), 6f, 0.6f);
        }

        public EngineLoop Loop { get; }

        public BossSliceableFake Fake { get; }

        public int Awake()
        {
            var n = 0;
            foreach (var p in Fake.Pieces)
            {
                // The pattern fails on null, so a piece without a rigid body is not counted as
                // awake.
                n += p.RB is { IsSleeping: false } ? 1 : 0;
            }

            return n;
        }
    }
}
