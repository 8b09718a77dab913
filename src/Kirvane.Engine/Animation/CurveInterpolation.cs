namespace Kirvane.Engine.Animation;

/// <summary>How a bone track moves between its keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines (slerp for rotations).</summary>
    Linear,

    /// <summary>Catmull-Rom through the keys: no kinks at the keys, so poses flow into each other.</summary>
    Smooth,

    /// <summary>Holds each key until the next one.</summary>
    Step,
}
