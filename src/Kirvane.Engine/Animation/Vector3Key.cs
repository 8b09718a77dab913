using System.Numerics;

namespace Kirvane.Engine.Animation;

/// <summary>A position or scale key of a bone track.</summary>
public readonly record struct Vector3Key(float Time, Vector3 Value) : ITimedKey;
