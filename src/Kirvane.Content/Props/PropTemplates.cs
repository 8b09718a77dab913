using Kirvane.Content.Kit;
using Kirvane.Engine.Core;

namespace Kirvane.Content.Props;

/// <summary>Prop templates, built on first use and cached.</summary>
public static class PropTemplates
{
    private static readonly BuildCache<PropKind, SceneObject> Cache = new();

    public static PropKind[] All => Enum.GetValues<PropKind>();

    public static SceneObject Get(PropKind kind)
    {
        if (!Enum.IsDefined(kind))
        {
            kind = PropKind.Crate;
        }

        return Cache.Get(kind, PropBuilder.Build);
    }

    /// <summary>Forgets every cached build (benchmarks measure cold builds).</summary>
    internal static void ClearCache() => Cache.Clear();
}
