/*
 * Tells the kinds of queued physics callback apart in PhysicsEvent.Kind.
 */
namespace Kirvane.Engine.Physics;

internal enum PhysicsEventKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
}
