/*
 * Explains a leak by walking the object graph from static fields and given roots until the wanted
 * objects turn up. Paths fills a queue with the roots, then takes objects off it and queues what
 * their fields and array elements refer to, WalkFields doing so for fields. The parent map serves
 * both as the visited set and as the trail that Describe follows back from a target to its root.
 * Fields that cannot be read are skipped, so the walk goes on past them.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Kirvane.Content.Tests.Startup;

/// <summary>
/// Finds who still holds an object that should be gone: a breadth-first walk over fields from every static field of
/// the loaded assemblies (and any extra roots), giving the shortest field path to each target it reaches.
/// </summary>
internal static class HolderSearch
{
    /// <summary>
    /// A target without a path is simply absent from the result. That happens when only a local
    /// variable or a GC handle holds it, as neither is walked, or when maxPaths is reached first.
    /// </summary>
    public static List<string> Paths(IReadOnlyCollection<object> targets, IEnumerable<(string Name, object Root)> extraRoots, int maxPaths = 20)
    {
        // Identity, not Equals, decides here and in the parent map; otherwise two equal but
        // separate objects would merge and one would never be visited.
        var wanted = new HashSet<object>(targets, ReferenceEqualityComparer.Instance);
        var parent = new Dictionary<object, (object? From, string Edge)>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<object>();
        var found = new List<string>();

        void Enqueue(object? o, object? from, string edge)
        {
            // Reflection objects are left out along with plain values, which keeps the walk out of
            // the runtime's own metadata.
            if (o == null || o is string || o is Pointer || o.GetType().IsPrimitive || o is Type || o is MemberInfo || o is Assembly || o is Module)
            {
                return;
            }

            // The first edge to reach an object stays its parent. As the queue is first in, first
            // out, that edge lies on a shortest path, and cycles end here.
            if (!parent.TryAdd(o, (from, edge)))
            {
                return;
            }

            queue.Enqueue(o);
        }

        foreach (var (name, root) in extraRoots)
        {
            Enqueue(root, null, name);
        }

        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // Types that failed to load are null in this list; the rest can still be searched.
                types = e.Types.Where(t => t != null).ToArray()!;
            }

            var withBases = new List<Type>();
            foreach (var t0 in types)
            {
                // Statics of closed generic bases (a singleton base per derived type) are not listed by the assembly.
                for (var b = t0; b != null; b = b.BaseType)
                {
                    // For a class Foo deriving from Singleton<Foo>, the assembly lists only the
                    // open Singleton<>, whose statics have no value to read. Going up from Foo
                    // finds the closed type that holds the instance.
                    if (b == t0 || (b.IsConstructedGenericType && !b.ContainsGenericParameters))
                    {
                        withBases.Add(b);
                    }
                }
            }

            foreach (var t in withBases.Distinct())
            {
                if (t.ContainsGenericParameters)
                {
                    continue;
                }

                FieldInfo[] fields;
                try
                {
                    fields = t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                }
                catch
                {
                    continue;
                }

                foreach (var f in fields)
                {
                    if (f.FieldType.IsPointer || f.FieldType.IsByRefLike || f.IsLiteral)
                    {
                        continue;
                    }

                    object? v;
                    try
                    {
                        // Reading a static can run the type's static constructor, which may throw;
                        // only that field is then lost.
                        v = f.GetValue(null);
                    }
                    catch
                    {
                        continue;
                    }

                    Enqueue(v, null, $"static {t.FullName}.{f.Name}");
                }
            }
        }

        while (queue.Count > 0 && found.Count < maxPaths)
        {
            var o = queue.Dequeue();
            if (wanted.Contains(o))
            {
                found.Add(Describe(o, parent));
                wanted.Remove(o);
                if (wanted.Count == 0)
                {
                    break;
                }

                continue; // the first path is what matters; the target's own fields lead to its own scene
            }

            var type = o.GetType();
            if (o is Array arr)
            {
                var et = type.GetElementType()!;
                if (et.IsPrimitive || et.IsPointer || et.IsEnum)
                {
                    continue;
                }

                if (arr.Rank == 1)
                {
                    for (var i = 0; i < arr.Length; i++)
                    {
                        var e = arr.GetValue(i);
                        // A struct element comes out as a boxed copy without an identity of its
                        // own, so its fields are walked at once with the array as owner. An edge
                        // then reads like [3]value.
                        if (e != null && et.IsValueType)
                        {
                            WalkFields(e, o, $"[{i}]", Enqueue);
                        }
                        else
                        {
                            Enqueue(e, o, $"[{i}]");
                        }
                    }
                }

                continue;
            }

            WalkFields(o, o, "", Enqueue);
        }

        return found;
    }

    private static void WalkFields(object o, object owner, string prefix, Action<object?, object?, string> enqueue)
    {
        // GetFields on a derived type does not return private fields of its bases, so each level
        // is asked for its own.
        for (var t = o.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsPointer || ft.IsPrimitive || ft.IsEnum || ft.IsByRefLike || ft == typeof(string))
                {
                    continue;
                }

                object? v;
                try
                {
                    v = f.GetValue(o);
                }
                catch
                {
                    continue;
                }

                if (v == null)
                {
                    continue;
                }

                // Structs are opened in place and the owner stays the same: a field scene inside a
                // struct field state becomes the edge state.scene.
                if (ft.IsValueType && !ft.IsPrimitive)
                {
                    WalkFields(v, owner, prefix + f.Name + ".", enqueue);
                }
                else
                {
                    enqueue(v, owner, prefix + f.Name);
                }
            }
        }
    }

    private static string Describe(object target, Dictionary<object, (object? From, string Edge)> parent)
    {
        var steps = new List<string>();
        object? at = target;
        // The trail runs from the target up to a root, whose From is null, and is reversed below
        // so that the root is printed first. The cap of 60 cuts off the root's end of a longer
        // chain.
        while (at != null && steps.Count < 60)
        {
            var (from, edge) = parent[at];
            steps.Add($"{edge} -> {Label(at)}");
            at = from;
        }

        steps.Reverse();
        var sb = new StringBuilder();
        foreach (var s in steps)
        {
            sb.Append("\n    ").Append(s);
        }

        return sb.ToString();
    }

    private static string Label(object o)
    {
        var name = o.GetType().Name;
        string? text = null;
        // ToString can be overridden and may throw on a half torn down object; the type name is
        // then enough.
        try
        {
            text = o is Engine.Core.SceneObject or Engine.Core.Component or Engine.Core.Scene ? o.ToString() : null;
        }
        catch
        {
        }

        return text == null ? name : $"{name}('{text}')";
    }

    /// <summary>
    /// Targets must be held only through weak references by the time this is called, as a strong
    /// one keeps them alive through any number of collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void FullCollect()
    {
        // A finalizable object survives the collection that finds it dead, and its finalizer may
        // free others, so one pass is not enough.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
    }
}
