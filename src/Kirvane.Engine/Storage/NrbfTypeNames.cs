using System.Reflection;

namespace Kirvane.Engine.Storage;

/// <summary>
/// Type and library names as the binary object-graph format carries them. Types of the core library are
/// written under their classic forwarding library so that readers on every runtime resolve them alike.
/// </summary>
internal static class NrbfTypeNames
{
    public const string CoreLibraryName = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public static bool IsCoreType(Type t) => t.Assembly == typeof(object).Assembly;

    public static string LibraryName(Type t) => IsCoreType(t) ? CoreLibraryName : t.Assembly.FullName ?? t.Assembly.GetName().Name!;

    /// <summary>
    /// The full type name, or the name <paramref name="names"/> lists for it; generic arguments are written
    /// assembly-qualified with their library names.
    /// </summary>
    public static string TypeName(Type t, NrbfNameTable names)
    {
        if (t.IsArray)
        {
            return TypeName(t.GetElementType()!, names) + (t.GetArrayRank() == 1 ? "[]" : "[" + new string(',', t.GetArrayRank() - 1) + "]");
        }

        if (!t.IsGenericType)
        {
            return names.TryGet(t, out var listed, out _) ? listed : t.FullName ?? t.Name;
        }

        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        var name = def.FullName!;
        var sb = new System.Text.StringBuilder(name).Append('[');
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }

            sb.Append('[').Append(TypeName(args[i], names)).Append(", ").Append(names.LibraryName(args[i])).Append(']');
        }

        return sb.Append(']').ToString();
    }

    /// <summary>The fields the format stores for a type, in declaration order (instance fields, not marked non-serialized).</summary>
    public static FieldInfo[] SerializableFields(Type t)
    {
        var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        var list = new List<FieldInfo>(fields.Length);
        foreach (var f in fields)
        {
#pragma warning disable SYSLIB0050 // the stored format is ours to write; the flag only marks fields it skips
            if ((f.Attributes & FieldAttributes.NotSerialized) == 0)
#pragma warning restore SYSLIB0050
            {
                list.Add(f);
            }
        }

        list.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return list.ToArray();
    }
}
