using System.Numerics;

namespace Kirvane.Engine.Core;

/// <summary>
/// Something that moves a transform in steps coarser than the frame (a physics body) and can say where the
/// transform should be seen in between. Only drawing asks; everything else reads the real transform.
/// </summary>
internal interface IDrawPoseSource
{
    /// <summary>
    /// For <see cref="DrawPoseKind.Corrected"/>, <paramref name="correction"/> takes the transform's real world
    /// matrix (and that of everything below it) to the drawn one: drawn = real × correction.
    /// </summary>
    DrawPoseKind GetDrawCorrection(out Matrix4x4 correction);
}
