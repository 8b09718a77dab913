using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Game.Player.Camera;

/// <summary>A point the camera moves to and looks from while it is set (the boss mini-game).</summary>
public sealed class PlayerCameraObserverPoint : Behaviour
{
    public Vector3 offsetPosition;
    public Vector3 offsetRotation;

    /// <summary>The offset taken from this object's local space to the world.</summary>
    public Vector3 FinalPosition => Transform.TransformPoint(offsetPosition);
}
