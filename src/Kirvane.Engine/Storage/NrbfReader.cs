using System.Collections;
using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Kirvane.Engine.Storage;

/// <summary>
/// Reads a graph written in the binary object-graph format back into a type the caller names. The stream is
/// decoded with System.Formats.Nrbf; every record must carry the name of the expected type, and only the
/// expected types are created (never a type named by the stream). Malformed data, a shape the expected type does
/// not have, or a graph larger than the limits raise <see cref="SerializationException"/>, and nothing else.
/// </summary>
public static class NrbfReader
{
    private const int MaxDepth = 32;

    /// <summary>Most elements one stored array may hold; saved records hold a few dozen at most.</summary>
    public const int MaxArrayLength = 1 << 16;

    /// <summary>Most values one stored graph may convert (a bound on graphs that share records many times over).</summary>
    public const int MaxValues = 1 << 18;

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
        catch (Exception e)
        {
            // Whatever a damaged or hostile stream makes the decoder or the conversion throw is a refusal of the
            // data, never a failure of the caller.
            throw new SerializationException($"stored data is not a readable {expected.FullName}: {e.Message}", e);
        }
    }

    private sealed class GraphReader(NrbfNameTable table)
    {
        private int _values;

        public object? Convert(object? value, Type target, int depth)
        {
            if (depth > MaxDepth)
            {
                throw new SerializationException("stored graph is nested too deeply");
            }

            if (++_values > MaxValues)
            {
                throw new SerializationException($"stored graph holds more than {MaxValues} values");
            }

            switch (value)
            {
                case null:
                    // Stored records never hold null references (every field starts with a value and is written
                    // so); a null in place of an array, list or nested record is damage the game would trip over.
                    if (target != typeof(string))
                    {
                        throw new SerializationException($"a null where a {table.TypeName(target)} is expected");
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

        private static object ConvertPrimitive(object? value, Type target)
        {
            if (value == null || value is SerializationRecord)
            {
                throw new SerializationException($"{(value == null ? "a null" : "a record")} where a {target.Name} value is expected");
            }

            if (target.IsEnum)
            {
                if (NrbfPrimitive.CodeOf(value.GetType()) == 0 || value.GetType() != Enum.GetUnderlyingType(target))
                {
                    throw new SerializationException($"a {value.GetType().Name} where a {target.Name} is expected");
                }

                var e = Enum.ToObject(target, value);
                if (!Enum.IsDefined(target, e))
                {
                    throw new SerializationException($"{value} is not a {target.Name}");
                }

                return e;
            }

            if (value.GetType() != target && target != typeof(object))
            {
                throw new SerializationException($"a {value.GetType().Name} where a {target.Name} is expected");
            }

            if (target == typeof(object) && NrbfPrimitive.CodeOf(value.GetType()) == 0 && value is not string)
            {
                throw new SerializationException($"a {value.GetType().Name} where a plain value is expected");
            }

            return value;
        }

        private object? ConvertClass(ClassRecord record, Type target, int depth)
        {
            if (target.IsEnum)
            {
                RequireName(record, target);
                return ConvertPrimitive(record.HasMember("value__") ? record.GetRawValue("value__") : null, target);
            }

            if (NrbfPrimitive.CodeOf(target) != 0)
            {
                // A boxed primitive (the root of a plain-value record, or a member stored as an object).
                if (!record.HasMember("m_value"))
                {
                    throw new SerializationException($"a {record.TypeName.FullName} record where a {target.Name} is expected");
                }

                return ConvertPrimitive(record.GetRawValue("m_value"), target);
            }

            if (target.IsArray || target.IsAbstract || target.IsInterface || target.IsPointer || target == typeof(object) || target == typeof(string)
                || NrbfTypeNames.IsCoreType(target) && !(target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>)))
            {
                // Only our own record classes (and lists) are built from class records; anything else named so is a forgery.
                throw new SerializationException($"a class record where a {table.TypeName(target)} is expected");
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

            if (record.Lengths[0] > MaxArrayLength)
            {
                throw new SerializationException($"stored array of {record.Lengths[0]} elements is longer than {MaxArrayLength}");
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
