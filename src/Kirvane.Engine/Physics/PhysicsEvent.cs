namespace Kirvane.Engine.Physics;

/// <summary>A callback found during a step, delivered once the step's bookkeeping is done.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public Collider A;
    public Collider B;
    public System.Numerics.Vector3 Point;
    public System.Numerics.Vector3 Normal;
    public System.Numerics.Vector3 RelativeVelocity;
}
