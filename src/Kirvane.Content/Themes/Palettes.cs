/*
 * Holds fixed colour tables for enemies and stages and looks them up by enum value. Both Get
 * methods use the enum's number as an index; the cast to uint turns a negative value into a huge
 * one, so a single comparison catches values on either side of the range and the first entry is
 * returned instead. DefaultEnemiesFor is a separate hand-written mapping that does not read the
 * tables, so changing a wall or body colour does not change its choice. Dir turns two angles into
 * the light direction that each stage stores.
 */
using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Themes;

/// <summary>The one place for the game's colours: enemy themes and stage looks.</summary>
public static class Palettes
{
    /// <summary>
    /// The order must match EnemyColorTheme (Blue 0, Red 1, Purple 2, Yellow 3), because Get goes
    /// by position and does not look at Theme. If Red and Purple changed places, asking for Red
    /// would return the purple palette. Blue also has to stay first as the fallback.
    /// </summary>
    private static readonly EnemyPalette[] Enemies =
    [
        new() { Theme = EnemyColorTheme.Blue, Body = Color.Hex("#3B6FE0"), CutFace = Color.Hex("#FFD23F"), Blood = Color.Hex("#D7263D") },
        new() { Theme = EnemyColorTheme.Red, Body = Color.Hex("#D64545"), CutFace = Color.Hex("#FFF1A8"), Blood = Color.Hex("#8E0F24") },
        new() { Theme = EnemyColorTheme.Purple, Body = Color.Hex("#8A4FD8"), CutFace = Color.Hex("#7CFFCB"), Blood = Color.Hex("#E0245E") },
        new() { Theme = EnemyColorTheme.Yellow, Body = Color.Hex("#E8B923"), CutFace = Color.Hex("#FF4F9A"), Blood = Color.Hex("#B3122B") },
    ];

    /// <summary>
    /// Position has to equal the numeric value of StageTheme, as with the enemies, and the first
    /// entry serves unknown values. Entries that leave out HasCeiling, FogStart or FogEnd take the
    /// defaults of StageLook, so a change to those defaults shows in the Rose, Roof, Sand and
    /// Castle stages.
    /// </summary>
    private static readonly StageLook[] Stages =
    [
        new()
        {
            // The slice showcase writes the same floor colour as a literal of its own; change both
            // if they should go on matching.
            Theme = StageTheme.Dojo, DisplayName = "Dojo",
            SkyTop = Color.Hex("#F6E7C8"), SkyHorizon = Color.Hex("#F2C9A0"), Fog = Color.Hex("#EED9B8"),
            Floor = Color.Hex("#C89B6D"), Walls = Color.Hex("#F4EDE0"), Accent = Color.Hex("#B8322A"), Accent2 = Color.Hex("#2B2521"),
            SunColor = Color.Hex("#FFF1D6"), SunDirection = Dir(20, 62), SunIntensity = 0.85f, Ambient = Color.Hex("#524838"),
            HasCeiling = true, FogStart = 12f, FogEnd = 50f,
        },
        new()
        {
            Theme = StageTheme.Rose, DisplayName = "Rose garden",
            SkyTop = Color.Hex("#FFD6E0"), SkyHorizon = Color.Hex("#FFF3E6"), Fog = Color.Hex("#FBE3E8"),
            Floor = Color.Hex("#B9A89A"), Walls = Color.Hex("#4E7D4A"), Accent = Color.Hex("#E8507A"), Accent2 = Color.Hex("#FFF3E6"),
            SunColor = Color.Hex("#FFE9D9"), SunDirection = Dir(60, 35), SunIntensity = 0.85f, Ambient = Color.Hex("#675C60"),
        },
        new()
        {
            Theme = StageTheme.Roof, DisplayName = "Roof tops",
            SkyTop = Color.Hex("#2B3A67"), SkyHorizon = Color.Hex("#E98A5B"), Fog = Color.Hex("#C98A7A"),
            Floor = Color.Hex("#6B4F4F"), Walls = Color.Hex("#8C6F6F"), Accent = Color.Hex("#FFB347"), Accent2 = Color.Hex("#2B3A67"),
            SunColor = Color.Hex("#FFB07A"), SunDirection = Dir(-70, 12), SunIntensity = 0.9f, Ambient = Color.Hex("#3C3240"),
        },
        new()
        {
            Theme = StageTheme.Sand, DisplayName = "Desert",
            SkyTop = Color.Hex("#F9D58B"), SkyHorizon = Color.Hex("#FFF2D0"), Fog = Color.Hex("#F3DFAF"),
            Floor = Color.Hex("#E3C27A"), Walls = Color.Hex("#C99A5B"), Accent = Color.Hex("#2EC4B6"), Accent2 = Color.Hex("#A0522D"),
            SunColor = Color.Hex("#FFF8E1"), SunDirection = Dir(15, 58), SunIntensity = 0.9f, Ambient = Color.Hex("#4E4536"),
        },
        new()
        {
            Theme = StageTheme.SciFi, DisplayName = "Station",
            SkyTop = Color.Hex("#0B1B2B"), SkyHorizon = Color.Hex("#1F4E5F"), Fog = Color.Hex("#163847"),
            Floor = Color.Hex("#3A4A56"), Walls = Color.Hex("#54697A"), Accent = Color.Hex("#38E8FF"), Accent2 = Color.Hex("#FF8A3D"),
            SunColor = Color.Hex("#CFEFFF"), SunDirection = Dir(0, 85), SunIntensity = 0.85f, Ambient = Color.Hex("#2C4050"),
            HasCeiling = true, FogStart = 6f, FogEnd = 38f,
        },
        new()
        {
            Theme = StageTheme.CyberCity, DisplayName = "Neon city",
            SkyTop = Color.Hex("#12002B"), SkyHorizon = Color.Hex("#3D0A5C"), Fog = Color.Hex("#2A0B45"),
            Floor = Color.Hex("#1E1A2B"), Walls = Color.Hex("#2F2445"), Accent = Color.Hex("#FF2FD6"), Accent2 = Color.Hex("#00F0FF"),
            SunColor = Color.Hex("#B49CFF"), SunDirection = Dir(30, 55), SunIntensity = 0.65f, Ambient = Color.Hex("#3A2C58"),
            FogStart = 5f, FogEnd = 34f,
        },
        new()
        {
            Theme = StageTheme.Castle, DisplayName = "Castle",
            SkyTop = Color.Hex("#5A6E8C"), SkyHorizon = Color.Hex("#B7C3D6"), Fog = Color.Hex("#9AA8BC"),
            Floor = Color.Hex("#6D6A66"), Walls = Color.Hex("#8A857D"), Accent = Color.Hex("#3A5BA0"), Accent2 = Color.Hex("#D4A017"),
            SunColor = Color.Hex("#E4E8F0"), SunDirection = Dir(40, 50), SunIntensity = 0.8f, Ambient = Color.Hex("#4A4F5A"),
        },
    ];

