/*
 * Times the copying of an object tree. The set-up builds one template with BuildTemplate, and each
 * sample instantiates it and destroys the copy at once, so the figure covers both steps.
 */
using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Bench;

/// <summary>Scene-graph cases: copying a template tree.</summary>
public static class CoreBenches
{
    public static void Register()
    {
        BenchRunner.Add(new BenchCase
        {
            Name = "clone.tree_40_objects_80_components",
            BudgetUs = 500,
            Samples = 300,
            Warmup = 50,
            Setup = () =>
            {
                var loop = new EngineLoop();
                var template = BuildTemplate();
                return new CloneState(loop, template);
            },
            Body = s =>
            {
                var st = (CloneState)s;
                var copy = SceneObject.Instantiate(st.Template);
                // Destroying the copy within the sample keeps the scene the same size; otherwise
                // 350 trees would pile up.
                SceneObject.DestroyImmediate(copy);
            },
        });
    }

    /// <summary>A 40-object tree with two components each that reference each other and something outside.</summary>
    internal static SceneObject BuildTemplate()
    {
        var root = SceneObject.CreateTemplate("root");
        var shared = new object();
        var all = new List<SceneObject> { root };
        for (var i = 1; i < 40; i++)
        {
            // Gives each object up to three children: objects 1 to 3 hang under the root and
            // object 39 under object 12. The parent's index is always below i, so the parent
            // already exists.
            var parent = all[(i - 1) / 3];
            var o = parent.CreateChild("n" + i, new Vector3(i, 0, 0));
            all.Add(o);
        }

        for (var i = 0; i < all.Count; i++)
        {
            var a = all[i].AddComponent<BenchComponentA>();
            a.Speed = i;
            // The remainder wraps the links round, so they stay inside the tree: object 39 points
            // to object 6. The shared object, by contrast, lies outside it.
            a.Other = all[(i + 7) % all.Count].Transform;
            a.Shared = shared;
            var b = all[i].AddComponent<BenchComponentB>();
            b.Targets = new[] { all[(i + 1) % all.Count], all[(i + 2) % all.Count] };
            b.Names.Add("x");
        }

        return root;
    }

    private sealed record CloneState(EngineLoop Loop, SceneObject Template) : IDisposable
    {
        public void Dispose() => Loop.Dispose();
    }
}
