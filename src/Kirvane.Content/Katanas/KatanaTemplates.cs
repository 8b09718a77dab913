using Kirvane.Engine.Core;

namespace Kirvane.Content.Katanas;

/// <summary>One katana template and one scabbard per skin, built on first use and cached.</summary>
public static class KatanaTemplates
{
    private static readonly Dictionary<KatanaSkin, SceneObject> Katanas = new();
    private static readonly Dictionary<KatanaSkin, SceneObject> Scabbards = new();

    public static KatanaSkin[] AllSkins => Enum.GetValues<KatanaSkin>();

    public static SceneObject Get(KatanaSkin skin)
    {
        skin = Known(skin);
        lock (Katanas)
        {
            if (!Katanas.TryGetValue(skin, out var t))
            {
                t = KatanaBuilder.Build(KatanaStyles.Get(skin));
                Katanas[skin] = t;
            }

            return t;
        }
    }

    /// <summary>The katana for a katana type's numeric value; an unknown value gives the standard katana.</summary>
    public static SceneObject Get(int katanaTypeValue) => Get((KatanaSkin)katanaTypeValue);

    public static SceneObject Scabbard(KatanaSkin skin)
    {
        skin = Known(skin);
        lock (Scabbards)
        {
            if (!Scabbards.TryGetValue(skin, out var t))
            {
                t = KatanaBuilder.BuildScabbard(KatanaStyles.Get(skin));
                Scabbards[skin] = t;
            }

            return t;
        }
    }

    private static KatanaSkin Known(KatanaSkin skin) => Enum.IsDefined(skin) ? skin : KatanaSkin.Standart;

    /// <summary>Forgets every cached build (benchmarks measure cold builds).</summary>
    internal static void ClearCache()
    {
        lock (Katanas)
        {
            Katanas.Clear();
        }

        lock (Scabbards)
        {
            Scabbards.Clear();
        }
    }
}
