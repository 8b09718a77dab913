using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// Per-scene look: sky gradient, ambient light, fog, the sun (used when the scene has no enabled
/// <see cref="Light"/>) and the blob-shadow ground. Get it with <see cref="Of"/>; a fresh scene gets the defaults.
/// </summary>
public sealed class SceneEnvironment
{
    public Color SkyTop = Color.Hex("#8FB7E8");
    public Color SkyHorizon = Color.Hex("#E6EEF5");
    public Color AmbientColor = new(0.42f, 0.42f, 0.46f);

    public bool FogEnabled = true;
    public Color FogColor = Color.Hex("#E6EEF5");

    /// <summary>Distance in metres where fog starts and where it is complete.</summary>
    public float FogStart = 25f;
    public float FogEnd = 90f;

    /// <summary>Direction the sunlight travels (towards the ground).</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));
    public Color SunColor = new(1f, 0.96f, 0.9f);
    public float SunIntensity = 1f;

    /// <summary>Height of the floor that blob shadows are laid on.</summary>
    public float GroundHeight;

    /// <summary>Opacity at the centre of a blob shadow.</summary>
    public float ShadowStrength = 0.45f;

    /// <summary>The environment of <paramref name="scene"/> (created with defaults on first use).</summary>
    public static SceneEnvironment Of(Scene scene) => scene.GetService(static () => new SceneEnvironment());

    /// <summary>The environment of the active scene, or defaults when no engine runs.</summary>
    public static SceneEnvironment Current
    {
        get
        {
            var loop = EngineLoop.Current;
            return loop == null ? Fallback : Of(loop.Scenes.Active);
        }
    }

    private static readonly SceneEnvironment Fallback = new();

    /// <summary>The light that shades the scene this frame: the first enabled directional <see cref="Light"/>, else the sun.</summary>
    public void GetMainLight(out Vector3 direction, out Color color)
    {
        var lights = Light.AllLights;
        for (var i = 0; i < lights.Count; i++)
        {
            if (lights[i].Kind == LightKind.Directional)
            {
                direction = lights[i].Transform.Forward;
                color = lights[i].Color * lights[i].Intensity;
                return;
            }
        }

        direction = SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(SunDirection) : -Vector3.UnitY;
        color = SunColor * SunIntensity;
    }
}
