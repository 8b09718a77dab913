using System.Runtime.CompilerServices;
using Kirvane.Automation;
using Kirvane.Engine.Core;
using Kirvane.Engine.Input;
using Xunit;

namespace Kirvane.Content.Tests.Startup;

public sealed class SceneReleaseTests
{
    // Everything a level made must be garbage once the next scene is up: the services, pools and the pilot live for
    // the whole run, and one reference from them into a level kept all of it (thousands of objects, meshes, the
    // physics of its bodies) for the rest of the campaign. On failure the message names the holder's field path.
    [Fact]
    public void TheTutorialsLeftBehindAreReachableFromNothing()
    {
        InputState.Reset();
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
        Autopilot.Install(f.Loop);
        f.Loop.Scenes.LoadSceneNow("InitialScene");

        var left = PlayThrough(f, "Tutorial_3", maxFrames: 5000);
        f.Host.Run(30);
        HolderSearch.FullCollect();
        InputState.Reset();

        var alive = new List<object>();
        foreach (var w in left)
        {
            if (w.Target is { } o)
            {
                alive.Add(o);
            }
        }

        var why = alive.Count == 0 ? "" : string.Join("\n", HolderSearch.Paths(alive, [("loop", f.Loop)], maxPaths: 5));
        Assert.True(alive.Count == 0, $"{alive.Count} of {left.Count} objects of the tutorials are still alive, held by:{why}");
    }

    // The objects and components of every scene played before <paramref name="until"/>, gathered while they play
    // (so those destroyed during a fight count too), through weak references only.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> PlayThrough(StartupFixture f, string until, int maxFrames)
    {
        var refs = new List<WeakReference>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var reached = false;
        for (var i = 0; i < maxFrames && !reached; i += 10)
        {
            var scene = f.Loop.Scenes.Active;
            if (seen.Add(scene))
            {
                refs.Add(new WeakReference(scene));
            }

            scene.ForEachObject(o =>
            {
                if (seen.Add(o))
                {
                    refs.Add(new WeakReference(o));
                    foreach (var c in o.Components)
                    {
                        refs.Add(new WeakReference(c));
                    }
                }
            });
            f.Host.Run(10);
            reached = f.Loop.Scenes.Active.Name == until;
        }

        Assert.True(reached, $"scenes: {string.Join(", ", f.History)}");
        return refs;
    }
}
