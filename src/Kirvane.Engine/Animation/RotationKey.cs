using System.Numerics;

namespace Kirvane.Engine.Animation;

/// <summary>A rotation key of a bone track (local rotation of the bone).</summary>
public readonly record struct RotationKey(float Time, Quaternion Value) : ITimedKey;
