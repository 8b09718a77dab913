namespace Kirvane.Engine.Core;

/// <summary>
/// How the copy rule treats the elements of one array or list type; worked out with the field plan, so a copy
/// asks no type for its element type or constructor (each such question allocates).
/// </summary>
internal sealed class ElementPlan
{
    private ElementPlan(Type elementType, FieldPlan.FieldKind elementKind, ElementPlan? inner, Func<object, ElementPlan, Dictionary<object, object>, object>? copyList)
    {
        ElementType = elementType;
        ElementKind = elementKind;
        Inner = inner;
        CopyList = copyList;
    }

    public Type ElementType { get; }

    public FieldPlan.FieldKind ElementKind { get; }

    /// <summary>The plan of the elements' own elements when they are arrays or lists.</summary>
    public ElementPlan? Inner { get; }

    /// <summary>For a list type: makes the new list with the copied elements, typed, so no element is boxed.</summary>
    public Func<object, ElementPlan, Dictionary<object, object>, object>? CopyList { get; }

    /// <summary>The plan for a field of <paramref name="type"/> classified as <paramref name="kind"/>; null unless an array or list.</summary>
    public static ElementPlan? Of(Type type, FieldPlan.FieldKind kind)
    {
        switch (kind)
        {
            case FieldPlan.FieldKind.Array:
            {
                var et = type.GetElementType()!;
                var ek = FieldPlan.Classify(et);
                return new ElementPlan(et, ek, Of(et, ek), null);
            }

            case FieldPlan.FieldKind.List:
            {
                var et = type.GetGenericArguments()[0];
                var ek = FieldPlan.Classify(et);
                var method = typeof(ElementPlan).GetMethod(ek == FieldPlan.FieldKind.Value ? nameof(CopyValueList) : nameof(CopyReferenceList), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                    .MakeGenericMethod(et);
                var copy = method.CreateDelegate<Func<object, ElementPlan, Dictionary<object, object>, object>>();
                return new ElementPlan(et, ek, Of(et, ek), copy);
            }

            default:
                return null;
        }
    }

    // A list's own copy constructor sizes the copy to the count and copies the elements in one go.
    private static object CopyValueList<T>(object source, ElementPlan plan, Dictionary<object, object> map) => new List<T>((List<T>)source);

    private static object CopyReferenceList<T>(object source, ElementPlan plan, Dictionary<object, object> map)
        where T : class
    {
        var list = (List<T>)source;
        var copy = new List<T>(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            copy.Add((T?)ObjectCopier.CopyValue(list[i], plan.ElementKind, plan.Inner, map)!);
        }

        return copy;
    }
}
