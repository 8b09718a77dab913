/*
 * Delivers trigger and collision events to component handlers. Trigger and Collision each take the
 * collider's own object first, then the object of its Host if that is a different one, and leave
 * the walk over the components to TriggerOn and CollisionOn. No state is kept between calls.
 */
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Physics;

/// <summary>Calls the handler interfaces on the components of a collider's object and of its body's object.</summary>
internal static class CallbackDispatch
{
    public static void Trigger(Collider self, Collider other, PhysicsEventKind kind)
    {
        if (self.IsDestroyed)
        {
            return;
        }

        var obj = self.GameObject;
        TriggerOn(obj, other, kind);
        // Read after the first round of handlers has run, so a host they changed is seen here. The
        // comparison with obj keeps a collider on the body's own object from being told twice.
        var host = self.Host?.GameObject;
        if (host != null && host != obj)
        {
            TriggerOn(host, other, kind);
        }
    }

    public static void Collision(Collider self, in CollisionInfo info)
    {
        if (self.IsDestroyed)
        {
            return;
        }

        // The collider's own notification comes first, once per call, ahead of the handlers on
        // either object.
        self.RaiseCollisionEntered(info);
        var obj = self.GameObject;
        CollisionOn(obj, info);
        var host = self.Host?.GameObject;
        if (host != null && host != obj)
        {
            CollisionOn(host, info);
        }
    }

    private static void TriggerOn(SceneObject obj, Collider other, PhysicsEventKind kind)
    {
        // An earlier handler may have destroyed this object, so the check is repeated for each
        // object.
        if (obj.IsDestroyed)
        {
            return;
        }

        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler h || !comps[i].IsActiveAndEnabled)
            {
                continue;
            }

            // The try sits inside the loop: a handler that throws is logged and the components
            // after it still get the event.
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter:
                        h.OnTriggerEnter(other);
                        break;
                    case PhysicsEventKind.TriggerStay:
                        h.OnTriggerStay(other);
                        break;
                    // Any kind other than enter and stay is delivered as an exit.
                    default:
                        h.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception(e, $"{comps[i].GetType().Name}.{kind} on '{obj.Name}'");
            }
        }
    }

    private static void CollisionOn(SceneObject obj, in CollisionInfo info)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            // Activity is tested just before each call, so a component disabled by an earlier
            // handler is skipped.
            if (comps[i] is not ICollisionHandler h || !comps[i].IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                h.OnCollisionEnter(info);
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception(e, $"{comps[i].GetType().Name}.OnCollisionEnter on '{obj.Name}'");
            }
        }
    }
}
