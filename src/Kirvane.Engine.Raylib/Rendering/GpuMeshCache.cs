using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Raylib.Rendering;

/// <summary>GPU copies of engine meshes, uploaded on first draw, re-uploaded when the mesh's version moves, dropped when unused.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = new();

    // GPU copies of meshes nobody draws any more (faded pieces), kept to serve the next new mesh.
    private readonly Stack<GpuMesh> _free = new();
    private long _frame;

    public int Count => _meshes.Count;

    public GpuMesh Get(Mesh mesh, bool dynamic)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = _free.Count > 0 ? _free.Pop() : new GpuMesh();
            _meshes[mesh] = gpu;
        }

        gpu.LastUsedFrame = _frame;
        gpu.Sync(mesh, dynamic);
        return gpu;
    }

    /// <summary>Advances the frame counter and frees meshes nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }

        _evict.Clear();
        foreach (var (mesh, gpu) in _meshes)
        {
            // A mesh emptied for good (a faded piece's, its arrays back in the pool) is never drawn again.
            if (_frame - gpu.LastUsedFrame > EvictAfterFrames || (mesh.VertexCount == 0 && _frame - gpu.LastUsedFrame > 1))
            {
                _evict.Add(mesh);
            }
        }

        foreach (var m in _evict)
        {
            var gpu = _meshes[m];
            gpu.Release();
            _meshes.Remove(m);
            _free.Push(gpu);
        }

        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values)
        {
            g.Dispose();
        }

        _meshes.Clear();
        _free.Clear();
    }
}