    /// <summary>
    /// Exposes the table itself behind a read-only interface, not a copy, so callers share the same
    /// palette objects. An index into it is the enum's value.
    /// </summary>
    public static IReadOnlyList<EnemyPalette> EnemyPalettes => Enemies;

    public static IReadOnlyList<StageLook> StageLooks => Stages;

    /// <summary>The palette of an enemy theme; an unknown value falls back to Blue.</summary>
    public static EnemyPalette Get(EnemyColorTheme theme) => (uint)theme < (uint)Enemies.Length ? Enemies[(int)theme] : Enemies[0];

    /// <summary>The look of a stage; an unknown value falls back to the dojo.</summary>
    public static StageLook Get(StageTheme theme) => (uint)theme < (uint)Stages.Length ? Stages[(int)theme] : Stages[0];

    /// <summary>The enemy colour that stands out best against a stage (saturated body against its walls).</summary>
    public static EnemyColorTheme DefaultEnemiesFor(StageTheme stage) => stage switch
    {
        StageTheme.Rose => EnemyColorTheme.Purple,
        StageTheme.Roof => EnemyColorTheme.Blue,
        StageTheme.Sand => EnemyColorTheme.Purple,
        StageTheme.SciFi => EnemyColorTheme.Yellow,
        StageTheme.CyberCity => EnemyColorTheme.Yellow,
        StageTheme.Castle => EnemyColorTheme.Red,
        _ => EnemyColorTheme.Blue,
    };

    // Sunlight travelling from the given compass bearing (degrees, 0 = from behind the player, +z) at an elevation.
    private static Vector3 Dir(float bearing, float elevation)
    {
        // MathF works in radians, so both angles are converted first.
        var b = bearing * MathF.PI / 180f;
        var e = elevation * MathF.PI / 180f;
        // Points from the scene towards the sun: the height is sin(elevation), and the remaining
        // cos(elevation) is spread over x and z by the bearing. Bearing 0 puts the sun on the -z
        // side, and a negative bearing puts it towards -x. The dojo's 20 and 62 give about (0.16,
        // 0.88, -0.44).
        var from = new Vector3(MathF.Sin(b) * MathF.Cos(e), MathF.Sin(e), -MathF.Cos(b) * MathF.Cos(e));
        // Negated because the stage stores the way the light travels, for the dojo about (-0.16,
        // -0.88, 0.44). The vector already has length 1 by construction, so normalizing only
        // removes rounding error.
        return Vector3.Normalize(-from);
    }
}
