/*
 * Copies a stage's colours, distances and sun settings one by one into the given environment,
 * replacing the earlier values.
 */
using Kirvane.Content.Themes;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Rooms;

/// <summary>Puts a stage's sky, fog and sun into a scene's environment.</summary>
public static class StageLookApplier
{
    public static void Apply(StageLook look, SceneEnvironment env)
    {
        env.SkyTop = look.SkyTop;
        env.SkyHorizon = look.SkyHorizon;
        env.AmbientColor = look.Ambient;
        // Not taken from the look: fog is switched on for each stage, and FogStart and FogEnd
        // shape it.
        env.FogEnabled = true;
        env.FogColor = look.Fog;
        env.FogStart = look.FogStart;
        env.FogEnd = look.FogEnd;
        env.SunDirection = look.SunDirection;
        env.SunColor = look.SunColor;
        env.SunIntensity = look.SunIntensity;
    }
}
