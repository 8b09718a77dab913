using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.UI;

/// <summary>Shows a <see cref="RenderTexture"/> (a camera's 3D preview) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture;
}
