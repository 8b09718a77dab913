namespace Kirvane.Engine.Rendering;

/// <summary>
/// An off-screen colour target a <see cref="Camera"/> draws into (3D previews inside the UI). The drawing
/// backend allocates the GPU side on first use and frees it when <see cref="Release"/> is called.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        Width = Math.Clamp(width, 1, 4096);
        Height = Math.Clamp(height, 1, 4096);
        Name = name;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Set by <see cref="Release"/>; the backend frees the GPU copy and stops drawing into it.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Backend-owned GPU handle (opaque to the engine).</summary>
    internal object? NativeHandle { get; set; }

    public void Release() => IsReleased = true;

    public override string ToString() => $"{Name} {Width}×{Height}";
}
