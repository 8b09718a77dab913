/*
 * Turns changes to objects and components (adding, activating, building, destroying) into hook
 * calls, each run through a guard that logs exceptions. Three flags on the component, AwakeCalled,
 * EnabledDelivered and IsDestroyed, decide which hooks may still run, so overlapping paths don't
 * deliver one twice in a row. Awake has to come before OnEnable, and a delivered OnEnable puts a
 * Behaviour on the current loop's lists and queues its Start. Whole trees are first collected into
 * a borrowed list and then walked in passes, since hooks may change the tree meanwhile.
 */
using System.Reflection;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Core;

/// <summary>Delivers component hooks (Awake, OnEnable, OnDisable, OnDestroy) and keeps the update lists in step.</summary>
internal static class Lifecycle
{
    private static readonly Dictionary<Type, FrameHooks> HookCache = new();

    // Component lists of the tree walks below, kept for the next walk. A stack, because hooks run inside a walk
    // may copy or destroy whole trees themselves; per thread, like the copier's maps.
    [ThreadStatic]
    private static Stack<List<Component>>? _spareLists;

    [Flags]
    internal enum FrameHooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    /// <summary>
    /// Finds which per-frame methods a type overrides by checking that the parameterless method
    /// found is not declared by Behaviour itself. A Behaviour overriding Update and LateUpdate
    /// gives 1 | 2 = 3; a type not derived from Behaviour gives None.
    /// </summary>
    internal static FrameHooks HooksOf(Type type)
    {
        // The cache is one dictionary for all threads, so both lookup and insert stay under the
        // lock.
        lock (HookCache)
        {
            if (HookCache.TryGetValue(type, out var h))
            {
                return h;
            }

            h = FrameHooks.None;
            if (typeof(Behaviour).IsAssignableFrom(type))
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                if (type.GetMethod("Update", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour))
                {
                    h |= FrameHooks.Update;
                }

                if (type.GetMethod("LateUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour))
                {
                    h |= FrameHooks.LateUpdate;
                }

                if (type.GetMethod("FixedUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour))
                {
                    h |= FrameHooks.FixedUpdate;
                }
            }

            HookCache[type] = h;
            return h;
        }
    }

    /// <summary>True when hooks run for this object now (not a template, and its scene is built).</summary>
    internal static bool IsLive(SceneObject o) => !o.IsTemplate && (o.Scene == null || o.Scene.IsLive);

    /// <summary>
    /// On an inactive or not yet live object nothing runs here; the hooks follow when
    /// RefreshActivation or InitializeTree reaches the component.
    /// </summary>
    internal static void OnComponentAdded(Component c)
    {
        var o = c.GameObject;
        if (!IsLive(o) || !o.ActiveInHierarchy)
        {
            return;
        }

        CallAwake(c);
        // Checked after Awake, which may itself have disabled or destroyed the component.
        if (c.IsEnabledSelf && !c.IsDestroyed)
        {
            DeliverEnable(c);
        }
    }

    internal static void CallAwake(Component c)
    {
        if (c.AwakeCalled || c.IsDestroyed)
        {
            return;
        }

        // Set before the call, so an Awake that leads back here does not run again. An Awake that
        // throws still counts as called and is not retried.
        c.AwakeCalled = true;
        Guard(c, "Awake", static x => x.Awake());
    }

    internal static void DeliverEnable(Component c)
    {
        // Refuses a component whose Awake has not run, so callers must call CallAwake first.
        if (c.EnabledDelivered || c.IsDestroyed || !c.AwakeCalled)
        {
            return;
        }

        c.EnabledDelivered = true;
        Guard(c, "OnEnable", static x => x.OnEnable());
        // OnEnable may have disabled or destroyed its own component. DeliverDisable has then
        // already cleared the flag, and registering now would leave a disabled behaviour on the
        // update lists.
        if (!c.EnabledDelivered || c.IsDestroyed)
        {
            return;
        }

        var loop = EngineLoop.Current;
        if (loop != null && c is Behaviour b)
        {
            loop.Register(b);
            // Start is queued once: enabling, disabling and enabling again before it runs finds
            // StartQueued set and adds no second entry.
            if (!c.StartCalled && !c.StartQueued)
            {
                c.StartQueued = true;
                loop.QueueStart(b);
            }
        }
    }

    internal static void DeliverDisable(Component c)
    {
        // A component that never received OnEnable gets no OnDisable, so the two hooks stay
        // paired.
        if (!c.EnabledDelivered)
        {
            return;
        }

        c.EnabledDelivered = false;
        if (c is Behaviour b)
        {
            EngineLoop.Current?.Unregister(b);
        }

        Guard(c, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>Recomputes activation below <paramref name="root"/> and delivers the hooks that follow from it.</summary>
    internal static void RefreshActivation(SceneObject root)
    {
        var now = root.ComputeActiveInHierarchy();
        var was = root.ActiveInHierarchy;
        // Stored before any hook runs, so hooks already read the new state.
        root.SetActiveInHierarchyFlag(now);
        if (now != was && IsLive(root))
        {
            var comps = root.ComponentList;
            if (now)
            {
                for (var i = 0; i < comps.Count; i++)
                {
                    CallAwake(comps[i]);
                    // The object's state is read again for each component, because an earlier
                    // Awake or OnEnable may have deactivated it.
                    if (comps[i].IsEnabledSelf && root.ActiveInHierarchy)
                    {
                        DeliverEnable(comps[i]);
                    }
                }
            }
            else
            {
                for (var i = 0; i < comps.Count; i++)
                {
                    DeliverDisable(comps[i]);
                }

                EngineLoop.Current?.Coroutines.StopAllOn(root);
            }
        }

        // Children are visited even when this object did not change, as each compares its own old
        // and new state.
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshActivation(children[i].GameObject);
        }
    }

    /// <summary>Recomputes activation flags below <paramref name="root"/> without delivering any hook.</summary>
    internal static void RecomputeFlags(SceneObject root)
    {
        // The parent's flag is written before its children are visited. The copier calls this
        // before InitializeTree, which reads these flags to choose the components that get hooks.
        root.SetActiveInHierarchyFlag(root.ComputeActiveInHierarchy());
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RecomputeFlags(children[i].GameObject);
        }
    }

    /// <summary>Runs Awake for a freshly built or copied tree, then OnEnable (two passes so every Awake sees the whole tree).</summary>
    internal static void InitializeTree(SceneObject root)
    {
        var list = RentList();
        try
        {
            Collect(root, list);
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.GameObject.ActiveInHierarchy)
                {
                    CallAwake(c);
                }
            }

            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.GameObject.ActiveInHierarchy && c.IsEnabledSelf)
                {
                    DeliverEnable(c);
                }
            }
        }
        finally
        {
            ReturnList(list);
        }
    }

    /// <summary>
    /// A walk started by a hook inside another walk pops a different list or creates one, so the
    /// outer walk's list is untouched.
    /// </summary>
    private static List<Component> RentList()
    {
        var spare = _spareLists;
        return spare != null && spare.TryPop(out var list) ? list : new List<Component>();
    }

    private static void ReturnList(List<Component> list)
    {
        // Cleared, so a kept list holds on to no component of a finished walk.
        list.Clear();
        (_spareLists ??= new Stack<List<Component>>()).Push(list);
    }

    /// <summary>
    /// Appends parents before children. A destroyed object is skipped together with everything
    /// below it.
    /// </summary>
    internal static void Collect(SceneObject o, List<Component> into)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        into.AddRange(o.ComponentList);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].GameObject, into);
        }
    }

    /// <summary>Destroys an object and everything below it now: OnDisable for all, then OnDestroy for all.</summary>
    internal static void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        var comps = RentList();
        try
        {
            // Must precede MarkTreeDestroyed: Collect skips destroyed objects and would return an
            // empty list afterwards.
            Collect(o, comps);
            for (var i = 0; i < comps.Count; i++)
            {
                DeliverDisable(comps[i]);
            }

            var loop = EngineLoop.Current;
            // Marks the whole tree before the first OnDestroy, so a hook that destroys an object
            // of this tree again returns at the top of DestroyNow.
            MarkTreeDestroyed(o, loop);
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                // A component that never woke, for example on an object that was never active,
                // gets no OnDestroy but is still marked destroyed.
                if (c.AwakeCalled)
                {
                    Guard(c, "OnDestroy", static x => x.OnDestroy());
                }

                c.IsDestroyed = true;
            }
        }
        finally
        {
            ReturnList(comps);
        }

        o.ComponentsVersion++;
        o.Transform.DetachFromParentSilently();
        o.Scene?.RemoveRoot(o);
    }

    private static void MarkTreeDestroyed(SceneObject o, EngineLoop? loop)
    {
        loop?.Coroutines.StopAllOn(o);
        o.IsDestroyed = true;
        o.SetActiveInHierarchyFlag(false);
        foreach (var child in o.Transform.Children)
        {
            MarkTreeDestroyed(child.GameObject, loop);
        }
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Transform)
        {
            Log.Warning($"'{c.Name}': a Transform cannot be destroyed on its own; destroy the object");
            return;
        }

        // OnDisable comes first, then the behaviour's coroutines stop, then OnDestroy runs. The
        // component leaves its object last, so both hooks still find it attached.
        DeliverDisable(c);
        if (c is Behaviour b)
        {
            EngineLoop.Current?.Coroutines.StopAll(b);
        }

        if (c.AwakeCalled)
        {
            Guard(c, "OnDestroy", static x => x.OnDestroy());
        }

        c.IsDestroyed = true;
        c.GameObject.RemoveComponentInternal(c);
    }

    /// <summary>Runs one hook, logging its exception instead of letting it end the frame.</summary>
    /// <remarks>Generic so that per-frame callers pass their own static delegate on without wrapping it.</remarks>
    internal static void Guard<T>(T c, string hook, Action<T> call)
        where T : Component
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.{hook} on '{c.Name}'");
        }
    }
}
