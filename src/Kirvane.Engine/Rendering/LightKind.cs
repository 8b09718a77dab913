namespace Kirvane.Engine.Rendering;

/// <summary>Kinds of <see cref="Light"/>.</summary>
public enum LightKind
{
    /// <summary>Parallel light along the object's forward (the sun).</summary>
    Directional,
}
