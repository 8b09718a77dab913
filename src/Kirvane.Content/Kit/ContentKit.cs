/*
 * Fills or empties the kit's template caches in one call. BuildAll walks the enum values and
 * template lists and asks the owning class for each combination, dropping the results and keeping
 * only a count. ClearCaches empties those classes and the shared parts beneath them, so a BuildAll
 * that follows starts cold.
 */
using Kirvane.Content.Characters;
using Kirvane.Content.Katanas;
using Kirvane.Content.Props;
using Kirvane.Content.Rooms;
using Kirvane.Content.Themes;

namespace Kirvane.Content.Kit;

/// <summary>Builds every template of the kit in one go (tests and benchmarks; the game builds each on first use).</summary>
public static class ContentKit
{
    /// <summary>Builds (or fetches) every template; returns how many there are.</summary>
    public static int BuildAll()
    {
        var n = 0;
        foreach (var kind in CharacterTemplates.RegularKinds)
        {
            foreach (var theme in Enum.GetValues<EnemyColorTheme>())
            {
                CharacterTemplates.Get(kind, theme);
                n++;
            }
        }

        foreach (var stage in Enum.GetValues<StageTheme>())
        {
            CharacterTemplates.Boss(stage);
            ThemeDecor.For(stage);
            foreach (var piece in Enum.GetValues<RoomPiece>())
            {
                RoomPieces.Get(stage, piece);
                n++;
            }

            // The boss and the decor count one each on top of the pieces, so a stage with 5 pieces
            // adds 7.
            n += 2;
        }

        foreach (var prop in PropTemplates.All)
        {
            PropTemplates.Get(prop);
            n++;
        }

        foreach (var skin in KatanaTemplates.AllSkins)
        {
            KatanaTemplates.Get(skin);
            KatanaTemplates.Scabbard(skin);
            n += 2;
        }

        return n;
    }

    /// <summary>
    /// Clears shared clips, controllers and materials along with the templates; a cache left out
    /// here would stay warm and shorten the next measured build.
    /// </summary>
    internal static void ClearCaches()
    {
        CharacterTemplates.ClearCache();
        HumanoidClips.ClearCache();
        HumanoidControllers.ClearCache();
        WeaponBuilder.ClearCache();
        KatanaTemplates.ClearCache();
        PropTemplates.ClearCache();
        RoomPieces.ClearCache();
        ThemeDecor.ClearCache();
        KitMaterials.ClearCache();
    }
}
