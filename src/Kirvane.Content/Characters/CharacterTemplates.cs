using Kirvane.Content.Kit;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Characters;

/// <summary>
/// The humanoid templates, built once on first use and cached: four variants in each enemy colour theme and a
/// boss per stage. Instantiate them with <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>.
/// </summary>
public static class CharacterTemplates
{
    private static readonly BuildCache<(CharacterKind Kind, EnemyColorTheme Theme), SceneObject> Enemies = new();
    private static readonly BuildCache<StageTheme, SceneObject> Bosses = new();

    public static readonly CharacterKind[] RegularKinds = [CharacterKind.Swordsman, CharacterKind.Brute, CharacterKind.Gunner, CharacterKind.ShieldBearer];

    /// <summary>A regular enemy variant in a colour theme (for <see cref="CharacterKind.Boss"/> use <see cref="Boss"/>).</summary>
    public static SceneObject Get(CharacterKind kind, EnemyColorTheme theme)
    {
        if (kind == CharacterKind.Boss)
        {
            return Boss(StageTheme.Dojo);
        }

        return Enemies.Get((kind, theme), static k => Build(Recipe(k.Kind, Palettes.Get(k.Theme))));
    }

    /// <summary>The boss of a stage: large, plated in the stage's colours, with the stage's weapon.</summary>
    public static SceneObject Boss(StageTheme stage) => Bosses.Get(stage, static s => Build(BossRecipe(s)));

    private static SceneObject Build(HumanoidRecipe recipe) => HumanoidBuilder.Build(recipe, ControllerFor(recipe, repeatAttacks: true));

    /// <summary>
    /// The controller of a regular variant. The templates carry the repeating one (a swing follows the last while the
    /// enemy stays in its attack state); enemies that trigger every swing themselves swap in the single-swing one.
    /// </summary>
    public static Engine.Animation.AnimatorController Controller(CharacterKind kind, bool repeatAttacks) =>
        ControllerFor(Recipe(kind, Palettes.Get(EnemyColorTheme.Blue)), repeatAttacks);

    /// <summary>The controller for a variant; <paramref name="repeatAttacks"/> false returns to guard after each swing.</summary>
    public static Engine.Animation.AnimatorController ControllerFor(HumanoidRecipe recipe, bool repeatAttacks) =>
        HumanoidControllers.For(HumanoidClips.For(recipe.Stance, recipe.RunSpeed), repeatAttacks);

    public static HumanoidRecipe Recipe(CharacterKind kind, EnemyPalette p) => kind switch
    {
        CharacterKind.Brute => new HumanoidRecipe
        {
            Kind = kind, Name = "Brute " + p.Theme, Stance = Stance.TwoHanded, Weapon = WeaponKind.Club, Headgear = Headgear.Bucket,
            Scale = 1.12f, ShoulderWidth = 0.25f, HipWidth = 0.12f, Bulk = 1.45f, LimbBulk = 1.45f, HeadSize = 0.9f, RunSpeed = 2.6f, Mass = 110f, Palette = p,
        },
        CharacterKind.Gunner => new HumanoidRecipe
        {
            Kind = kind, Name = "Gunner " + p.Theme, Stance = Stance.Gun, Weapon = WeaponKind.Gun, Headgear = Headgear.Hood,
            ShoulderWidth = 0.18f, Bulk = 0.95f, LimbBulk = 0.95f, Coat = true, RunSpeed = 3f, Mass = 65f, Palette = p,
        },
        CharacterKind.ShieldBearer => new HumanoidRecipe
        {
            Kind = kind, Name = "Shield bearer " + p.Theme, Stance = Stance.Shield, Weapon = WeaponKind.ShortSword, Headgear = Headgear.Helmet,
            ShoulderWidth = 0.2f, Bulk = 1.12f, LimbBulk = 1.1f, ArmourPlates = true, RunSpeed = 2.8f, Mass = 85f, Palette = p,
        },
        _ => new HumanoidRecipe
        {
            Kind = CharacterKind.Swordsman, Name = "Swordsman " + p.Theme, Stance = Stance.OneHanded, Weapon = WeaponKind.Katana, Headgear = Headgear.Topknot,
            ShoulderWidth = 0.18f, Bulk = 0.92f, LimbBulk = 0.9f, RunSpeed = 3.4f, Mass = 65f, Palette = p,
        },
    };

    public static HumanoidRecipe BossRecipe(StageTheme stage)
    {
        var look = Palettes.Get(stage);
        var p = Palettes.Get(Palettes.DefaultEnemiesFor(stage));
        var (weapon, stance, head) = stage switch
        {
            StageTheme.Rose => (WeaponKind.Glaive, Stance.TwoHanded, Headgear.Crest),
            StageTheme.Roof => (WeaponKind.Club, Stance.TwoHanded, Headgear.Horns),
            StageTheme.Sand => (WeaponKind.Scimitar, Stance.Shield, Headgear.Crest),
            StageTheme.SciFi => (WeaponKind.Cannon, Stance.Gun, Headgear.Helmet),
            StageTheme.CyberCity => (WeaponKind.Cannon, Stance.Gun, Headgear.Horns),
            StageTheme.Castle => (WeaponKind.Mace, Stance.Shield, Headgear.Crest),
            _ => (WeaponKind.Nodachi, Stance.TwoHanded, Headgear.Horns),
        };
        return new HumanoidRecipe
        {
            Kind = CharacterKind.Boss, Name = "Boss " + look.DisplayName, Stance = stance, Weapon = weapon, Headgear = head,
            Scale = 1.5f, ShoulderWidth = 0.24f, HipWidth = 0.12f, Bulk = 1.35f, LimbBulk = 1.3f, HeadSize = 0.95f,
            ArmourPlates = true, HeavyArmour = true, RunSpeed = 2.4f, Mass = 180f, Palette = p, Stage = stage,
            ArmourColor = Color.Lerp(look.Walls, Color.Hex("#2B2B33"), 0.45f), ArmourAccent = look.Accent,
        };
    }

    /// <summary>Forgets every cached build (benchmarks measure cold builds).</summary>
    internal static void ClearCache()
    {
        Enemies.Clear();
        Bosses.Clear();
    }
}
