using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Animation;

/// <summary>
/// The arrays an animator keeps between frames: its bones, their rest pose, the pose frozen when a fade is
/// interrupted, and the parameter values. Sized for one <see cref="AnimatorBindingPlan"/> and reused through it.
/// </summary>
internal sealed class AnimatorBuffers
{
    public AnimatorBuffers(int bones, int parameters)
    {
        Bones = new Transform[bones];
        RestPosition = new Vector3[bones];
        RestRotation = new Quaternion[bones];
        RestScale = new Vector3[bones];
        SnapPosition = new Vector3[bones];
        SnapRotation = new Quaternion[bones];
        SnapScale = new Vector3[bones];
        Floats = new float[parameters];
        Ints = new int[parameters];
        Bools = new bool[parameters];
    }

    public readonly Transform[] Bones;
    public readonly Vector3[] RestPosition, RestScale, SnapPosition, SnapScale;
    public readonly Quaternion[] RestRotation, SnapRotation;
    public readonly float[] Floats;
    public readonly int[] Ints;
    public readonly bool[] Bools;
}
