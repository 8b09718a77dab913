namespace Kirvane.Engine.Physics;

/// <summary>
/// Implemented by components that want trigger callbacks. Every active, enabled component implementing it on the
/// object of either collider of a trigger pair (and on the object of its body, if that is another object) is
/// called after the physics step: Enter once when the pair starts to overlap, Stay on each later step, Exit once
/// when it stops (also when either collider is disabled or destroyed). <paramref name="other"/> is the collider
/// of the other side.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
