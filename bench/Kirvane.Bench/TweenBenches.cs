/*
 * Times a single TweenSystem update, stepped by a sixtieth of a second, while 1,000 endless tweens
 * run, and reports the active count next to the timing. Setup creates an engine loop, gives each
 * tween its own scene object and runs one update before measuring, so start-up work stays out of
 * the samples.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Tweens;

namespace Kirvane.Bench;

/// <summary>Tween cases: a frame's update of many running tweens.</summary>
public static class TweenBenches
{
    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "tween.update_1000",
            BudgetUs = 300,
            Samples = 2000,
            Warmup = 300,
            Setup = () =>
            {
                var loop = EngineSetup.CreateDefault();
                var tweens = loop.GetSystem<TweenSystem>()!;
                Tweening.SetCapacity(1000, 250);
                var objects = new List<SceneObject>();
                // The remainder of i by 5 picks the tween kind, so each of the five gets 200
                // objects; i = 7 gives 2, a scale. With one tween per object, no two write to the
                // same transform.
                for (var i = 0; i < 1000; i++)
                {
                    var o = new SceneObject("t" + i);
                    objects.Add(o);
                    var tr = o.Transform;

                    // A realistic mix; endless yoyo loops keep all 1,000 running for the whole measurement.
                    var h = (i % 5) switch
                    {
                        0 => tr.MoveTo(new Vector3(i, 1, 0), 1.5f, Ease.InOutQuad),
                        1 => tr.LocalRotateTo(new Vector3(0, 180, 0), 1.2f, Ease.OutCubic),
                        2 => tr.ScaleTo(1.5f, 0.8f, Ease.OutBack),
                        3 => tr.PunchScale(new Vector3(0.3f), 2f),
                        _ => tr.LocalMoveBy(new Vector3(0, 0, 1), 1f, Ease.Linear),
                    };
                    h.SetLoops(-1, LoopType.Yoyo);
                }

                tweens.Update(0.016f, 0.016f); // start them all (reads start values)
                return new TweenState(loop, tweens, objects);
            },
            Body = s => ((TweenState)s).Tweens.Update(1f / 60f, 1f / 60f),
            Extra = (s, _) => new[] { ("running", (double)((TweenState)s).Tweens.ActiveCount) },
        });
    }

    /// <summary>
    /// Carries what the body needs plus the loop to shut down. The body doesn't read Objects; the
    /// list keeps the scene objects referenced while their tweens run.
    /// </summary>
    private sealed record TweenState(EngineLoop Loop, TweenSystem Tweens, List<SceneObject> Objects) : IDisposable
    {
        public void Dispose() => Loop.Dispose();
    }
}
