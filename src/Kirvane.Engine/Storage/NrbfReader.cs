using System.Collections;
using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Kirvane.Engine.Storage;

/// <summary>
/// Reads a graph written in the binary object-graph format back into a type the caller names. The stream is
/// decoded with System.Formats.Nrbf; every record must carry the name of the expected type, and only the
/// expected types are created (never a type named by the stream). Malformed data raises
/// <see cref="SerializationException"/>.
/// </summary>
public static class NrbfReader
{
    private const int MaxDepth = 32;

    /// <summary>
    /// The graph in <paramref name="data"/> as a <typeparamref name="T"/>, its types recognised by the names
    /// <paramref name="names"/> lists; <see cref="SerializationException"/> when it is not one.
    /// </summary>
    public static T Read<T>(byte[] data, NrbfNameTable? names = null) => (T)Read(data, typeof(T), names)!;

    /// <summary>
    /// The graph in <paramref name="data"/> as an <paramref name="expected"/>, its types recognised by the names
    /// <paramref name="names"/> lists; <see cref="SerializationException"/> when it is not one.
    /// </summary>
    public static object? Read(byte[] data, Type expected, NrbfNameTable? names = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            using var ms = new MemoryStream(data, writable: false);
            var root = NrbfDecoder.Decode(ms, new PayloadOptions(), leaveOpen: true);
            return new GraphReader(names ?? NrbfNameTable.Empty).Convert(root, expected, 0);
        }
        catch (SerializationException)
        {
            throw;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or ArgumentException or EndOfStreamException or KeyNotFoundException
                                      or InvalidOperationException or NotSupportedException or OverflowException or IOException)
        {
            throw new SerializationException($"stored data is not a readable {expected.FullName}: {e.Message}", e);
        }
    }

    private sealed class GraphReader(NrbfNameTable table)
    {
        public object? Convert(object? value, Type target, int depth)
        {
            if (depth > MaxDepth)
            {
                throw new SerializationException("stored graph is nested too deeply");
            }

            switch (value)
            {
                case null:
                    if (target.IsValueType)
                    {
                        throw new SerializationException($"a null where a {target.Name} is expected");
                    }

                    return null;
                case PrimitiveTypeRecord p:
                    return ConvertPrimitive(p.Value, target);
                case ClassRecord c:
                    return ConvertClass(c, target, depth);
                case ArrayRecord a:
                    return ConvertArray(a, target, depth);
                case SerializationRecord r:
                    throw new SerializationException($"unexpected {r.RecordType} record where a {target.Name} is expected");
                default:
                    return ConvertPrimitive(value, target);
            }
        }

        private object ConvertPrimitive(object value, Type target)
        {
            if (target.IsEnum)
            {
                return Enum.ToObject(target, value);
            }

            if (value.GetType() != target && target != typeof(object))
            {
                throw new SerializationException($"a {value.GetType().Name} where a {target.Name} is expected");
            }

            return value;
        }

        private object? ConvertClass(ClassRecord record, Type target, int depth)
        {
            if (target.IsEnum)
            {
                RequireName(record, target);
                return Enum.ToObject(target, record.GetRawValue("value__") ?? throw new SerializationException("enum without value"));
            }

            if (NrbfPrimitive.CodeOf(target) != 0 && record.HasMember("m_value"))
            {
                return ConvertPrimitive(record.GetRawValue("m_value")!, target);
            }

            if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
            {
                RequireName(record, target);
                var elementType = target.GetGenericArguments()[0];
                var size = record.GetInt32("_size");
                var items = (Array?)Convert(record.GetSerializationRecord("_items"), elementType.MakeArrayType(), depth + 1);
                var list = (IList)Activator.CreateInstance(target)!;
                if (items != null)
                {
                    if (size < 0 || size > items.Length)
                    {
                        throw new SerializationException("list size outside its item array");
                    }

                    for (var i = 0; i < size; i++)
                    {
                        list.Add(items.GetValue(i));
                    }
                }

                return list;
            }

            RequireName(record, target);
            var obj = Activator.CreateInstance(target, nonPublic: true)!;
            foreach (var f in NrbfTypeNames.SerializableFields(target))
            {
                if (!record.HasMember(f.Name))
                {
                    continue; // a member added since the record was stored keeps its default
                }

                f.SetValue(obj, Convert(record.GetRawValue(f.Name), f.FieldType, depth + 1));
            }

            return obj;
        }

        private object? ConvertArray(ArrayRecord record, Type target, int depth)
        {
            if (!target.IsArray || target.GetArrayRank() != 1 || record.Rank != 1)
            {
                throw new SerializationException($"an array where a {target.Name} is expected");
            }

            var e = target.GetElementType()!;
            if (NrbfPrimitive.CodeOf(e) != 0 || e == typeof(string))
            {
                return record.GetArray(target);
            }

            // Elements of class and struct arrays come back as records; each is checked against the element type
            // (by the name table), so the array's own stored name is not compared with the element type's code name.
            if (record is not SZArrayRecord<SerializationRecord> objects)
            {
                throw new SerializationException($"an array of {record.RecordType} where a {table.TypeName(target)} is expected");
            }

            var items = objects.GetArray();
            var result = Array.CreateInstance(e, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                result.SetValue(Convert(items.GetValue(i), e, depth + 1), i);
            }

            return result;
        }

        private void RequireName(ClassRecord record, Type target)
        {
            var matches = table.TryGet(target, out var className, out var libraryName)
                ? record.TypeName.FullName == className && record.TypeName.AssemblyName?.FullName == libraryName
                : record.TypeNameMatches(target);
            if (!matches)
            {
                throw new SerializationException($"stored record is a {record.TypeName.FullName}, not a {table.TypeName(target)}");
            }
        }
    }
}
