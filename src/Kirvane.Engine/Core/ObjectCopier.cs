using System.Numerics;

namespace Kirvane.Engine.Core;

/// <summary>
/// The one copy rule for instantiating templates and live objects: new component instances (constructors and
/// field initialisers run), then every authored field (public or [Authored]) is copied. References into the
/// copied tree point at the copies; references outside it are shared; events and delegates are never copied;
/// arrays and lists get new instances with their elements treated the same way; [Serializable] plain classes
/// are copied deeply.
/// </summary>
internal static class ObjectCopier
{
    // The maps of one copy, kept for the next (per thread; a copy started from inside a copy gets its own).
    [ThreadStatic]
    private static Scratch? _spare;

    private sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Source, Component Copy)> Pairs = new();
        public readonly List<(SceneObject Source, SceneObject Copy)> Objects = new();

        public void Clear()
        {
            Map.Clear();
            Pairs.Clear();
            Objects.Clear();
        }
    }

    public static SceneObject Copy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool asTemplate)
        => Copy(original, parent, position, rotation, asTemplate, null, out _);

    /// <summary>Copies <paramref name="original"/>; <paramref name="copyOf"/> is the copy of <paramref name="lookup"/> (null when it was not in the tree).</summary>
    public static SceneObject Copy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool asTemplate, object? lookup, out object? copyOf)
    {
        // Copying a character every cut would otherwise grow a fresh map and lists sized by its whole tree.
        var scratch = _spare ?? new Scratch();
        _spare = null;
        var map = scratch.Map;
        var pairs = scratch.Pairs;
        var objects = scratch.Objects;
        var root = CopyTree(original, map, pairs, objects, asTemplate);

        foreach (var (src, dst) in pairs)
        {
            CopyFields(src, dst, map);
        }

        copyOf = lookup != null && map.TryGetValue(lookup, out var found) ? found : null;

        var t = root.Transform;
        if (parent != null)
        {
            t.SetParent(parent, worldPositionStays: false);
        }

        if (position.HasValue)
        {
            t.Position = position.Value;
        }

        if (rotation.HasValue)
        {
            t.Rotation = rotation.Value;
        }

        foreach (var (src, dst) in objects)
        {
            dst.SetActiveSelfSilently(src.ActiveSelf);
        }

        // Hooks run below may copy objects themselves: the scratch is free before they start.
        scratch.Clear();
        _spare = scratch;

        Lifecycle.RecomputeFlags(root);
        if (!asTemplate && Lifecycle.IsLive(root))
        {
            Lifecycle.InitializeTree(root);
        }

        return root;
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> pairs, List<(SceneObject, SceneObject)> objects, bool asTemplate)
    {
        // Lists made to size: the copies of a character's tree would otherwise grow each list a step at a time.
        var components = 1;
        foreach (var c in src.ComponentList)
        {
            if (c is not Transform && !c.IsDestroyed)
            {
                components++;
            }
        }

        var children = 0;
        foreach (var child in src.Transform.Children)
        {
            if (!child.GameObject.IsDestroyed)
            {
                children++;
            }
        }

        var dst = SceneObject.CreateSized(src.Name, asTemplate, components, children);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        map[src] = dst;
        objects.Add((src, dst));
        map[src.Transform] = dst.Transform;
        var st = src.Transform;
        dst.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        dst.Transform.LocalScale = st.LocalScale;

        // Deactivate first so no hook runs before every field is in place.
        dst.SetActive(false);
        foreach (var c in src.ComponentList)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            dst.AttachComponent(copy, runHooks: false);

            // After attaching: the enabled flag of a component that is not on an object yet cannot be set.
            if (c is Behaviour sb && copy is Behaviour db)
            {
                db.Enabled = sb.Enabled;
            }
            map[c] = copy;
            pairs.Add((c, copy));
        }

        foreach (var child in st.Children)
        {
            if (child.GameObject.IsDestroyed)
            {
                continue;
            }

            var cc = CopyTree(child.GameObject, map, pairs, objects, asTemplate);
            cc.Transform.SetParent(dst.Transform, worldPositionStays: false);
            cc.Transform.SetLocalPositionAndRotation(child.LocalPosition, child.LocalRotation);
            cc.Transform.LocalScale = child.LocalScale;
        }

        return dst;
    }

    internal static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        var plan = FieldPlan.For(src.GetType());
        if (plan.CopyValues is { } copyValues)
        {
            copyValues(src, dst);
        }
        else
        {
            foreach (var f in plan.ValueFields)
            {
                f.SetValue(dst, f.GetValue(src));
            }
        }

        foreach (var (f, kind, elements) in plan.ReferenceFields)
        {
            var v = f.GetValue(src);
            f.SetValue(dst, CopyValue(v, kind, elements, map));
        }
    }

    internal static object? CopyValue(object? v, FieldPlan.FieldKind kind, ElementPlan? elements, Dictionary<object, object> map)
    {
        if (v == null)
        {
            return null;
        }

        switch (kind)
        {
            case FieldPlan.FieldKind.Value:
                return v;
            case FieldPlan.FieldKind.Reference:
                // A field typed as object or an interface may still hold a scene reference.
                return v is SceneObject or Component ? Remap(v, map) : v;
            case FieldPlan.FieldKind.Remappable:
                return Remap(v, map);
            case FieldPlan.FieldKind.Array:
            {
                var arr = (Array)v;
                var copy = Array.CreateInstance(elements!.ElementType, arr.Length);
                if (elements.ElementKind == FieldPlan.FieldKind.Value)
                {
                    Array.Copy(arr, copy, arr.Length);
                }
                else if (arr is object[] from && copy is object[] to)
                {
                    // Arrays of references (bones, materials, bodies) without the indexing of Array.GetValue.
                    for (var i = 0; i < from.Length; i++)
                    {
                        to[i] = CopyValue(from[i], elements.ElementKind, elements.Inner, map)!;
                    }
                }
                else
                {
                    for (var i = 0; i < arr.Length; i++)
                    {
                        copy.SetValue(CopyValue(arr.GetValue(i), elements.ElementKind, elements.Inner, map), i);
                    }
                }

                return copy;
            }

            case FieldPlan.FieldKind.List:
                return elements!.CopyList!(v, elements, map);

            case FieldPlan.FieldKind.DeepCopy:
            {
                if (map.TryGetValue(v, out var already))
                {
                    return already;
                }

                var actual = v.GetType();
                var copy = Activator.CreateInstance(actual)!;
                map[v] = copy;
                CopyFields(v, copy, map);
                return copy;
            }

            default:
                return null;
        }
    }

    private static object Remap(object v, Dictionary<object, object> map) => map.TryGetValue(v, out var copy) ? copy : v;
}
