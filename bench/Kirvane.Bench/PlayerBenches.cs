/*
 * Times one katana strike against a column of sliceable targets in a scene made for the purpose.
 * The StrikeState constructor registers and loads that scene, initialises the timers, runs the
 * engine briefly and then hands out the detector. Each sample calls Slice on that detector with
 * the next angle, so all samples strike the same targets.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Physics;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Player.Weapon;
using Kirvane.Game.Slicing;

namespace Kirvane.Bench;

/// <summary>Katana cases: the main-thread work of a strike in the frame it sweeps its volume.</summary>
public static class PlayerBenches
{
    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "slice.strike_sweep_10_objects",
            BudgetUs = 1000,
            Samples = 400,
            Warmup = 50,
            Setup = () => new StrikeState(10),
            Body = s =>
            {
                var st = (StrikeState)s;
                st.Detector.Slice(st.NextAngle(), 0.3f);
            },
            Extra = (s, _) => [("hits", ((StrikeState)s).Detector.HitsCount)],
        });
    }

    private sealed class StrikeState
    {
        private int _n;

        public StrikeState(int targets)
        {
            Loop = EngineSetup.CreateDefault();
            MainWeaponSlicesDetector? detector = null;
            Loop.Scenes.Register("bench.strike", _ =>
            {
                new SceneObject("timers").AddComponent<TimerDistributor>();
                new SceneObject("starter").AddComponent<TestStarter>();
                var cam = new SceneObject("camera");
                cam.Transform.Position = new Vector3(0, 1.5f, 0);
                cam.AddComponent<PlayerCamera>();
                detector = cam.AddComponent<MainWeaponSlicesDetector>();
                detector.boxSize = new Vector3(0.05f, 2f, 0.4f);
                for (var i = 0; i < targets; i++)
                {
                    // A row across the view, all within the volume of a horizontal or a vertical strike.
                    var o = new SceneObject("target " + i);
                    // Ten targets climb from y = 0.6 to 2.22 and recede from z = 1.5 to 3.75. The
                    // steps of 0.18 and 0.25 are larger than the box sizes of 0.16 and 0.2, so
                    // neighbours never touch.
                    o.Transform.Position = new Vector3(0f, 0.6f + i * 0.18f, 1.5f + i * 0.25f);
                    o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.16f, 0.2f);
                    var slicer = o.AddComponent<ObjectSlicer>();
                    slicer.Asynchronous = true;
                    o.Tag = MainWeaponSlicesDetector.ENEMY_TAG;
                    // The trigger points at the slicer on its own object, which ties the tagged
                    // collider to what gets sliced.
                    o.AddComponent<SliceableTrigger>().component = slicer;
                }
            });
            Loop.Scenes.LoadSceneNow("bench.strike");
            // Init goes through the singleton, so the scene holding the TimerDistributor must be
            // loaded first, and it runs before the host advances any frame.
            Singleton<TimerDistributor>.I!.Init();
            new HeadlessHost(Loop).Run(2);
            Detector = detector!;
        }

        public EngineLoop Loop { get; }

        public MainWeaponSlicesDetector Detector { get; }

        // Vertical strikes (90/270) cut down through the whole row.
        public float NextAngle() => (_n++ & 1) == 0 ? 90f : 270f;
    }
}
