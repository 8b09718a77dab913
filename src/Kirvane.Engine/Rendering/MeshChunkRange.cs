namespace Kirvane.Engine.Rendering;

/// <summary>One chunk of a split mesh as ranges into <see cref="MeshSplitBuffers"/>.</summary>
public readonly record struct MeshChunkRange(int SubMesh, int SourceStart, int SourceCount, int IndexStart, int IndexCount);
