/*
 * Forwards static calls to the physics world of the active scene, looked up again through
 * ActiveWorld on each call, so a scene change takes effect at the next query with no cached
 * reference to refresh. The queries do no geometry of their own: they hand their arguments on
 * unchanged and, without a world, answer false with a default hit or a count of 0. Gravity follows
 * the same route in both directions. RemoveAllVelocity needs no world and works on the body it is
 * given.
 */
using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Physics;

/// <summary>
/// Queries against the physics world of the active scene, for code that has no world at hand. Every query
/// writes into a caller buffer and allocates nothing. Without a running engine they find nothing.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Whether queries with <see cref="QueryTriggers.UseGlobal"/> report triggers.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The world of the active scene, or null without a running engine.</summary>
    public static PhysicsWorld? ActiveWorld
    {
        get
        {
            var loop = EngineLoop.Current;
            // Of is also the call PhysicsSystem makes for each newly created scene, so both reach
            // a scene's world the same way.
            return loop == null ? null : PhysicsWorld.Of(loop.Scenes.Active);
        }
    }

    public static Vector3 Gravity
    {
        // Without a world the getter still gives a usable downward vector, so callers need no null
        // check.
        get => ActiveWorld?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set
        {
            // With no world the value is dropped, not stored: a later read returns the fallback or
            // the gravity of whichever world is active then.
            var w = ActiveWorld;
            if (w != null)
            {
                w.Gravity = value;
            }
        }
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var w = ActiveWorld;
        if (w == null)
        {
            // The out parameter must be assigned on this path too; its contents mean nothing when
            // the result is false.
            hit = default;
            return false;
        }

        return w.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>
    /// The null-conditional call yields a nullable int, and a missing world turns into 0 hits with
    /// the results array untouched.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        ActiveWorld?.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers) ?? 0;

    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        ActiveWorld?.BoxCastNonAlloc(center, halfExtents, direction, results, orientation, maxDistance, layerMask, triggers) ?? 0;

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        ActiveWorld?.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, triggers) ?? 0;

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var w = ActiveWorld;
        if (w == null)
        {
            hit = default;
            return false;
        }

        return w.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>
    /// Unlike the casts, the overlap queries default to AllLayers, so they include the layer that
    /// rays skip unless the caller passes a mask.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        ActiveWorld?.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, triggers) ?? 0;

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        ActiveWorld?.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers) ?? 0;

    /// <summary>Sets linear and angular velocity of a body to zero.</summary>
    public static void RemoveAllVelocity(Rigidbody? body)
    {
        // A null or destroyed body is accepted and ignored, so callers can pass a reference that
        // has outlived its object.
        if (body == null || body.IsDestroyed)
        {
            return;
        }

        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
