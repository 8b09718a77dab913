/*
 * Holds a polyline's points and look, and keeps a static list that instances join in OnEnable and
 * leave in OnDisable. The setters update the point array and its count together, since the array
 * may be longer than the line.
 */
using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Rendering;

/// <summary>A camera-facing polyline through <see cref="Positions"/> (world or local space).</summary>
public sealed class LineRenderer : Behaviour
{
    private static readonly List<LineRenderer> ActiveList = new();

    public Material? Material;
    public Vector3[] Positions = [];

    /// <summary>How many of <see cref="Positions"/> are drawn (clamped to the array).</summary>
    public int PositionCount;
    public float StartWidth = 0.05f;
    public float EndWidth = 0.05f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public bool UseWorldSpace = true;
    public bool Loop;

    /// <summary>
    /// A live view, not a copy: enabling or disabling a line inside a foreach over it makes the
    /// enumerator throw.
    /// </summary>
    public static IReadOnlyList<LineRenderer> AllLines => ActiveList;

    public int DrawnCount => Math.Clamp(PositionCount, 0, Positions.Length);

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)Positions.Length)
        {
            // Skipped slots become zero vectors and count as points: index 5 on 2 points gives
            // length 6, with 2 to 4 at zero.
            Array.Resize(ref Positions, index + 1);
        }

        Positions[index] = position;
        PositionCount = Math.Max(PositionCount, index + 1);
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // A longer array is reused, so stale points can remain past PositionCount.
        if (Positions.Length < positions.Length)
        {
            Positions = new Vector3[positions.Length];
        }

        positions.CopyTo(Positions);
        PositionCount = positions.Length;
    }

    /// <summary>Point <paramref name="i"/> in world space.</summary>
    public Vector3 WorldPosition(int i) => UseWorldSpace ? Positions[i] : Transform.TransformPoint(Positions[i]);

    protected internal override void OnEnable() => ActiveList.Add(this);

    protected internal override void OnDisable() => ActiveList.Remove(this);
}
