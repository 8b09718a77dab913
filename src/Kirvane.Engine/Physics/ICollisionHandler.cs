namespace Kirvane.Engine.Physics;

/// <summary>
/// Implemented by components that want to know when two solid colliders start touching. Called after the physics
/// step on the components of both objects (and of their bodies' objects), each with the contact seen from its side.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(in CollisionInfo collision);
}
