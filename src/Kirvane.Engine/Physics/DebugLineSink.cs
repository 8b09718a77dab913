/*
 * Copies each segment the physics library draws, and the three edges of each triangle, into a list
 * of coloured lines.
 */
using Jitter2;
using Jitter2.LinearMath;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Physics;

/// <summary>Turns the library's debug segments and triangles into coloured lines.</summary>
internal sealed class DebugLineSink : IDebugDrawer
{
    /// <summary>
    /// While this is null, both draw methods drop what they are given.
    /// </summary>
    public List<DebugLine>? Lines;
    /// <summary>
    /// Given to every line added; the library's own color argument is ignored.
    /// </summary>
    public Color Color;

    public void DrawSegment(in JVector pA, in JVector pB, uint color) =>
        Lines?.Add(new DebugLine(JConv.ToN(pA), JConv.ToN(pB), Color));

    public void DrawTriangle(in JVector pA, in JVector pB, in JVector pC, uint color)
    {
        if (Lines == null)
        {
            return;
        }

        var a = JConv.ToN(pA);
        var b = JConv.ToN(pB);
        var c = JConv.ToN(pC);
        Lines.Add(new DebugLine(a, b, Color));
        Lines.Add(new DebugLine(b, c, Color));
        Lines.Add(new DebugLine(c, a, Color));
    }
}
