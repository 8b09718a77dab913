using System.Numerics;

namespace Kirvane.Engine.Raylib.Rendering;

/// <summary>A transparent chunk waiting to be drawn back to front.</summary>
internal struct TransparentDraw
{
    public GpuMesh.Chunk Chunk;
    public Kirvane.Engine.Rendering.Material Material;
    public Matrix4x4 Model;
    public float Distance;
}
