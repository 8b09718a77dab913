/*
 * Registers four cases that time UI layout with a raycast, frustum culling, particle simulation
 * and mesh splitting. Setup builds a state object once, and Body gets it back untyped and casts
 * it, so the cast in Body has to match what Setup returns. Where a case needs an EngineLoop, the
 * state is a private record that owns the loop and disposes it. The mesh case needs no loop and
 * uses the mesh itself as its state.
 */
using System.Numerics;
using Kirvane.Content;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;

namespace Kirvane.Bench;

/// <summary>Rendering-model and UI cases that run without a window.</summary>
public static class RenderBenches
{
    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "render.ui_layout_showcase_canvas",
            BudgetUs = 200,
            Setup = () =>
            {
                var loop = EngineSetup.CreateDefault();
                GameBootstrap.Install(loop, new BootOptions { Headless = true });
                loop.Scenes.LoadSceneNow("RenderShowcase");
                // Five frames run first, so the samples measure a scene that has already ticked
                // and not its first frames after loading.
                new HeadlessHost(loop).Run(5);
                return new LoopState(loop);
            },
            Body = s =>
            {
                var events = ((LoopState)s).Loop.GetSystem<EventSystem>()!;
                // Layout comes before the raycast, so the ray is tested against freshly placed
                // elements and each sample pays for both.
                events.Layout();
                events.Raycast(new Vector2(270, 300));
            },
        });

        BenchRunner.Add(new BenchCase
        {
            Name = "render.frustum_cull_1000_boxes",
            BudgetUs = 100,
            Setup = () =>
            {
                var loop = EngineSetup.CreateDefault();
                var cam = new SceneObject("cam").AddComponent<Camera>();
                cam.Transform.Position = new Vector3(0, 2, -5);
                var boxes = new Bounds[1000];
                // The fixed seed gives the same boxes on each run, which keeps results comparable
                // between runs.
                var rng = new RandomSource(3);
                for (var i = 0; i < boxes.Length; i++)
                {
                    // The z range reaches both sides of the camera at z = -5, so the boxes are not
                    // all in front of it.
                    boxes[i] = new Bounds(new Vector3(rng.Range(-30f, 30f), rng.Range(0f, 4f), rng.Range(-30f, 60f)), Vector3.One);
                }

                // The six-plane array is allocated here and refilled by each sample, which keeps
                // that allocation out of the timing.
                return new CullState(loop, cam, boxes, new Plane[6]);
            },
            Body = s =>
            {
                var st = (CullState)s;
                st.Camera.GetFrustumPlanes(st.Planes);
                var visible = 0;
                foreach (var b in st.Boxes)
                {
                    if (Camera.Intersects(st.Planes, b))
                    {
                        visible++;
                    }
                }

                // Storing the count gives the loop a visible result, so the JIT cannot drop the
                // work as unused.
                st.Visible = visible;
            },
        });

        BenchRunner.Add(new BenchCase
        {
            Name = "render.particles_4_systems_of_256",
            BudgetUs = 60,
            Setup = () =>
            {
                var loop = EngineSetup.CreateDefault();
                var systems = new ParticleSystem[4];
                for (var i = 0; i < systems.Length; i++)
                {
                    var ps = new SceneObject("fx" + i).AddComponent<ParticleSystem>();
                    ps.RateOverTime = 400f;
                    ps.StartLifetime = 0.64f;
                    ps.GravityModifier = 1f;
                    ps.MaxParticles = 256;
                    ps.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
                    // Sixty steps make one second, longer than the 0.64 s lifetime, so particles
                    // are already expiring when timing starts. At 400 per second, 400 * 0.64 = 256
                    // are alive at once, exactly MaxParticles.
                    for (var k = 0; k < 60; k++)
                    {
                        ps.Simulate(1f / 60f);
                    }

                    systems[i] = ps;
                }

                return new ParticleState(loop, systems);
            },
            Body = s =>
            {
                foreach (var ps in ((ParticleState)s).Systems)
                {
                    ps.Simulate(1f / 60f);
                }
            },
        });

        BenchRunner.Add(new BenchCase
        {
            Name = "render.mesh_split_70k_vertices",
            BudgetUs = 3000,
            Samples = 100,
            Warmup = 10,
            Setup = () =>
            {
                // Divisible by three, giving 23,334 triangles that share no vertices, and more
                // than the 65,536 vertices a 16-bit index can address.
                const int n = 70_002;
                var mesh = new Mesh("big") { Vertices = new Vector3[n] };
                var tris = new int[n];
                for (var i = 0; i < n; i++)
                {
                    tris[i] = i;
                }

                mesh.SetTriangles(tris, 0);
                return mesh;
            },
            Body = s => MeshSplitter.Split((Mesh)s),
        });
    }

    private sealed record LoopState(EngineLoop Loop) : IDisposable
    {
        public void Dispose() => Loop.Dispose();
    }

    private sealed record CullState(EngineLoop Loop, Camera Camera, Bounds[] Boxes, Plane[] Planes) : IDisposable
    {
        public int Visible { get; set; }

        public void Dispose() => Loop.Dispose();
    }

    private sealed record ParticleState(EngineLoop Loop, ParticleSystem[] Systems) : IDisposable
    {
        public void Dispose() => Loop.Dispose();
    }
}
