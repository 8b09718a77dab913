/*
 * Times the mesh cutter at three levels: single cuts on one thread, four cuts on parallel tasks,
 * and four sliceable objects cut asynchronously through the engine. Add wraps a mesh and a plane
 * in a CutState, which keeps one cutter and one result for all samples and also runs the baseline.
 * CutJob gives each task its own cutter and result, while AsyncState spawns objects, requests the
 * cuts and ticks the loop until they finish. The test meshes come from Sphere and Character, both
 * assembled by PartBuilder.
 */
using System.Diagnostics;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;

namespace Kirvane.Bench;

/// <summary>
/// Geometry cutter cases: one thread, warm buffers. Each case also times a baseline pass over the same mesh
/// (copy the vertex and index arrays once into preallocated arrays and compute every vertex's distance to the
/// plane) and reports the cut's ratio to it.
/// </summary>
public static class SliceBenches
{
    public static void Register()
    {
        // The normal is unit length, so D is minus the plane's distance from the origin. This
        // plane crosses the vertical axis at about y = 1.34, inside the chest. The sphere planes
        // below pass 0.1 from the centre of a unit sphere, so both sides get a large piece.
        Add("slice.character_3k", 100, () => Character(out _), new Plane(Vector3.Normalize(new Vector3(0.35f, 1f, 0.15f)), -1.25f), skinned: true);
        Add("slice.sphere_20k", 200, () => Sphere(20000), new Plane(Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)), 0.1f), skinned: false);
        Add("slice.sphere_100k", 1000, () => Sphere(100000), new Plane(Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)), 0.1f), skinned: false);

        RegisterObjectLevel();
        // The budget of 2 * 1e6 / 60 is about 33,333 µs, two frames at 60 Hz.
        BenchRunner.Add(new BenchCase
        {
            Name = "slice.character_3k_four_threaded",
            BudgetUs = 2 * 1e6 / 60,
            Warmup = 20,
            Samples = 200,
            Setup = () =>
            {
                var input = CharacterInput();
                var jobs = new CutJob[4];
                for (var i = 0; i < jobs.Length; i++)
                {
                    // The jobs share one input but have different planes, which cross the vertical
                    // axis from about y = 0.90 (hips) for the first to 1.76 (head) for the last.
                    jobs[i] = new CutJob(input, new Plane(Vector3.Normalize(new Vector3(0.2f * i, 1f, 0.1f)), -0.9f - 0.2f * i));
                }

                return jobs;
            },
            Body = s =>
            {
                var jobs = (CutJob[])s;
                var tasks = new Task[jobs.Length];
                for (var i = 0; i < jobs.Length; i++)
                {
                    tasks[i] = Task.Factory.StartNew(CutJob.RunBoxed, jobs[i]);
                }

                // The sample ends with the slowest of the four cuts, not with their average.
                Task.WaitAll(tasks);
            },
        });
    }

    /// <summary>
    /// Four skinned characters cut asynchronously through the engine at once, timed from the requests to the
    /// last completion on the main thread (frames ticked back to back, as a real-time loop would between draws).
    /// </summary>
    private static void RegisterObjectLevel()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "slice.character_3k_four_async_objects",
            BudgetUs = 2 * 1e6 / 60,
            Warmup = 40,
            Samples = 100,
            Setup = () => new AsyncState(),
            Body = s => ((AsyncState)s).Run(),
            Extra = (s, _) =>
            {
                // Each call of Run adds one entry to each list. Sorting in place lets the figures
                // be read by position: with 140 entries the median is entry 70 and the p90 entry
                // 126. At least one run must have happened.
                var t = ((AsyncState)s).Latencies;
                t.Sort();
                var r = ((AsyncState)s).RequestUs;
                r.Sort();
                var f = ((AsyncState)s).Frames;
                f.Sort();
                return [("request_to_complete_median_us", t[t.Count / 2]), ("request_to_complete_p90_us", t[t.Count * 9 / 10]), ("request_to_complete_max_us", t[^1]), ("requests_median_us", r[r.Count / 2]), ("frames_median", f[f.Count / 2])];
            },
        });
    }

    /// <summary>
    /// The end of the name picks the run lengths: names ending in "100k" get 600 warm-up runs and
    /// 300 samples, others 3000 and 1000. Renaming a case can therefore change how it is measured.
    /// </summary>
    private static void Add(string name, double budgetUs, Func<Mesh> build, Plane plane, bool skinned)
    {
        BenchRunner.Add(new BenchCase
        {
            Name = name,
            BudgetUs = budgetUs,
            // Long enough for the tiered JIT to have replaced the first-tier code (it waits ~100 ms of quiet).
            Warmup = name.EndsWith("100k", StringComparison.Ordinal) ? 600 : 3000,
            Samples = name.EndsWith("100k", StringComparison.Ordinal) ? 300 : 1000,
            Setup = () =>
            {
                // A skinned case ignores the build callback, because the cutter input also needs
                // the posed and bind arrays that CharacterInput sets.
                var input = skinned ? CharacterInput() : new MeshCutInput();
                if (!skinned)
                {
                    input.SetMesh(build());
                }

                return new CutState(input, plane);
            },
            Body = s =>
            {
                var st = (CutState)s;
                // Cutter and result are reused, so buffers grown in warm-up stay warm. The result
                // of the last cut is what Extra reports.
                st.Cutter.Cut(st.Input, st.Plane, st.Result);
            },
            Extra = (s, samples) =>
            {
                var st = (CutState)s;
                // The baseline runs after the cuts, with as many samples as they had, over the
                // same input.
                var baseline = st.TimeBaseline(samples.Length);
                // The middle element is the median only if the samples arrive in ascending order.
                var median = samples[samples.Length / 2];
                return
                [
                    ("baseline_min_us", baseline[0]),
                    ("baseline_median_us", baseline[baseline.Length / 2]),
                    ("ratio_to_baseline", median / baseline[baseline.Length / 2]),
                    ("triangles", st.Input.Positions.Length == 0 ? 0 : st.Triangles),
                    ("sliced", st.Result.Sliced ? 1 : 0),
                    ("cap_triangles", st.Result.Negative.CapTriangleCount),
                ];
            },
        });
    }

    /// <summary>
    /// An ellipsoid has 2 * segments * (rings - 1) triangles, and this solves for about twice as
    /// many segments as rings. For 20000: rings = round(70.7) = 71 and segments = round(142.9) =
    /// 143, which gives 20,020 triangles. The count must be large enough to give at least two
    /// rings.
    /// </summary>
    internal static Mesh Sphere(int triangles)
    {
        var rings = (int)MathF.Round(MathF.Sqrt(triangles / 4f));
        var segments = (int)MathF.Round(triangles / (2f * (rings - 1)));
        var b = new PartBuilder();
        // Bone -1 adds no weights, so the mesh ends up with an empty BoneWeights array.
        b.Ellipsoid(Vector3.Zero, Vector3.One, segments, rings, -1);
        return b.ToMesh("sphere");
    }

    /// <summary>A posed ~3k-triangle character: ellipsoid parts bound rigidly to eleven bones.</summary>
    internal static Mesh Character(out Vector3[] posed)
    {
        // By the formula 2 * segments * (rings - 1), the hips, chest, neck and head give 1288
        // triangles and each side 936, 3160 in all.
        var b = new PartBuilder();
        b.Ellipsoid(new Vector3(0, 1.0f, 0), new Vector3(0.17f, 0.12f, 0.11f), 16, 10, 0);   // hips
        b.Ellipsoid(new Vector3(0, 1.3f, 0), new Vector3(0.2f, 0.25f, 0.12f), 20, 12, 1);    // chest
        b.Ellipsoid(new Vector3(0, 1.58f, 0), new Vector3(0.05f, 0.06f, 0.05f), 12, 6, 2);   // neck
        b.Ellipsoid(new Vector3(0, 1.75f, 0), new Vector3(0.1f, 0.12f, 0.11f), 20, 12, 3);   // head
        for (var side = -1; side <= 1; side += 2)
        {
            // Side -1 uses arm bones 4 and 5 and leg bones 8 and 9; side 1 uses 6 and 7, then 10
            // and 11. The pose below relies on 4 to 7 being the arms.
            var bone = side < 0 ? 4 : 6;
            b.Ellipsoid(new Vector3(side * 0.32f, 1.45f, 0), new Vector3(0.13f, 0.045f, 0.045f), 12, 10, bone);
            b.Ellipsoid(new Vector3(side * 0.56f, 1.45f, 0), new Vector3(0.12f, 0.04f, 0.04f), 12, 10, bone + 1);
            bone = side < 0 ? 8 : 10;
            b.Ellipsoid(new Vector3(side * 0.1f, 0.72f, 0), new Vector3(0.07f, 0.2f, 0.07f), 14, 10, bone);
            b.Ellipsoid(new Vector3(side * 0.1f, 0.3f, 0), new Vector3(0.055f, 0.2f, 0.055f), 14, 10, bone > 9 ? 11 : 9);
        }

        var mesh = b.ToMesh("character");
        // Twelve entries cover bone indices 0 to 11. Spawn also takes its number of bone
        // transforms from this length.
        mesh.BindPoses = new Matrix4x4[12];
        Array.Fill(mesh.BindPoses, Matrix4x4.Identity);

        // The pose: arms lowered a little, head turned.
        posed = new Vector3[mesh.VertexCount];
        for (var i = 0; i < posed.Length; i++)
        {
            var bone = mesh.BoneWeights[i].Bone0;
            var p = mesh.Vertices[i];
            // Each rotation moves the pivot to the origin, turns and moves back. The arms' angle
            // follows the sign of X so that both go down: a point at x = 0.32, y = 1.45 falls by
            // 0.32 * sin(0.3), to about y = 1.355. The arm parts start at |x| = 0.19, so that sign
            // is the same across a part.
            posed[i] = bone switch
            {
                3 => Vector3.Transform(p - new Vector3(0, 1.6f, 0), Quaternion.CreateFromYawPitchRoll(0.4f, 0, 0)) + new Vector3(0, 1.6f, 0),
                >= 4 and <= 7 => Vector3.Transform(p - new Vector3(0, 1.45f, 0), Quaternion.CreateFromYawPitchRoll(0, 0, p.X < 0 ? 0.3f : -0.3f)) + new Vector3(0, 1.45f, 0),
                _ => p,
            };
        }

        return mesh;
    }

    private static MeshCutInput CharacterInput()
    {
        // The mesh stays in its bind shape and only the separate array is posed. SetMesh runs
        // first, so the assignments after it decide which arrays the cutter reads. The normals are
        // the bind normals in both roles.
        var mesh = Character(out var posed);
        var input = new MeshCutInput();
        input.SetMesh(mesh);
        input.BindPositions = mesh.Vertices;
        input.BindNormals = mesh.Normals;
        input.Positions = posed;
        input.Normals = mesh.Normals;
        return input;
    }

    /// <summary>
    /// State of one single-threaded case: the input, the reused cutter and result, and the target
    /// arrays of the baseline. The arrays are allocated once, so the baseline measures copying and
    /// arithmetic and no allocation.
    /// </summary>
    private sealed class CutState
    {
        private readonly Vector3[] _copyPositions;
        private readonly Vector3[] _copyNormals;
        private readonly Vector2[] _copyUV;
        private readonly BoneWeight[] _copyWeights;
        private readonly float[] _dist;
        private readonly int[] _copyIndices;

        public CutState(MeshCutInput input, Plane plane)
        {
            Input = input;
            Plane = plane;
            var n = input.VertexCount;
            _copyPositions = new Vector3[n];
            _copyNormals = new Vector3[n];
            _copyUV = new Vector2[n];
            _copyWeights = new BoneWeight[n];
            _dist = new float[n];
            // Indices of all submeshes are summed, since the baseline packs them into one array.
            var indices = 0;
            for (var s = 0; s < input.SubMeshCount; s++)
            {
                indices += input.GetSubMesh(s).Length;
            }

            _copyIndices = new int[indices];
            Triangles = indices / 3;
        }

        public MeshCutInput Input { get; }

        public Plane Plane { get; }

        public MeshCutter Cutter { get; } = new();

        public MeshCutResult Result { get; } = new();

        public int Triangles { get; }

        /// <summary>
        /// Runs the baseline 50 times untimed, then times it. The returned array is sorted, so
        /// element 0 is the minimum and the middle one the median.
        /// </summary>
        public double[] TimeBaseline(int samples)
        {
            for (var i = 0; i < 50; i++)
            {
                Baseline();
            }

            var t = new double[samples];
            for (var i = 0; i < samples; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                Baseline();
                t[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }

            Array.Sort(t);
            return t;
        }

        private void Baseline()
        {
            var inp = Input;
            var src = inp.Positions;
            src.AsSpan().CopyTo(_copyPositions);
            // Optional vertex data is copied only when it has one entry per position. A sphere,
            // for example, has no bone weights, so that copy is skipped.
            if (inp.Normals.Length == src.Length)
            {
                inp.Normals.AsSpan().CopyTo(_copyNormals);
            }

            if (inp.UV.Length == src.Length)
            {
                inp.UV.AsSpan().CopyTo(_copyUV);
            }

            if (inp.BoneWeights.Length == src.Length)
            {
                inp.BoneWeights.AsSpan().CopyTo(_copyWeights);
            }

            // Running offset that places each submesh's indices right after the previous one's.
            var o = 0;
            for (var s = 0; s < inp.SubMeshCount; s++)
            {
                var tris = inp.GetSubMesh(s);
                tris.CopyTo(_copyIndices.AsSpan(o));
                o += tris.Length;
            }

            var n = Plane.Normal;
            var d = Plane.D;
            for (var i = 0; i < src.Length; i++)
            {
                // Signed distance to the plane, positive on the side the normal points to. It is a
                // true distance because the planes passed in have unit normals.
                _dist[i] = Vector3.Dot(src[i], n) + d;
            }
        }
    }

    private sealed class AsyncState : IDisposable
    {
        private readonly EngineLoop _loop;
        private readonly Mesh _mesh;
        private readonly BenchSliceable[] _objects = new BenchSliceable[4];

        public AsyncState()
        {
            _loop = EngineSetup.CreateDefault();
            // The scene is empty, so the ticks carry little besides the objects spawned for the
            // cut.
            _loop.Scenes.Register("bench", _ => { });
            _loop.Scenes.LoadSceneNow("bench");
            // The posed positions are dropped, because here the renderer's bones determine the
            // shape. All spawned objects share this mesh.
            _mesh = Character(out _);
        }

        /// <summary>Microseconds from the four requests to the last completion, per sample.</summary>
        public List<double> Latencies { get; } = new();

        /// <summary>
        /// Time spent only on making the four Slice calls, before any frame is ticked.
        /// </summary>
        public List<double> RequestUs { get; } = new();

        /// <summary>
        /// Number of ticks until all four objects were done, at most 100.
        /// </summary>
        public List<double> Frames { get; } = new();

        public void Run()
        {
            // New objects are needed for each run, because the run ends by destroying them.
            // Spawning happens before the clock starts.
            for (var i = 0; i < _objects.Length; i++)
            {
                _objects[i] = Spawn(i);
            }

            // Collect now so a collection of earlier samples' garbage does not land inside this one.
            GC.Collect();
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < _objects.Length; i++)
            {
                var n = Vector3.Normalize(new Vector3(0.3f, 1f, 0.1f * i));
                // A plane through point p has D = -Dot(n, p), and p lies 1.3 above the object's
                // root, the chest's centre. For the third object p = (4, 1.3, 0) and n = (0.3, 1,
                // 0.2) / 1.063, so D is about -2.35.
                _objects[i].Slice(new Plane(n, -Vector3.Dot(n, _objects[i].Transform.Position + new Vector3(0, 1.3f, 0))));
            }

            var frames = 0;
            RequestUs.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            // Completion is only seen between ticks. The limit keeps a cut that does not finish
            // from hanging the run, which then records 100 frames.
            while (frames < 100 && !AllDone())
            {
                _loop.Tick(1f / 60f);
                frames++;
            }

            Frames.Add(frames);

            Latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            // Clean-up follows the latency reading, so it is not in Latencies, though it is still
            // inside the timed body. Copy is destroyed separately and may be null.
            foreach (var o in _objects)
            {
                if (o.Copy != null)
                {
                    SceneObject.DestroyImmediate(o.Copy);
                }

                SceneObject.DestroyImmediate(o.GameObject);
            }
        }

        private bool AllDone()
        {
            foreach (var o in _objects)
            {
                if (!o.Done)
                {
                    return false;
                }
            }

            return true;
        }

        private BenchSliceable Spawn(int i)
        {
            var root = new SceneObject("bench character");
            root.Transform.Position = new Vector3(i * 2f, 0, 0);
            // One transform per bind pose, so each bone index in the weights has a target. The
            // bones stay at the root's origin, which with identity bind poses leaves the body in
            // its bind shape.
            var bones = new Transform[_mesh.BindPoses.Length];
            for (var b = 0; b < bones.Length; b++)
            {
                bones[b] = root.CreateChild("bone" + b).Transform;
            }

            var skin = root.CreateChild("body").AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = _mesh;
            skin.Bones = bones;
            skin.Materials = [new Material(ShaderKind.Lit)];
            var s = root.AddComponent<BenchSliceable>();
            s.Asynchronous = true;
            return s;
        }

        public void Dispose() => _loop.Dispose();
    }

    /// <summary>
    /// One cut for one task. The cutter and result belong to the job, so parallel jobs have only
    /// the input in common.
    /// </summary>
    private sealed class CutJob(MeshCutInput input, Plane plane)
    {
        /// <summary>
        /// One static delegate that receives the job as its argument, so starting a task needs no
        /// new closure.
        /// </summary>
        public static readonly Action<object?> RunBoxed = static o => ((CutJob)o!).Run();

        private readonly MeshCutter _cutter = new();
        private readonly MeshCutResult _result = new();

        private void Run() => _cutter.Cut(input, plane, _result);
    }

    /// <summary>Closed ellipsoids with outward winding, each bound rigidly to one bone.</summary>
    private sealed class PartBuilder
    {
        /// <summary>
        /// Positions, normals, UVs and weights are parallel lists indexed by vertex, and _i holds
        /// index triples into them. Weights are added only for bones of 0 or more, so one mesh
        /// should not mix parts with and without a bone.
        /// </summary>
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<BoneWeight> _w = new();
        private readonly List<int> _i = new();

        /// <summary>
        /// Adds a grid of (rings + 1) * (segments + 1) vertices and joins neighbouring rings with
        /// triangles. With 16 segments and 10 rings that is 187 vertices and 288 triangles. All
        /// radii must be non-zero, since the normals divide by them.
        /// </summary>
        public void Ellipsoid(Vector3 centre, Vector3 radii, int segments, int rings, int bone)
        {
            // Index of this part's first vertex, which lets several parts share the same lists.
            var first = _p.Count;
            for (var r = 0; r <= rings; r++)
            {
                var phi = MathF.PI * r / rings;
                for (var s = 0; s <= segments; s++)
                {
                    // The modulo gives the last column the angle 0 again, so its positions equal
                    // the first column's exactly and the surface closes without rounding gaps. The
                    // column is still duplicated because its U is 1 instead of 0.
                    var theta = 2f * MathF.PI * (s % segments) / segments;
                    // The poles are written out because the sine of a rounded pi is not exactly
                    // zero, and the pole's vertices would not coincide.
                    var dir = r == 0 ? Vector3.UnitY : r == rings ? -Vector3.UnitY
                        : new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    _p.Add(centre + dir * radii);
                    // On an ellipsoid the normal follows dir / radii, not dir. The two agree only
                    // when the radii are equal.
                    _n.Add(Vector3.Normalize(dir / radii));
                    _uv.Add(new Vector2(s / (float)segments, r / (float)rings));
                    if (bone >= 0)
                    {
                        _w.Add(BoneWeight.Rigid(bone));
                    }
                }
            }

            var row = segments + 1;
            for (var r = 0; r < rings; r++)
            {
                for (var s = 0; s < segments; s++)
                {
                    // Corners of one quad: i0 and i1 on the upper ring, i2 and i3 right below
                    // them.
                    var i0 = first + r * row + s;
                    var i1 = i0 + 1;
                    var i2 = i0 + row;
                    var i3 = i2 + 1;
                    // Seen from outside these run clockwise: (b - a) × (c - a) points out.
                    if (r != 0)
                    {
                        // On ring 0 both i0 and i1 are the pole, so this triangle would have no
                        // area.
                        Tri(i0, i1, i3, centre);
                    }

                    // In the last row i2 and i3 are both the pole, so the other half of the quad
                    // is left out.
                    if (r != rings - 1)
                    {
                        Tri(i0, i3, i2, centre);
                    }
                }
            }
        }

        private void Tri(int a, int b, int c, Vector3 centre)
        {
            // The dot product compares the face normal with the direction from the centre to the
            // triangle, scaled by three. If it is negative the face points inwards, and swapping b
            // and c turns it round. This works because an ellipsoid is convex around its centre.
            var n = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            if (Vector3.Dot(n, _p[a] + _p[b] + _p[c] - 3 * centre) < 0f)
            {
                (b, c) = (c, b);
            }

            _i.Add(a);
            _i.Add(b);
            _i.Add(c);
        }

        public Mesh ToMesh(string name) => new(name)
        {
            Vertices = _p.ToArray(),
            Normals = _n.ToArray(),
            UV = _uv.ToArray(),
            BoneWeights = _w.ToArray(),
            Triangles = _i.ToArray(),
        };
    }
}
