using System.Collections.Concurrent;
using System.Reflection;

namespace Kirvane.Engine.Animation;

/// <summary>
/// Finds the method an animation event calls on a component type. Looked up once per (type, name) and cached;
/// the animator then binds a delegate per component so firing an event is a plain call.
/// </summary>
internal static class AnimationEventReceivers
{
    internal enum ArgumentKind
    {
        None,
        Float,
        Int,
        String,
        Event,
    }

    internal readonly record struct Receiver(MethodInfo Method, ArgumentKind Kind);

    private static readonly ConcurrentDictionary<(Type, string), Receiver?> Cache = new();

    public static Receiver? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Lookup(key.Item1, key.Item2));

    private static Receiver? Lookup(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            Receiver? best = null;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void))
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    // A method without arguments wins over overloads, as the events carry no argument by default.
                    return new Receiver(m, ArgumentKind.None);
                }

                if (ps.Length == 1 && best == null)
                {
                    var p = ps[0].ParameterType;
                    if (p == typeof(float))
                    {
                        best = new Receiver(m, ArgumentKind.Float);
                    }
                    else if (p == typeof(int))
                    {
                        best = new Receiver(m, ArgumentKind.Int);
                    }
                    else if (p == typeof(string))
                    {
                        best = new Receiver(m, ArgumentKind.String);
                    }
                    else if (p == typeof(AnimationEvent))
                    {
                        best = new Receiver(m, ArgumentKind.Event);
                    }
                }
            }

            if (best != null)
            {
                return best;
            }
        }

        return null;
    }
}
