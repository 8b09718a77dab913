using Kirvane.Content.Kit;
using Kirvane.Engine.Core;
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Content.Katanas;

/// <summary>One katana template and one scabbard per skin, built on first use and cached.</summary>
public static class KatanaTemplates
{
    private static readonly BuildCache<KatanaType, SceneObject> Katanas = new();
    private static readonly BuildCache<KatanaType, SceneObject> Scabbards = new();

    public static KatanaType[] AllSkins => Enum.GetValues<KatanaType>();

    public static SceneObject Get(KatanaType skin) => Katanas.Get(Known(skin), static s => KatanaBuilder.Build(KatanaStyles.Get(s)));

    /// <summary>The katana for a katana type's numeric value; an unknown value gives the standard katana.</summary>
    public static SceneObject Get(int katanaTypeValue) => Get((KatanaType)katanaTypeValue);

    public static SceneObject Scabbard(KatanaType skin) => Scabbards.Get(Known(skin), static s => KatanaBuilder.BuildScabbard(KatanaStyles.Get(s)));

    private static KatanaType Known(KatanaType skin) => Enum.IsDefined(skin) ? skin : KatanaType.Standart;

    /// <summary>Forgets every cached build (benchmarks measure cold builds).</summary>
    internal static void ClearCache()
    {
        Katanas.Clear();
        Scabbards.Clear();
    }
}
