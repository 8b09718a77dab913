using System.Numerics;

namespace Kirvane.Engine.Slicing;

/// <summary>The two sides of one cut as written by <see cref="MeshCutter.Cut"/>; reused from cut to cut.</summary>
public sealed class MeshCutResult
{
    /// <summary>The side where dot(n, p) + d &lt; 0 (with the vertices exactly on the plane, unless faces in the plane belong to the positive side).</summary>
    public MeshCutSide Negative { get; } = new();

    /// <summary>The side where dot(n, p) + d &gt; 0.</summary>
    public MeshCutSide Positive { get; } = new();

    /// <summary>True when both sides kept triangles of the surface: the plane divided the mesh.</summary>
    public bool Sliced { get; internal set; }

    /// <summary>Some cut edges did not close into loops (an open or non-manifold mesh); what closed was capped.</summary>
    public bool HadOpenEdges { get; internal set; }

    /// <summary>The plane the cut used, in mesh space, normalised.</summary>
    public Plane Plane { get; internal set; }

    /// <summary>Side by sign: negative for values below zero, positive otherwise.</summary>
    public MeshCutSide GetSide(bool positive) => positive ? Positive : Negative;
}
