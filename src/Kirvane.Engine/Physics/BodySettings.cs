using Jitter2.Dynamics;

namespace Kirvane.Engine.Physics;

/// <summary>
/// The settings a library body carries between owners, read off one body and put back on another in one place, so
/// a setting cannot be read without being put back. Used to give a reused body the settings of a new one.
/// </summary>
internal readonly record struct BodySettings(
    float Friction,
    float Restitution,
    (float Linear, float Angular) Damping,
    TimeSpan DeactivationTime,
    (float Angular, float Linear) DeactivationThreshold,
    MotionAxes AllowedMotion,
    bool Gyroscopic,
    bool Ccd)
{
    public static BodySettings Of(RigidBody body) => new(
        body.Friction,
        body.Restitution,
        body.Damping,
        body.DeactivationTime,
        body.DeactivationThreshold,
        body.AllowedMotion,
        body.EnableGyroscopicForces,
        body.EnableCcd);

    public void ApplyTo(RigidBody body)
    {
        body.Friction = Friction;
        body.Restitution = Restitution;
        body.Damping = Damping;
        body.DeactivationTime = DeactivationTime;
        body.DeactivationThreshold = DeactivationThreshold;
        body.AllowedMotion = AllowedMotion;
        body.EnableGyroscopicForces = Gyroscopic;
        body.EnableCcd = Ccd;
    }
}
