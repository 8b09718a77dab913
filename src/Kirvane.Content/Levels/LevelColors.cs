/*
 * Fills one ColorsData with the enemy materials, cut materials and blood colours of the level
 * colour types, taken from the Swordsman template and the palette of the matching enemy theme. The
 * first read of Data builds it and later reads return the same instance, so a change made to it
 * through one reference is seen by the others.
 */
using Kirvane.Content.Enemies;
using Kirvane.Content.Themes;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Campaign;

namespace Kirvane.Content.Levels;

/// <summary>The colours asset of the levels, made from the enemy templates of each colour family.</summary>
public static class LevelColors
{
    private static ColorsData? _data;

    public static ColorsData Data => _data ??= Build();

    public static EnemyColorTheme ThemeOf(LevelColorType type) => type switch
    {
        LevelColorType.Blue => EnemyColorTheme.Blue,
        LevelColorType.Purple => EnemyColorTheme.Purple,
        LevelColorType.Yellow => EnemyColorTheme.Yellow,
        _ => EnemyColorTheme.Red,
    };

    private static ColorsData Build()
    {
        var types = Enum.GetValues<LevelColorType>();
        var data = new ColorsData
        {
            EnemyMaterials = new Kirvane.Engine.Rendering.Material?[types.Length],
            EnemySliceMaterials = new Kirvane.Engine.Rendering.Material?[types.Length],
            BloodColors = new Kirvane.Engine.Rendering.Color[types.Length],
        };
        foreach (var t in types)
        {
            var theme = ThemeOf(t);
            var template = EnemyTemplates.Get(EnemyVariant.Swordsman, theme);
            var graphics = template.Graphics;
            // The enum value itself is the index, so LevelColorType has to stay numbered from 0
            // without gaps.
            data.EnemyMaterials[(int)t] = graphics.Count > 0 ? graphics[0].SharedMaterial : null;
            data.EnemySliceMaterials[(int)t] = template.Slicer?.DefaultCutMaterial;
            data.BloodColors[(int)t] = Palettes.Get(theme).Blood;
        }

        return data;
    }
}
