/*
 * Holds the fixed table of katana looks that the icon painter and the katana builder draw from.
 * Get uses the numeric value of the skin as an index into the table and does not compare the Skin
 * property, so position and enum value have to agree. Its cast to uint covers both bounds with one
 * test: -1 turns into 4294967295, which is not below the length, and yields entry 0, as a value
 * past the end does. The styles are shared instances whose properties can be set only at
 * construction.
 */
using Kirvane.Engine.Rendering;
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Content.Katanas;

/// <summary>The nine katana looks.</summary>
public static class KatanaStyles
{
    /// <summary>
    /// Keep the order of the katana type's values, 0 for Standart to 8 for Violet; an entry
    /// inserted in the middle would give every later skin its neighbour's look. The trail colours
    /// carry alpha as a fourth byte: each TrailEnd ends in 00, so ribbons fade out fully. A
    /// negative FxGravity, as for Fire, makes the particles rise. The two Energy styles also choose
    /// the Emitter guard, but these are separate settings, and a new blade of light must set both
    /// to get the matching hilt.
    /// </summary>
    private static readonly KatanaStyle[] Styles =
    [
        new() { Skin = KatanaType.Standart, Blade = Color.Hex("#B9C1CC"), Edge = Color.Hex("#EEF3F8"), Guard = Color.Hex("#2E2A2A"), Wrap = Color.Hex("#1A1818"), WrapAccent = Color.Hex("#D9D2C2"), GuardShape = GuardShape.Round,
            TrailStart = Color.Hex("#FFFFFFCC"), TrailEnd = Color.Hex("#C8D4E600"), Fx = Color.Hex("#E8EEF8") },
        new() { Skin = KatanaType.Acid, Blade = Color.Hex("#2F4A1E"), Edge = Color.Hex("#8CFF3A"), Guard = Color.Hex("#3B5A22"), Wrap = Color.Hex("#1E2A14"), WrapAccent = Color.Hex("#8CFF3A"), GuardShape = GuardShape.Spiked,
            TrailStart = Color.Hex("#B8FF7AE0"), TrailEnd = Color.Hex("#5AD11C00"), Fx = Color.Hex("#8CFF3A"), FxAlt = Color.Hex("#D6FF4F"), FxGravity = 1.2f, GlowingEdge = true, TrailLifetime = 0.26f },
        new() { Skin = KatanaType.Blood, Blade = Color.Hex("#5A0A10"), Edge = Color.Hex("#C0101C"), Guard = Color.Hex("#2A0D10"), Wrap = Color.Hex("#3A0A0E"), WrapAccent = Color.Hex("#B8322A"), GuardShape = GuardShape.Lobed,
            TrailStart = Color.Hex("#D81B2AD0"), TrailEnd = Color.Hex("#5A000A00"), Fx = Color.Hex("#D81B2A"), FxAlt = Color.Hex("#7A0010"), FxGravity = 0.2f, TrailLifetime = 0.24f },
        new() { Skin = KatanaType.Fire, Blade = Color.Hex("#3A2A26"), Edge = Color.Hex("#FF7A1A"), Guard = Color.Hex("#6B2A10"), Wrap = Color.Hex("#2A1410"), WrapAccent = Color.Hex("#FFB347"), GuardShape = GuardShape.Flame,
            TrailStart = Color.Hex("#FFC46BE8"), TrailEnd = Color.Hex("#FF3A0000"), Fx = Color.Hex("#FF8A26"), FxAlt = Color.Hex("#FFE066"), FxGravity = -0.4f, GlowingEdge = true, TrailLifetime = 0.22f },
        new() { Skin = KatanaType.Ice, Blade = Color.Hex("#BFEFFF"), Edge = Color.Hex("#F2FDFF"), Guard = Color.Hex("#6FC8F0"), Wrap = Color.Hex("#2A4A66"), WrapAccent = Color.Hex("#DDF6FF"), GuardShape = GuardShape.Crystal,
            TrailStart = Color.Hex("#D2F6FFE0"), TrailEnd = Color.Hex("#3FB8FF00"), Fx = Color.Hex("#9FE9FF"), FxAlt = Color.Hex("#FFFFFF"), FxGravity = 0.3f, TrailLifetime = 0.24f },
        new() { Skin = KatanaType.SciFi, Blade = Color.Hex("#F2F5F7"), Edge = Color.Hex("#38F0FF"), Guard = Color.Hex("#E6EBEF"), Wrap = Color.Hex("#2A3038"), WrapAccent = Color.Hex("#38F0FF"), GuardShape = GuardShape.Block,
            TrailStart = Color.Hex("#A6FBFFE0"), TrailEnd = Color.Hex("#00C2D900"), Fx = Color.Hex("#38F0FF"), GlowingEdge = true },
        new() { Skin = KatanaType.StarWarsLight, Blade = Color.Hex("#4FA8FF"), Edge = Color.Hex("#EAF6FF"), Guard = Color.Hex("#9AA3AD"), Wrap = Color.Hex("#2B2F36"), WrapAccent = Color.Hex("#C9D1DA"), GuardShape = GuardShape.Emitter,
            TrailStart = Color.Hex("#8FCBFFF0"), TrailEnd = Color.Hex("#2F7BFF00"), Fx = Color.Hex("#4FA8FF"), Energy = true, TrailLifetime = 0.2f },
        new() { Skin = KatanaType.StarWarsDark, Blade = Color.Hex("#FF2430"), Edge = Color.Hex("#FFE8E8"), Guard = Color.Hex("#3A3A40"), Wrap = Color.Hex("#141416"), WrapAccent = Color.Hex("#6A6A72"), GuardShape = GuardShape.Emitter,
            TrailStart = Color.Hex("#FF5A5AF0"), TrailEnd = Color.Hex("#A0000800"), Fx = Color.Hex("#FF2430"), Energy = true, TrailLifetime = 0.2f },
        new() { Skin = KatanaType.Violet, Blade = Color.Hex("#5B2A9A"), Edge = Color.Hex("#C89BFF"), Guard = Color.Hex("#D4A017"), Wrap = Color.Hex("#2A1646"), WrapAccent = Color.Hex("#D4A017"), GuardShape = GuardShape.Octagon,
            TrailStart = Color.Hex("#C89BFFE8"), TrailEnd = Color.Hex("#3A0A8000"), Fx = Color.Hex("#A55CFF"), FxAlt = Color.Hex("#FFF3B0"), GlowingEdge = true, TrailLifetime = 0.3f },
    ];

    /// <summary>
    /// Exposes the table itself in skin order, so an index here equals the numeric skin value.
    /// </summary>
    public static IReadOnlyList<KatanaStyle> All => Styles;

    /// <summary>The style of a skin; unknown values fall back to the standard katana.</summary>
    public static KatanaStyle Get(KatanaType skin) => (uint)skin < (uint)Styles.Length ? Styles[(int)skin] : Styles[0];
}
