using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Themes;

/// <summary>
/// Everything a level builder needs to dress a stage: sky gradient, fog, surface colours, accents and the sun.
/// Pure data; the renderer's sky, fog and lights and the room kit read from it.
/// </summary>
public sealed class StageLook
{
    public required StageTheme Theme { get; init; }

    public required string DisplayName { get; init; }

    public required Color SkyTop { get; init; }

    public required Color SkyHorizon { get; init; }

    public required Color Fog { get; init; }

    /// <summary>Fog starts and reaches full strength at these distances (metres).</summary>
    public float FogStart { get; init; } = 8f;

    public float FogEnd { get; init; } = 45f;

    public required Color Floor { get; init; }

    public required Color Walls { get; init; }

    public required Color Accent { get; init; }

    /// <summary>Second accent (neon pairs, gold trim); the first accent when a stage has one.</summary>
    public Color Accent2 { get; init; }

    public required Color SunColor { get; init; }

    /// <summary>Direction the sunlight travels (normalised, pointing down into the scene).</summary>
    public required Vector3 SunDirection { get; init; }

    public float SunIntensity { get; init; } = 1f;

    public required Color Ambient { get; init; }

    /// <summary>Indoor stages get a ceiling; open-air ones show the sky.</summary>
    public bool HasCeiling { get; init; }
}
