using Kirvane.Content.Kit;
using Kirvane.Engine.Core;

namespace Kirvane.Content.Katanas;

/// <summary>One katana template and one scabbard per skin, built on first use and cached.</summary>
public static class KatanaTemplates
{
    private static readonly BuildCache<KatanaSkin, SceneObject> Katanas = new();
    private static readonly BuildCache<KatanaSkin, SceneObject> Scabbards = new();

    public static KatanaSkin[] AllSkins => Enum.GetValues<KatanaSkin>();

    public static SceneObject Get(KatanaSkin skin) => Katanas.Get(Known(skin), static s => KatanaBuilder.Build(KatanaStyles.Get(s)));

    /// <summary>The katana for a katana type's numeric value; an unknown value gives the standard katana.</summary>
    public static SceneObject Get(int katanaTypeValue) => Get((KatanaSkin)katanaTypeValue);

    public static SceneObject Scabbard(KatanaSkin skin) => Scabbards.Get(Known(skin), static s => KatanaBuilder.BuildScabbard(KatanaStyles.Get(s)));

    private static KatanaSkin Known(KatanaSkin skin) => Enum.IsDefined(skin) ? skin : KatanaSkin.Standart;

    /// <summary>Forgets every cached build (benchmarks measure cold builds).</summary>
    internal static void ClearCache()
    {
        Katanas.Clear();
        Scabbards.Clear();
    }
}
