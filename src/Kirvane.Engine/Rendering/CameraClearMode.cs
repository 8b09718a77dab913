namespace Kirvane.Engine.Rendering;

/// <summary>What a camera fills its target with before drawing.</summary>
public enum CameraClearMode
{
    /// <summary>The scene's sky gradient (<see cref="SceneEnvironment"/>).</summary>
    Sky,

    /// <summary>The camera's <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keep the colour below and clear depth only: an overlay camera (a weapon drawn over the world).</summary>
    DepthOnly,
}
