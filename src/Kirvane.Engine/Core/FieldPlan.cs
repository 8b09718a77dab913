using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

namespace Kirvane.Engine.Core;

/// <summary>How the copy rule treats the authored fields of one type; computed once per type.</summary>
internal sealed class FieldPlan
{
    private static readonly Dictionary<Type, FieldPlan> Cache = new();

    private FieldPlan(Type type)
    {
        var fields = new List<(FieldInfo, FieldKind)>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.IsPublic && f.GetCustomAttribute<AuthoredAttribute>() == null)
                {
                    continue;
                }

                var authored = f.IsPublic || f.GetCustomAttribute<AuthoredAttribute>() != null;
                if (!authored || f.GetCustomAttribute<NotCopiedAttribute>() != null || f.IsLiteral)
                {
                    continue;
                }

                var kind = Classify(f.FieldType);
                if (kind == FieldKind.Skip)
                {
                    continue;
                }

                fields.Add((f, kind));
            }
        }

        Fields = fields.ToArray();
        var values = new List<FieldInfo>();
        var others = new List<(FieldInfo, FieldKind, ElementPlan?)>();
        foreach (var (f, kind) in Fields)
        {
            if (kind == FieldKind.Value)
            {
                values.Add(f);
            }
            else
            {
                others.Add((f, kind, ElementPlan.Of(f.FieldType, kind)));
            }
        }

        ValueFields = values.ToArray();
        ReferenceFields = others.ToArray();
        CopyValues = values.Count == 0 ? null : EmitValueCopy(type, values);
    }

    /// <summary>
    /// Copies every value field (numbers, vectors, strings, enums) from the first object to the second without
    /// boxing them, as reflection's get and set would: a copied character has hundreds of such fields.
    /// </summary>
    public Action<object, object>? CopyValues { get; }

    /// <summary>The fields copied by <see cref="CopyValues"/>.</summary>
    public FieldInfo[] ValueFields { get; }

    /// <summary>
    /// The fields that need the copy rule one by one (references, arrays, lists, deep copies), with how the
    /// elements of an array or list field are copied.
    /// </summary>
    public (FieldInfo Field, FieldKind Kind, ElementPlan? Elements)[] ReferenceFields { get; }

    private static Action<object, object>? EmitValueCopy(Type type, List<FieldInfo> fields)
    {
        if (type.IsValueType)
        {
            return null;
        }

        try
        {
            var dm = new DynamicMethod("CopyValues_" + type.Name, typeof(void), [typeof(object), typeof(object)], typeof(FieldPlan).Module, skipVisibility: true);
            var il = dm.GetILGenerator();
            foreach (var f in fields)
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }

            il.Emit(OpCodes.Ret);
            return dm.CreateDelegate<Action<object, object>>();
        }
        catch (Exception e) when (e is PlatformNotSupportedException or NotSupportedException or InvalidProgramException)
        {
            // No code generation here: the copier falls back to reflection for these fields.
            return null;
        }
    }

    internal enum FieldKind
    {
        Skip,
        Value,
        Reference,
        Remappable,
        Array,
        List,
        DeepCopy,
    }

    public (FieldInfo Field, FieldKind Kind)[] Fields { get; }

    public static FieldPlan For(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var plan))
            {
                plan = new FieldPlan(type);
                Cache[type] = plan;
            }

            return plan;
        }
    }

    internal static FieldKind Classify(Type t)
    {
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            return FieldKind.Skip; // events and callbacks are never copied
        }

        if (t.IsValueType || t == typeof(string))
        {
            return FieldKind.Value;
        }

        if (IsRemappable(t))
        {
            return FieldKind.Remappable;
        }

        if (t.IsArray)
        {
            return FieldKind.Array;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return FieldKind.List;
        }

#pragma warning disable SYSLIB0050 // only reading the [Serializable] marker, no formatter involved
        var serializable = (t.Attributes & TypeAttributes.Serializable) != 0;
#pragma warning restore SYSLIB0050
        if (serializable && t != typeof(object) && !t.IsAbstract && !t.IsInterface && !typeof(IEnumerable).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
        {
            return FieldKind.DeepCopy;
        }

        return FieldKind.Reference;
    }

    internal static bool IsRemappable(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)
        || t.IsAssignableFrom(typeof(SceneObject)) && t != typeof(object);
}
