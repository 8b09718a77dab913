/*
 * Holds four edge margins, zero unless set, and sums opposite edges on each read, so a changed
 * field shows at once in Horizontal and Vertical.
 */
namespace Kirvane.Engine.UI;

/// <summary>Inner margins of a layout group in reference units.</summary>
[Serializable]
public sealed class RectOffset
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public RectOffset()
    {
    }

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}
