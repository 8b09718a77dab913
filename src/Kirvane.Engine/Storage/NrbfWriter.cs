/*
 * Flattens an object graph into a sequence of tagged records. Write borrows the thread's spare
 * GraphWriter, on which Begin, WriteGraph and End must run in that order. WriteGraph emits the
 * header and the root, then drains a queue: WriteNested writes nulls, value types and newly met
 * strings in place, but for other objects writes only a reference and queues the body. Object ids,
 * library ids and class headers are remembered for one graph, so repeats shrink to references,
 * while the per-type plans are shared between threads.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Serialization;

namespace Kirvane.Engine.Storage;

/// <summary>
/// Writes an object graph in the published binary object-graph format (MS-NRBF): header, libraries, classes with
/// their member names and types, nested objects and arrays as further records, end marker. Only types marked
/// serializable are written. Reading goes through <see cref="NrbfReader"/>, which never creates types named by a
/// stream.
/// </summary>
public static class NrbfWriter
{
    /// <summary>The graph of <paramref name="root"/> as bytes, its types named as <paramref name="names"/> lists them.</summary>
    public static byte[] Serialize(object root, NrbfNameTable? names = null)
    {
        using var ms = new MemoryStream(256);
        Write(ms, root, names);
        return ms.ToArray();
    }

    /// <summary>True when <paramref name="t"/> may be stored (marked serializable, or an enumeration).</summary>
    public static bool CanStore(Type t)
    {
#pragma warning disable SYSLIB0050 // the marker decides which types may be stored
        return (t.Attributes & TypeAttributes.Serializable) != 0 || t.IsEnum;
#pragma warning restore SYSLIB0050
    }

    // Records are saved during play: each thread keeps one graph writer whose tables are emptied after every graph,
    // and each type's member plan is worked out once.
    [ThreadStatic]
    private static GraphWriter? t_spare;

    /// <summary>
    /// Shared by threads and kept between graphs, so a plan may hold only what follows from the
    /// type itself; names from an NrbfNameTable can differ per call and are looked up at write
    /// time.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ClassPlan> Plans = new();

    /// <summary>Writes the graph of <paramref name="root"/> to <paramref name="stream"/>, its types named as <paramref name="names"/> lists them.</summary>
    public static void Write(Stream stream, object root, NrbfNameTable? names = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(root);
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        Write(w, root, names);
    }

    /// <summary>Writes the graph of <paramref name="root"/> through <paramref name="writer"/> (one the caller keeps and reuses).</summary>
    public static void Write(BinaryWriter writer, object root, NrbfNameTable? names = null)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(root);
        var graph = t_spare ?? new GraphWriter();
        t_spare = null; // a graph written from inside another (a field getter saving) gets its own writer
        try
        {
            graph.Begin(writer, names ?? NrbfNameTable.Empty);
            graph.WriteGraph(root);
        }
        finally
        {
            // Runs after a failure too, so ids from a half-written graph cannot leak into the next
            // one; bytes already sent to the writer stay there.
            graph.End();
            t_spare = graph;
        }
    }

    /// <summary>What a class record of one type holds: its stored fields, their names and member types.</summary>
    private sealed class ClassPlan(FieldInfo[] fields, string[] names, (byte, object?)[] infos)
    {
        public FieldInfo[] Fields { get; } = fields;

        public string[] Names { get; } = names;

        /// <summary>
        /// Pairs a member type code with its detail: a boxed byte primitive code for TypePrimitive
        /// and TypePrimitiveArray, a Type for TypeSystemClass and TypeClass, null for the rest.
        /// Index i matches Names, and also Fields except for an enum, whose Fields is empty.
        /// </summary>
        public (byte, object?)[] Infos { get; } = infos;

        public Type? Underlying { get; init; }
    }

    private sealed class GraphWriter
    {
        private BinaryWriter w = null!;
        private NrbfNameTable table = NrbfNameTable.Empty;

        private const byte RecordSerializedStreamHeader = 0;
        private const byte RecordClassWithId = 1;
        private const byte RecordSystemClassWithMembersAndTypes = 4;
        private const byte RecordClassWithMembersAndTypes = 5;
        private const byte RecordBinaryObjectString = 6;
        private const byte RecordBinaryArray = 7;
        private const byte RecordMemberPrimitiveTyped = 8;
        private const byte RecordMemberReference = 9;
        private const byte RecordObjectNull = 10;
        private const byte RecordMessageEnd = 11;
        private const byte RecordBinaryLibrary = 12;
        private const byte RecordArraySinglePrimitive = 15;
        private const byte RecordArraySingleObject = 16;
        private const byte RecordArraySingleString = 17;

        /// <summary>
        /// Member type codes, a number space apart from the record tags: 1 here means a string
        /// member, there a class record that reuses an earlier header.
        /// </summary>
        private const byte TypePrimitive = 0;
        private const byte TypeString = 1;
        private const byte TypeObject = 2;
        private const byte TypeSystemClass = 3;
        private const byte TypeClass = 4;
        private const byte TypeObjectArray = 5;
        private const byte TypeStringArray = 6;
        private const byte TypePrimitiveArray = 7;

        /// <summary>
        /// Keyed by instance, not by Equals: two equal but separate objects keep separate ids,
        /// while one object reached twice has one id, which is also what lets cycles end.
        /// </summary>
        private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
        private readonly Queue<(object Obj, int Id)> _pending = new();
        private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
        /// <summary>
        /// Maps a type to the id of the first record that carried its full header; later records of
        /// the type point to that id.
        /// </summary>
        private readonly Dictionary<Type, int> _metadata = new();
        /// <summary>
        /// One counter serves objects, libraries and inline structs (which take the negated
        /// number), so no two of them share an id within a graph.
        /// </summary>
        private int _nextId = 1;

        public void Begin(BinaryWriter writer, NrbfNameTable names)
        {
            w = writer;
            table = names;
            _nextId = 1;
        }

        public void End()
        {
            // The writer outlives the call in t_spare, so dropping these references keeps the
            // saved graph and its stream from staying in memory with it.
            w = null!;
            table = NrbfNameTable.Empty;
            _ids.Clear();
            _pending.Clear();
            _libraries.Clear();
            _metadata.Clear();
        }

        public void WriteGraph(object root)
        {
            w.Write(RecordSerializedStreamHeader);
            w.Write(1); // root id
            w.Write(-1); // header id
            w.Write(1); // major version
            w.Write(0); // minor version

            // Must be the first id taken: the header has just announced 1 as the root id.
            var rootId = _nextId++;
            if (!root.GetType().IsValueType)
            {
                _ids[root] = rootId;
            }

            WriteRecord(root, rootId, isRoot: true);
            // Bodies may queue more objects while the queue drains. It still ends, as an object is
            // queued only when it first gets an id: for A and B pointing at each other, A's body
            // queues B, and B's body finds A in _ids and writes just a reference.
            while (_pending.Count > 0)
            {
                var (obj, id) = _pending.Dequeue();
                WriteRecord(obj, id, isRoot: false);
            }

            w.Write(RecordMessageEnd);
        }

        private void WriteRecord(object obj, int id, bool isRoot)
        {
            var type = obj.GetType();
            if (obj is string s)
            {
                w.Write(RecordBinaryObjectString);
                w.Write(id);
                w.Write(s);
                return;
            }

            if (type.IsArray)
            {
                WriteArray((Array)obj, id);
                return;
            }

            var code = NrbfPrimitive.CodeOf(type);
            if (code != 0)
            {
                if (!isRoot)
                {
                    throw new SerializationException("a boxed primitive is written inline, never as a referenced record");
                }

                // A boxed primitive at the root is written as its system class with one member.
                WriteClassHeader(type, id, new[] { "m_value" }, new[] { (TypePrimitive, (object?)code) });
                NrbfPrimitive.Write(w, code, obj);
                return;
            }

            WriteClass(obj, type, id);
        }

        private void WriteClass(object obj, Type type, int id)
        {
            // Checks the runtime type, so a value held in an object-typed field can fail here when
            // earlier records are already in the stream.
            EnsureSerializable(type);
            var plan = PlanOf(type);
            if (type.IsEnum)
            {
                var underlying = plan.Underlying!;
                WriteClassHeader(type, id, plan.Names, plan.Infos);
                // The boxed enum becomes a boxed integer of the type the header declares:
                // StoredValueKind.Text turns into the byte 3 under the member name value__.
                NrbfPrimitive.Write(w, (byte)plan.Infos[0].Item2!, Convert.ChangeType(obj, underlying, System.Globalization.CultureInfo.InvariantCulture));
                return;
            }

            var fields = plan.Fields;
            var infos = plan.Infos;
            WriteClassHeader(type, id, plan.Names, infos);
            for (var i = 0; i < fields.Length; i++)
            {
                var value = fields[i].GetValue(obj);
                // The declared field type decides, as the header does for a reader: an int field
                // is written as its bare value, while an int held in an object field goes through
                // WriteNested and gets a record tag and type code first.
                if (infos[i].Item1 == TypePrimitive)
                {
                    NrbfPrimitive.Write(w, (byte)infos[i].Item2!, value!);
                }
                else
                {
                    WriteNested(value);
                }
            }
        }

        private void WriteClassHeader(Type type, int id, string[] names, (byte, object?)[] infos)
        {
            // From the second record of a type on, its names and member types are not repeated:
            // the tag, the record's own id and the id from _metadata are enough.
            if (_metadata.TryGetValue(type, out var metadataId))
            {
                w.Write(RecordClassWithId);
                w.Write(id);
                w.Write(metadataId);
                return;
            }

            // Libraries come before the record that refers to them.
            var isCore = NrbfTypeNames.IsCoreType(type);
            var libraryId = isCore ? 0 : EnsureLibrary(type);
            for (var i = 0; i < infos.Length; i++)
            {
                if (infos[i].Item1 == TypeClass)
                {
                    EnsureLibrary((Type)infos[i].Item2!);
                }
            }

            _metadata[type] = id;
            w.Write(isCore ? RecordSystemClassWithMembersAndTypes : RecordClassWithMembersAndTypes);
            w.Write(id);
            w.Write(table.TypeName(type));
            w.Write(names.Length);
            foreach (var n in names)
            {
                w.Write(n);
            }

            foreach (var (binaryType, _) in infos)
            {
                w.Write(binaryType);
            }

            // Details follow in a second pass, after the type codes of the whole class. For
            // members int, string and a non-core class the codes are 0, 1, 4; then come int's
            // primitive code and the class's name and library id, with nothing for the string.
            foreach (var (binaryType, extra) in infos)
            {
                WriteAdditionalInfo(binaryType, extra);
            }

            if (!isCore)
            {
                w.Write(libraryId);
            }
        }

        private void WriteAdditionalInfo(byte binaryType, object? extra)
        {
            switch (binaryType)
            {
                case TypePrimitive:
                case TypePrimitiveArray:
                    w.Write((byte)extra!);
                    break;
                case TypeSystemClass:
                    w.Write(table.TypeName((Type)extra!));
                    break;
                case TypeClass:
                    var t = (Type)extra!;
                    w.Write(table.TypeName(t));
                    w.Write(_libraries[table.LibraryName(t)]);
                    break;
            }
        }

        /// <summary>
        /// Two threads may both build a plan for a new type; GetOrAdd keeps one and gives it to
        /// both, and the plans are interchangeable.
        /// </summary>
        private static ClassPlan PlanOf(Type type) => Plans.TryGetValue(type, out var plan) ? plan : Plans.GetOrAdd(type, MakePlan(type));

        private static ClassPlan MakePlan(Type type)
        {
            if (type.IsEnum)
            {
                var underlying = Enum.GetUnderlyingType(type);
                return new ClassPlan([], ["value__"], [(TypePrimitive, NrbfPrimitive.CodeOf(underlying))]) { Underlying = underlying };
            }

            var fields = NrbfTypeNames.SerializableFields(type);
            var names = new string[fields.Length];
            var infos = new (byte, object?)[fields.Length];
            for (var i = 0; i < fields.Length; i++)
            {
                names[i] = fields[i].Name;
                infos[i] = MemberTypeInfo(fields[i].FieldType);
            }

            return new ClassPlan(fields, names, infos);
        }

        private static (byte, object?) MemberTypeInfo(Type t)
        {
            var code = NrbfPrimitive.CodeOf(t);
            if (code != 0)
            {
                return (TypePrimitive, code);
            }

            if (t == typeof(string))
            {
                return (TypeString, null);
            }

            if (t == typeof(object))
            {
                return (TypeObject, null);
            }

            // Only one-dimensional arrays of object, string or a primitive have a short code.
            // Others, such as int[][], fall through and are described by their type name, as a
            // class member would be.
            if (t.IsArray && t.GetArrayRank() == 1)
            {
                var e = t.GetElementType()!;
                if (e == typeof(object))
                {
                    return (TypeObjectArray, null);
                }

                if (e == typeof(string))
                {
                    return (TypeStringArray, null);
                }

                var ecode = NrbfPrimitive.CodeOf(e);
                if (ecode != 0)
                {
                    return (TypePrimitiveArray, ecode);
                }
            }

            return NrbfTypeNames.IsCoreType(t) ? (TypeSystemClass, t) : (TypeClass, t);
        }

        private void WriteNested(object? value)
        {
            if (value == null)
            {
                w.Write(RecordObjectNull);
                return;
            }

            var type = value.GetType();
            if (type.IsValueType)
            {
                var code = NrbfPrimitive.CodeOf(type);
                if (code != 0)
                {
                    w.Write(RecordMemberPrimitiveTyped);
                    w.Write(code);
                    NrbfPrimitive.Write(w, code, value);
                    return;
                }

                // Structs and enums are written inline where they are held, under a negative id: nothing can refer
                // to them, and that is how the standard writer of the format marks such records.
                WriteClass(value, type, -_nextId++);
                return;
            }

            // A hit means the object has an id, not that its body is written; it may still be
            // queued, so references can point forward.
            if (_ids.TryGetValue(value, out var known))
            {
                w.Write(RecordMemberReference);
                w.Write(known);
                return;
            }

            var id = _nextId++;
            _ids[value] = id;
            if (value is string s)
            {
                w.Write(RecordBinaryObjectString);
                w.Write(id);
                w.Write(s);
                return;
            }

            // Queuing instead of recursing keeps the stack flat for long chains such as linked
            // lists.
            _pending.Enqueue((value, id));
            w.Write(RecordMemberReference);
            w.Write(id);
        }

        private void WriteArray(Array array, int id)
        {
            var type = array.GetType();
            if (type.GetArrayRank() != 1)
            {
                throw new SerializationException($"{type} has more than one dimension; only single-dimension arrays are stored");
            }

            var e = type.GetElementType()!;
            var ecode = NrbfPrimitive.CodeOf(e);
            if (ecode != 0)
            {
                w.Write(RecordArraySinglePrimitive);
                w.Write(id);
                w.Write(array.Length);
                w.Write(ecode);
                for (var i = 0; i < array.Length; i++)
                {
                    NrbfPrimitive.Write(w, ecode, array.GetValue(i)!);
                }

                return;
            }

            if (e == typeof(object) || e == typeof(string))
            {
                w.Write(e == typeof(object) ? RecordArraySingleObject : RecordArraySingleString);
                w.Write(id);
                w.Write(array.Length);
            }
            else
            {
                // Checks the declared element type, so an empty array or one of nulls is refused
                // as well when its type may not be stored.
                EnsureSerializable(e);
                var (binaryType, extra) = MemberTypeInfo(e);
                // The library record has to be out before the array's tag, because the fields that
                // follow that tag must not be split by another record.
                if (binaryType == TypeClass)
                {
                    EnsureLibrary(e);
                }

                w.Write(RecordBinaryArray);
                w.Write(id);
                w.Write((byte)0); // single
                w.Write(1); // rank
                w.Write(array.Length);
                w.Write(binaryType);
                WriteAdditionalInfo(binaryType, extra);
            }

            // Each element is a record of its own: object[] { null, 5 } gives the null tag 10,
            // then tag 8, the type code of int and the value 5.
            for (var i = 0; i < array.Length; i++)
            {
                WriteNested(array.GetValue(i));
            }
        }

        /// <summary>
        /// Writes a library record when the name is new to this graph, so it must be called before
        /// the tag of the record that needs the id, not in the middle of that record's header.
        /// Types the table maps to one name share an id.
        /// </summary>
        private int EnsureLibrary(Type t)
        {
            var name = table.LibraryName(t);
            if (_libraries.TryGetValue(name, out var id))
            {
                return id;
            }

            id = _nextId++;
            _libraries[name] = id;
            w.Write(RecordBinaryLibrary);
            w.Write(id);
            w.Write(name);
            return id;
        }

        private static void EnsureSerializable(Type t)
        {
            if (!CanStore(t))
            {
                throw new SerializationException($"Type '{t.FullName}' in Assembly '{t.Assembly.FullName}' is not marked as serializable.");
            }
        }
    }
}
