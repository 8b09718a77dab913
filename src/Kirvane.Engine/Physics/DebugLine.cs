using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Physics;

/// <summary>One world-space line of the physics debug view.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
