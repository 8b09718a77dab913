using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Physics;

namespace Kirvane.Bench;

/// <summary>Physics cases: one solver step with 200 awake bodies, the draw poses of 200 bodies between steps, a box sweep that touches 40 colliders, and a crowd of ragdolls switched on and off.</summary>
public static class PhysicsBenches
{
    /// <summary>Keeps the draw-pose case's result alive.</summary>
    public static float DrawSink;

    public static void Register()
    {
        RegisterRagdollSwitch();
        BenchRunner.Add(new BenchCase
        {
            Name = "physics.step_200_bodies",
            BudgetUs = 1500,
            Samples = 500,
            Warmup = 150,
            Setup = () =>
            {
                var st = new PhysicsState();
                st.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), dynamic: false);
                for (var i = 0; i < 200; i++)
                {
                    var x = (i % 10) * 1.5f - 7f;
                    var z = (i / 10 % 10) * 1.5f - 7f;
                    var y = 0.5f + (i / 100) * 1.05f;
                    st.Box("crate" + i, new Vector3(x, y, z), Vector3.One, dynamic: true);
                }

                st.World.Flush();

                // Keep every body awake so each sample solves all 200.
                st.World.J.AllowDeactivation = false;
                return st;
            },
            Body = s => ((PhysicsState)s).World.Step(0.02f),
            Extra = (s, _) => [("awake_bodies", ((PhysicsState)s).World.J.RawData.ActiveRigidBodies.Length)],
        });

        // What drawing pays for smooth bodies between steps: the draw matrices of 200 falling crates and a child
        // of each (a mesh on a child, as coins and props have), in a fresh frame so nothing is cached.
        var drawn = new List<Transform>();
        BenchRunner.Add(new BenchCase
        {
            Name = "physics.draw_poses_200_bodies",
            BudgetUs = 150,
            Samples = 1000,
            Warmup = 200,
            Setup = () =>
            {
                var st = new PhysicsState();
                drawn.Clear();
                for (var i = 0; i < 200; i++)
                {
                    var o = new SceneObject("crate" + i);
                    o.Transform.Position = new Vector3((i % 20) * 1.5f, 100f + (i / 20) * 1.5f, 0f);
                    o.AddComponent<Rigidbody>();
                    o.AddComponent<BoxCollider>();
                    drawn.Add(o.Transform);
                    drawn.Add(o.CreateChild("gfx", new Vector3(0f, 0.2f, 0f)).Transform);
                }

                for (var f = 0; f < 14; f++)
                {
                    st.Loop.Tick(1f / 240f);
                }

                return st;
            },
            Body = _ =>
            {
                Kirvane.Engine.Timing.Time.FrameCount++;
                var sum = 0f;
                for (var i = 0; i < drawn.Count; i++)
                {
                    sum += drawn[i].DrawMatrix.M42;
                }

                DrawSink = sum;
            },
        });

        var hits = new RaycastHit[40];
        BenchRunner.Add(new BenchCase
        {
            Name = "physics.box_sweep_40_hits",
            BudgetUs = 20,
            Samples = 5000,

            // Long enough for the JIT to finish optimising the query path (it waits for a call count and a delay).
            Warmup = 30000,
            Setup = () =>
            {
                var st = new PhysicsState();
                for (var i = 0; i < 40; i++)
                {
                    var pos = new Vector3((i % 2 == 0 ? -0.6f : 0.6f), (i % 3) * 0.4f - 0.4f, 1f + i * 0.5f);
                    if (i % 3 == 0)
                    {
                        st.Sphere("s" + i, pos, 0.3f);
                    }
                    else
                    {
                        st.Box("b" + i, pos, new Vector3(0.4f), dynamic: false);
                    }
                }

                for (var i = 0; i < 60; i++)
                {
                    st.Box("far" + i, new Vector3(20 + i, 0, 20), Vector3.One, dynamic: false);
                }

                st.World.Flush();
                st.World.Step(0.02f);
                return st;
            },
            Body = s =>
            {
                var st = (PhysicsState)s;
                st.LastCount = st.World.BoxCastNonAlloc(Vector3.Zero, new Vector3(1f, 1f, 0.5f), Vector3.UnitZ, hits, Quaternion.Identity, 25f);
            },
            Extra = (s, _) => [("hits", ((PhysicsState)s).LastCount)],
        });
    }

    /// <summary>
    /// Fifty figures of twelve limbs (kinematic bodies, colliders off, as ragdolls wait) fall and get up again: one
    /// sample switches every limb to dynamic with its collider on, applies it, then switches everything back.
    /// </summary>
    private static void RegisterRagdollSwitch()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "physics.ragdoll_switch_50x12",
            Samples = 40,
            Warmup = 3,
            Setup = () =>
            {
                var st = new PhysicsState();
                st.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), dynamic: false);
                for (var f = 0; f < 50; f++)
                {
                    Transform? parent = null;
                    for (var l = 0; l < 12; l++)
                    {
                        var o = new SceneObject($"figure{f}_limb{l}");
                        o.Transform.Position = new Vector3(f % 10 * 2f - 9f, 0.3f + l * 0.15f, f / 10 * 2f - 4f);
                        if (parent != null)
                        {
                            o.Transform.SetParent(parent, worldPositionStays: true);
                        }

                        var rb = o.AddComponent<Rigidbody>();
                        rb.IsKinematic = true;
                        var c = o.AddComponent<CapsuleCollider>();
                        c.Radius = 0.08f;
                        c.Height = 0.3f;
                        c.Enabled = false;
                        st.Limbs.Add((rb, c));
                        parent = o.Transform;
                    }
                }

                st.World.Flush();
                return st;
            },
            Body = s =>
            {
                var st = (PhysicsState)s;
                foreach (var (rb, c) in st.Limbs)
                {
                    rb.IsKinematic = false;
                    c.Enabled = true;
                }

                st.World.Flush();
                foreach (var (rb, c) in st.Limbs)
                {
                    rb.IsKinematic = true;
                    c.Enabled = false;
                }

                st.World.Flush();
            },
            Extra = (s, _) => [("limbs", ((PhysicsState)s).Limbs.Count)],
        });
    }

    /// <summary>An engine with one live scene and its physics world.</summary>
    internal sealed class PhysicsState : IDisposable
    {
        public PhysicsState()
        {
            Loop = EngineSetup.CreateDefault();
            Loop.Scenes.Register("bench", _ => { });
            Loop.Scenes.LoadSceneNow("bench");
            World = PhysicsWorld.Of(Loop.Scenes.Active);
        }

        public EngineLoop Loop { get; }

        public PhysicsWorld World { get; }

        public int LastCount { get; set; }

        public List<(Rigidbody Body, Collider Collider)> Limbs { get; } = new();

        public void Box(string name, Vector3 at, Vector3 size, bool dynamic)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            if (dynamic)
            {
                o.AddComponent<Rigidbody>();
            }

            o.AddComponent<BoxCollider>().Size = size;
        }

        public void Sphere(string name, Vector3 at, float radius)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.AddComponent<SphereCollider>().Radius = radius;
        }

        public void Dispose() => Loop.Dispose();
    }
}
