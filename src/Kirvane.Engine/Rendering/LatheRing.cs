using System.Numerics;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// One ring of a <see cref="MeshBuilder.Lathe"/> profile: where it sits along the axis (0 at the start, 1 at the
/// end), its elliptic radii across the axis (zero for a pointed end) and the colour of the band to the next ring.
/// </summary>
public readonly record struct LatheRing(float At, Vector2 Radius, Color Color);
