using System.Diagnostics;
using System.Numerics;

namespace Kirvane.Engine.Physics;

// Queries against this world; the work is done by QueryEngine.
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest hit along a ray (origins inside a collider do not hit it).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        CheckQuery(nameof(Raycast));
        return _queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/>; returns the count.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        CheckQuery(nameof(RaycastNonAlloc));
        Debug.Assert(results != null, "PhysicsWorld.RaycastNonAlloc with a null results buffer finds nothing: allocate the array once and reuse it every call");
        return _queries.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);
    }

    /// <summary>
    /// Sweeps an oriented box and reports every collider it touches, nearest first, those overlapping at the start
    /// with distance 0; when there are more than the buffer holds, the nearest are kept.
    /// </summary>
    public int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        CheckQuery(nameof(BoxCastNonAlloc));
        Debug.Assert(results != null, "PhysicsWorld.BoxCastNonAlloc with a null results buffer finds nothing: allocate the array once and reuse it every call");
        return _queries.BoxCastAll(center, halfExtents, direction, results, orientation, maxDistance, layerMask, triggers);
    }

    /// <summary>Sweeps a sphere; like <see cref="BoxCastNonAlloc"/>.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        CheckQuery(nameof(SphereCastNonAlloc));
        Debug.Assert(results != null, "PhysicsWorld.SphereCastNonAlloc with a null results buffer finds nothing: allocate the array once and reuse it every call");
        return _queries.SphereCastAll(origin, radius, direction, results, maxDistance, layerMask, triggers);
    }

    /// <summary>The first collider a sphere sweep touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        CheckQuery(nameof(SphereCast));
        return _queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);
    }

    /// <summary>Colliders overlapping an oriented box; returns the count written.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = Physics.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        CheckQuery(nameof(OverlapBoxNonAlloc));
        Debug.Assert(results != null, "PhysicsWorld.OverlapBoxNonAlloc with a null results buffer finds nothing: allocate the array once and reuse it every call");
        return _queries.OverlapBox(center, halfExtents, results, orientation, layerMask, triggers);
    }

    /// <summary>Colliders overlapping a sphere; returns the count written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        CheckQuery(nameof(OverlapSphereNonAlloc));
        Debug.Assert(results != null, "PhysicsWorld.OverlapSphereNonAlloc with a null results buffer finds nothing: allocate the array once and reuse it every call");
        return _queries.OverlapSphere(center, radius, results, layerMask, triggers);
    }

    [Conditional("DEBUG")]
    private void CheckQuery(string query)
    {
        Debug.Assert(OnMainThread, $"PhysicsWorld.{query} from a worker thread: queries share this world's candidate buffer and read bodies the step moves; query on the main thread");
        Debug.Assert(!_disposed, $"PhysicsWorld.{query} on a disposed world: its scene has unloaded and the query finds nothing; use the live scene's world (Physics.ActiveWorld)");
    }
}
