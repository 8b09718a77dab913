using Kirvane.Engine.Rendering;
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Content.Katanas;

/// <summary>The look of one katana skin: blade, guard, wrap, trail and slash effect.</summary>
public sealed class KatanaStyle
{
    public required KatanaType Skin { get; init; }

    public required Color Blade { get; init; }

    /// <summary>The cutting edge (a brighter strip on steel blades, the glow on energy ones).</summary>
    public required Color Edge { get; init; }

    public required Color Guard { get; init; }

    public required Color Wrap { get; init; }

    public required Color WrapAccent { get; init; }

    public required GuardShape GuardShape { get; init; }

    public required Color TrailStart { get; init; }

    public required Color TrailEnd { get; init; }

    /// <summary>Colour of the slash particles and of effects tied to the katana (the thrown katana's glow).</summary>
    public required Color Fx { get; init; }

    public Color? FxAlt { get; init; }

    /// <summary>Slash particles fall (drips, embers sink) with this gravity factor.</summary>
    public float FxGravity { get; init; }

    /// <summary>A blade of light: a glowing core in an unlit halo, no steel.</summary>
    public bool Energy { get; init; }

    /// <summary>The edge glows (self-lit) rather than being lit steel.</summary>
    public bool GlowingEdge { get; init; }

    public float TrailLifetime { get; init; } = 0.18f;
}
