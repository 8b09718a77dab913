using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Content.Kit;

/// <summary>The kit's outline extrusion on top of the engine's <see cref="MeshBuilder"/>.</summary>
public static class MeshBuilderExtrusion
{
    /// <summary>
    /// A flat polygon (either winding, concave allowed) extruded along z by <paramref name="depth"/> (centred), for
    /// blades, signs and symbols. The faces share their corners exactly, so the extrusion is one closed shell.
    /// </summary>
    public static MeshBuilder Extrude(this MeshBuilder mb, ReadOnlySpan<Vector2> outline, float depth, Vector3 offset = default)
    {
        var ring = new List<Vector2>(outline.Length);
        if (depth <= 0f || !OutlineTriangulator.Clean(outline, ring))
        {
            return mb;
        }

        var tris = new List<int>(3 * ring.Count);
        OutlineTriangulator.Triangulate(ring, tris);
        var hz = depth * 0.5f;
        var front = new Vector3[ring.Count];
        var back = new Vector3[ring.Count];
        for (var i = 0; i < ring.Count; i++)
        {
            front[i] = offset + new Vector3(ring[i], -hz);
            back[i] = offset + new Vector3(ring[i], hz);
        }

        for (var i = 0; i < ring.Count; i++)
        {
            var j = (i + 1) % ring.Count;
            var edge = ring[j] - ring[i];
            // The ring runs counter-clockwise, so the outside is on the right of each edge.
            mb.Quad(front[i], front[j], back[j], back[i], new Vector3(edge.Y, -edge.X, 0));
        }

        for (var t = 0; t < tris.Count; t += 3)
        {
            mb.Triangle(front[tris[t]], front[tris[t + 1]], front[tris[t + 2]], -Vector3.UnitZ);
            mb.Triangle(back[tris[t]], back[tris[t + 1]], back[tris[t + 2]], Vector3.UnitZ);
        }

        return mb;
    }
}
