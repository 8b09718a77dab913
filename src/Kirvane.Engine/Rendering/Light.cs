using Kirvane.Engine.Core;

namespace Kirvane.Engine.Rendering;

/// <summary>A light in the scene; a directional light shines along its object's forward.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> ActiveList = new();

    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;

    public static IReadOnlyList<Light> AllLights => ActiveList;

    protected internal override void OnEnable() => ActiveList.Add(this);

    protected internal override void OnDisable() => ActiveList.Remove(this);
}
