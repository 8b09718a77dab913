namespace Kirvane.Engine.Storage;

/// <summary>
/// The class and library names under which types are written into, and recognised in, stored graphs. Stored
/// data outlives the code: a type that moves to another namespace or library keeps the names its records were
/// first written under by being listed here. Types not listed are named as they are (core types under their
/// classic forwarding library).
/// </summary>
public sealed class NrbfNameTable
{
    private readonly Dictionary<Type, (string ClassName, string LibraryName)> _names = new();

    // Names as written, worked out once per type: a generic one is built from its arguments' names every time.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> _written = new();

    /// <summary>A table that lists nothing: every type is written under its own names.</summary>
    public static NrbfNameTable Empty { get; } = new();

    /// <summary>Lists <paramref name="type"/> under <paramref name="className"/> in <paramref name="libraryName"/>; returns this table.</summary>
    public NrbfNameTable Add(Type type, string className, string libraryName)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        if (ReferenceEquals(this, Empty))
        {
            throw new InvalidOperationException("the empty name table is shared; build a new table instead");
        }

        if (type.IsArray || type.IsGenericType || NrbfTypeNames.IsCoreType(type))
        {
            throw new ArgumentException($"only plain types of our own libraries can be renamed, not {type}", nameof(type));
        }

        if (!_names.TryAdd(type, (className, libraryName)))
        {
            throw new ArgumentException($"{type.FullName} is listed twice", nameof(type));
        }

        _written.Clear();

        return this;
    }

    /// <summary>True when <paramref name="type"/> is listed; its stored names come out.</summary>
    public bool TryGet(Type type, out string className, out string libraryName)
    {
        if (_names.TryGetValue(type, out var n))
        {
            (className, libraryName) = n;
            return true;
        }

        className = libraryName = string.Empty;
        return false;
    }

    /// <summary>Every listed type.</summary>
    public IReadOnlyCollection<Type> Types => _names.Keys;

    /// <summary>The class name written for <paramref name="t"/>; generic arguments and array elements follow the table too.</summary>
    public string TypeName(Type t) => _written.TryGetValue(t, out var name) ? name : _written.GetOrAdd(t, NrbfTypeNames.TypeName(t, this));

    /// <summary>The library name written for <paramref name="t"/>.</summary>
    public string LibraryName(Type t) => _names.TryGetValue(t, out var n) ? n.LibraryName : NrbfTypeNames.LibraryName(t);
}
