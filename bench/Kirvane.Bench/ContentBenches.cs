/*
 * Measures template building, skinning, animation and whole frames. The last three share Room,
 * which loads an empty scene, places twelve characters in it and runs it for a while before
 * handing over a RoomState with their animators and skins. The bodies then work on that state at
 * different depths: the skin case only bakes meshes, the animator case only ticks animators, and
 * the frame case ticks the complete loop. The state objects are disposable so that BenchRunner can
 * close the loop after the case.
 */
using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Content.Kit;
using Kirvane.Content.Themes;
using Kirvane.Engine.Animation;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Rendering;

namespace Kirvane.Bench;

/// <summary>Content cases: building every template cold, animating and skinning a room of characters.</summary>
public static class ContentBenches
{
    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "content.build_all_templates",
            BudgetUs = 300_000,
            Samples = 12,
            Warmup = 2,
            Setup = () => new LoopState(new EngineLoop()),
            Body = _ =>
            {
                // Clearing first makes each sample build the templates anew; without it, later
                // samples would find them in the caches.
                ContentKit.ClearCaches();
                ContentKit.BuildAll();
            },
        });

        BenchRunner.Add(new BenchCase
        {
            Name = "content.skin_12_characters",
            BudgetUs = 1000,
            Samples = 400,
            Warmup = 60,
            Setup = () => Room(),
            Body = s =>
            {
                var st = (RoomState)s;
                foreach (var r in st.Skins)
                {
                    // Target returns the same mesh for a renderer on later calls, so the meshes
                    // are created during warm-up and the samples time the baking alone.
                    r.BakeMesh(st.Target(r));
                }
            },
            Extra = (s, _) => [("vertices", ((RoomState)s).Vertices)],
        });

        BenchRunner.Add(new BenchCase
        {
            // A whole headless frame with twelve animated figures: animation, their kinematic bone bodies
            // following the pose in the physics step, everything else of the frame loop.
            Name = "content.frame_12_characters",
            BudgetUs = 2000,
            Samples = 300,
            Warmup = 60,
            Setup = () => Room(),
            Body = s => ((RoomState)s).Loop.Tick(1f / 60f),
        });

        BenchRunner.Add(new BenchCase
        {
            Name = "anim.tick_12_characters",
            BudgetUs = 250,
            Samples = 1000,
            Warmup = 100,
            Setup = () => Room(),
            Body = s =>
            {
                foreach (var a in ((RoomState)s).Animators)
                {
                    a.Tick(1f / 60f);
                }
            },
        });
    }

    /// <summary>
    /// Each call builds a separate room, so the cases do not share animation or physics state.
    /// </summary>
    private static RoomState Room()
    {
        var loop = EngineSetup.CreateDefault();
        loop.Scenes.Register("Bench", _ => { });
        loop.Scenes.LoadSceneNow("Bench");
        var st = new RoomState(loop);
        var kinds = CharacterTemplates.RegularKinds;
        for (var i = 0; i < 12; i++)
        {
            // The figures stand four to a row. The division by 4 is a whole-number one: figure 5
            // gets x = 1.5 and z = 2.
            var o = SceneObject.Instantiate(CharacterTemplates.Get(kinds[i % kinds.Length], (EnemyColorTheme)(i % 4)), new Vector3(i % 4 * 1.5f, 0, i / 4 * 2f), Quaternion.Identity);
            var animator = o.GetComponent<Animator>()!;
            // Spread the figures over their states, as in a fight.
            animator.SetTrigger(i % 3 == 0 ? EnemyAnimatorParameters.Follow : EnemyAnimatorParameters.Attack);
            // The factor gives the figures different values below 1, the same ones on each run:
            // figure 5 gets 1.85 % 1 = 0.85.
            animator.SetFloat(EnemyAnimatorParameters.AttackChance, (i * 0.37f) % 1f);
            st.Animators.Add(animator);
            var skin = o.GetComponent<CharacterRig>()!.Body!;
            st.Skins.Add(skin);
            st.Vertices += skin.SharedMesh!.VertexCount;
        }

        var floor = new SceneObject("floor").AddComponent<Engine.Physics.BoxCollider>();
        floor.Center = new Vector3(0, -0.5f, 0);
        floor.Size = new Vector3(40, 1, 40);
        // Thirty frames run before the state is returned, so that the triggers set above have been
        // processed and the timing does not start on the characters' first frames.
        new HeadlessHost(loop).Run(30);
        return st;
    }

    /// <summary>
    /// Keeps the loop only to dispose of it; the template case never reads its state.
    /// </summary>
    private sealed class LoopState(EngineLoop loop) : IDisposable
    {
        public void Dispose() => loop.Dispose();
    }

    private sealed class RoomState(EngineLoop loop) : IDisposable
    {
        public EngineLoop Loop => loop;

        private readonly Dictionary<SkinnedMeshRenderer, Mesh> _targets = new();

        public List<Animator> Animators { get; } = new();

        public List<SkinnedMeshRenderer> Skins { get; } = new();

        public double Vertices { get; set; }

        /// <summary>
        /// Creates the target mesh at the first request for a renderer and reuses it afterwards,
        /// which keeps mesh creation out of the samples.
        /// </summary>
        public Mesh Target(SkinnedMeshRenderer r)
        {
            if (!_targets.TryGetValue(r, out var m))
            {
                m = new Mesh();
                _targets[r] = m;
            }

            return m;
        }

        public void Dispose() => loop.Dispose();
    }
}
