using Kirvane.Engine.Core;

namespace Kirvane.Content.Props;

/// <summary>Prop templates, built on first use and cached.</summary>
public static class PropTemplates
{
    private static readonly Dictionary<PropKind, SceneObject> Cache = new();

    public static PropKind[] All => Enum.GetValues<PropKind>();

    public static SceneObject Get(PropKind kind)
    {
        if (!Enum.IsDefined(kind))
        {
            kind = PropKind.Crate;
        }

        lock (Cache)
        {
            if (!Cache.TryGetValue(kind, out var t))
            {
                t = PropBuilder.Build(kind);
                Cache[kind] = t;
            }

            return t;
        }
    }

    /// <summary>Forgets every cached build (benchmarks measure cold builds).</summary>
    internal static void ClearCache()
    {
        lock (Cache)
        {
            Cache.Clear();
        }
    }
}
