/*
 * Compares the references between the game's folders with a table of allowed imports, once on the
 * compiled assembly and once on the source's using lines. FolderImports.Read walks the type
 * definitions, collects the names found in their signatures and IL, and groups them by folder,
 * with FloorOf deciding which folder a namespace belongs to. The tests gather the violations in a
 * list before asserting, so one run reports them together. A third test checks the reader itself,
 * because a reader that found nothing would let the compiled check pass.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Kirvane.Game.Frame;
using Xunit;

namespace Kirvane.Game.Tests.Frame;

/// <summary>
/// The game layer's floors (docs/ARCHITECTURE.md, "Floors of the game layer"), checked on the compiled library:
/// every type, signature and method body of a folder may name types of its own folder and of the folders below
/// it only. Reading the compiled code catches what a look at the using lines would miss (fully qualified names,
/// aliases, generic arguments, lambdas and async bodies, which the compiler nests in their type).
/// </summary>
public sealed class FloorsTests
{
    /// <summary>Each folder and the folders it may import.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> MayImport = new Dictionary<string, string[]>
    {
        ["Platform"] = [],
        ["Frame"] = [],
        ["Persistence"] = ["Platform"],
        ["Ads"] = ["Platform", "Frame", "Persistence"],
        ["Analytics"] = ["Platform", "Frame", "Persistence", "Ads"],
        ["Campaign.Progress"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics"],
        ["Slicing"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics", "Campaign.Progress"],
        ["Economy"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics", "Campaign.Progress"],
        ["Player"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics", "Campaign.Progress", "Slicing", "Economy"],
        ["Enemies"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics", "Campaign.Progress", "Slicing", "Economy", "Player"],
        ["Economy.Coins"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics", "Campaign.Progress", "Slicing", "Economy", "Player", "Enemies"],
        ["Abilities"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics", "Campaign.Progress", "Slicing", "Economy", "Player", "Enemies"],
        ["Obstacles"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics", "Campaign.Progress", "Slicing", "Economy", "Player", "Enemies"],
        ["Ui"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics", "Campaign.Progress", "Slicing", "Economy", "Player", "Enemies", "Abilities"],
        ["Economy.Shop"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics", "Campaign.Progress", "Slicing", "Economy", "Player", "Enemies", "Economy.Coins", "Abilities", "Ui"],
        ["Campaign"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics", "Campaign.Progress", "Slicing", "Economy", "Player", "Enemies", "Economy.Coins", "Abilities", "Obstacles", "Ui", "Economy.Shop"],
    };

    /// <summary>
    /// Upward imports the floors still carry, by the exact type reached (any other type of those folders still
    /// fails). Empty now; a row here is a debt to pay, removed when its last use is gone.
    /// </summary>
    public static readonly (string Folder, string Type)[] NotYetCut = [];

    /// <summary>
    /// The floor of a namespace below Kirvane.Game: a sub-folder that has a floor of its own (a key with a dot,
    /// "Campaign.Progress") counts apart from its parent folder.
    /// </summary>
    public static string? FloorOf(string relativeNamespace)
    {
        // "Campaign.Progress.Saves" gives "Campaign.Progress" because that pair is a key of the
        // table, while "Campaign.Levels" is no key and gives "Campaign".
        var parts = relativeNamespace.Split('.');
        if (parts.Length >= 2 && MayImport.ContainsKey(parts[0] + "." + parts[1]))
        {
            return parts[0] + "." + parts[1];
        }

        // Splitting an empty string gives one empty part, so the root namespace has no floor and
        // yields null.
        return parts[0].Length == 0 ? null : parts[0];
    }

    [Fact]
    public void NoFolderOfTheGameImportsOneAboveIt()
    {
        var imports = FolderImports.Read(typeof(StarterBehaviour).Assembly.Location);
        var wrong = new List<string>();
        foreach (var (folder, uses) in imports)
        {
            // A folder missing from the table is an error of its own, so a new folder cannot go
            // unchecked. Its imports are skipped, as there is no list to hold them against.
            if (!MayImport.TryGetValue(folder, out var allowed))
            {
                wrong.Add($"{folder}: a game folder without a floor (add it to the table and to ARCHITECTURE.md)");
                continue;
            }

            foreach (var (target, types) in uses)
            {
                if (target == folder || allowed.Contains(target))
                {
                    continue;
                }

                foreach (var (type, user) in types)
                {
                    if (!NotYetCut.Contains((folder, type)))
                    {
                        wrong.Add($"{folder} imports {target}: {user} uses {type}");
                    }
                }
            }
        }

        // The exception list is checked the other way round as well: a row whose import no longer
        // occurs fails the test, so it cannot stay behind and excuse a later one.
        foreach (var (folder, type) in NotYetCut)
        {
            // Cutting the root prefix turns "Kirvane.Game.Player.Player" into "Player.Player",
            // whose floor is "Player". A row has to hold the full type name, prefix included.
            var target = FloorOf(type["Kirvane.Game.".Length..])!;
            if (!imports.TryGetValue(folder, out var uses) || !uses.TryGetValue(target, out var types) || !types.ContainsKey(type))
            {
                wrong.Add($"{folder} no longer uses {type}: remove its row from the list of upward imports not yet cut");
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Order()));
    }

    [Fact]
    public void NoUsingLineReachesAFolderAbove()
    {
        // Constants are copied into the code that reads them, so the compiled library does not show them; the
        // using lines do.
        var root = SourceRoot();
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file);
            // The path stands in for the namespace, so "Economy/Coins/X.cs" is read as
            // "Economy.Coins". A file directly in the root gets an empty name, which is not in the
            // table and is skipped below.
            var folder = FloorOf(Path.GetDirectoryName(relative)!.Replace(Path.DirectorySeparatorChar, '.')) ?? string.Empty;
            if (!MayImport.TryGetValue(folder, out var allowed) || relative.StartsWith("obj", StringComparison.Ordinal) || relative.StartsWith("bin", StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var line in File.ReadLines(file))
            {
                // The optional group admits an alias, so "using P = Kirvane.Game.Player.Player;"
                // captures "Player.Player" and its floor is "Player".
                var m = System.Text.RegularExpressions.Regex.Match(line, @"^using\s+(?:\w+\s*=\s*)?Kirvane\.Game\.([\w.]+)");
                var target = m.Success ? FloorOf(m.Groups[1].Value) : null;
                // A using line generally names a namespace and not a type, so any listed exception
                // from this folder into the target folder excuses the line. The compiled check is
                // the one that holds it to the exact type.
                if (target != null && target != folder && !allowed.Contains(target)
                    && !NotYetCut.Any(n => n.Folder == folder && n.Type.StartsWith($"Kirvane.Game.{target}.", StringComparison.Ordinal)))
                {
                    wrong.Add($"{relative}: {line.Trim()}");
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Order()));
    }

    [Fact]
    public void TheReaderSeesReferencesInSignaturesGenericArgumentsAndBodies()
    {
        // The start-up orders reach the player and the screens only through generic singletons inside lambdas:
        // if the reader missed those it would pass anything.
        var imports = FolderImports.Read(typeof(StarterBehaviour).Assembly.Location);
        // A folder missing from the result makes the indexer throw, which fails the test just as a
        // missing type does.
        Assert.Contains("Kirvane.Game.Player.Player", imports["Campaign"]["Player"].Keys);
        Assert.Contains("Kirvane.Game.Ui.ScreenManager", imports["Campaign"]["Ui"].Keys);
        // Read leaves out references inside a folder, and Frame may import nothing, so its entry
        // has to be empty.
        Assert.DoesNotContain(imports["Frame"].Keys, k => k != "Frame");
    }

    private static string SourceRoot()
    {
        // The tests run from a build output folder, so the search climbs from there to the folder
        // that holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kirvane.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Kirvane.Game");
            }
        }

        throw new DirectoryNotFoundException("the repository (Kirvane.slnx) is not above the test's folder");
    }

    /// <summary>Reads which game folders each game folder's compiled types name.</summary>
    private static class FolderImports
    {
        private const string Root = "Kirvane.Game.";

        /// <summary>
        /// Keyed by the signed 16-bit value that OpCode.Value reports, so the two-byte instructions
        /// have negative keys: ceq, 0xFE01, is -511. TokensIn must form its key the same way.
        /// </summary>
        private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields()
            .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

        /// <summary>folder → imported folder → type reached → one type of the folder that reaches it.</summary>
        public static Dictionary<string, Dictionary<string, Dictionary<string, string>>> Read(string path)
        {
            using var stream = File.OpenRead(path);
            // The metadata reader looks into memory that the PE reader owns and is valid only
            // until that is disposed. The result is therefore built completely, from plain
            // strings, before the method returns.
            using var pe = new PEReader(stream);
            var md = pe.GetMetadataReader();
            var provider = new NameProvider(md);
            var result = new Dictionary<string, Dictionary<string, Dictionary<string, string>>>();
            foreach (var handle in md.TypeDefinitions)
            {
                // Types outside the game's namespaces, or directly in its root, have no floor and
                // are passed over.
                var owner = FolderOf(NameOf(md, handle));
                if (owner == null)
                {
                    continue;
                }

                // The entry is made before any reference is looked at, so a folder that imports
                // nothing still appears and is still checked against the table.
                if (!result.TryGetValue(owner, out var uses))
                {
                    result[owner] = uses = new Dictionary<string, Dictionary<string, string>>();
                }

                var where = NameOf(md, handle);
                foreach (var name in NamesUsedBy(md, pe, provider, handle))
                {
                    // FolderOf gives null for framework and engine names, and for the bare ".Name"
                    // of a type without a namespace, so the pattern drops them.
                    if (FolderOf(name) is { } target && target != owner)
                    {
                        if (!uses.TryGetValue(target, out var types))
                        {
                            uses[target] = types = new Dictionary<string, string>();
                        }

                        // Nested types (closures, async bodies) count as their outermost type.
                        var plus = name.IndexOf('+');
                        // TryAdd keeps the first user found as the example for the failure
                        // message; later users of the same type change nothing.
                        types.TryAdd(plus < 0 ? name : name[..plus], where);
                    }
                }
            }

            return result;
        }

        private static string? FolderOf(string fullName)
        {
            if (!fullName.StartsWith(Root, StringComparison.Ordinal))
            {
                return null;
            }

            var rest = fullName[Root.Length..];
            // The last dot separates namespace and type: "Ui.ScreenManager" leaves "Ui" for
            // FloorOf. Without a dot the type sits in the root namespace.
            var dot = rest.LastIndexOf('.');
            return dot < 0 ? null : FloorOf(rest[..dot]);
        }

        /// <summary>
        /// Collects names from the base type, interfaces, generic constraints, fields and methods.
        /// Properties and events need no pass of their own, since their accessors are methods.
        /// Duplicates are left in, as Read's dictionaries merge them.
        /// </summary>
        private static IEnumerable<string> NamesUsedBy(MetadataReader md, PEReader pe, NameProvider provider, TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            var names = new List<string>();
            // Interfaces have no base type, and their handle is nil.
            if (!type.BaseType.IsNil)
            {
                names.AddRange(NamesOf(md, provider, type.BaseType));
            }

            foreach (var i in type.GetInterfaceImplementations())
            {
                names.AddRange(NamesOf(md, provider, md.GetInterfaceImplementation(i).Interface));
            }

            foreach (var g in type.GetGenericParameters())
            {
                foreach (var c in md.GetGenericParameter(g).GetConstraints())
                {
                    names.AddRange(NamesOf(md, provider, md.GetGenericParameterConstraint(c).Type));
                }
            }

            foreach (var f in type.GetFields())
            {
                names.AddRange(Split(md.GetFieldDefinition(f).DecodeSignature(provider, null)));
            }

            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                var sig = method.DecodeSignature(provider, null);
                names.AddRange(Split(sig.ReturnType));
                foreach (var p in sig.ParameterTypes)
                {
                    names.AddRange(Split(p));
                }

                // An address of 0 means there is no IL body, as with abstract and interface
                // methods.
                if (method.RelativeVirtualAddress != 0)
                {
                    var body = pe.GetMethodBody(method.RelativeVirtualAddress);
                    // A local may be the one place where a type is named, for instance when it
                    // holds the result of a call. The signature is nil when a method has no
                    // locals.
                    if (!body.LocalSignature.IsNil)
                    {
                        foreach (var local in md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null))
                        {
                            names.AddRange(Split(local));
                        }
                    }

                    names.AddRange(TokensIn(md, provider, body.GetILReader()));
                }
            }

            return names;
        }

        /// <summary>
        /// Walks the IL one instruction at a time and resolves the operands that are metadata
        /// tokens. Each operand must be passed by its exact size: one byte too few or too many and
        /// the rest of the body would be read as the wrong instructions.
        /// </summary>
        private static IEnumerable<string> TokensIn(MetadataReader md, NameProvider provider, BlobReader il)
        {
            var names = new List<string>();
            while (il.RemainingBytes > 0)
            {
                short value = il.ReadByte();
                // 0xFE introduces a two-byte instruction. The unchecked cast makes the value
                // negative, to match the keys of OpCodesByValue.
                if (value == 0xFE)
                {
                    value = unchecked((short)(0xFE00 | il.ReadByte()));
                }

                var op = OpCodesByValue[value];
                switch (op.OperandType)
                {
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.InlineI8 or OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineSwitch:
                        // A switch holds a count and then one 4-byte target for each case, so 3
                        // cases take 4 + 12 bytes.
                        var count = il.ReadInt32();
                        il.Offset += 4 * count;
                        break;
                    // ReadInt32 moves past the 4-byte token itself, so no offset is added here.
                    case OperandType.InlineType or OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok:
                        names.AddRange(NamesOf(md, provider, MetadataTokens.EntityHandle(il.ReadInt32())));
                        break;
                    // The remaining kinds take 4 bytes: long branches, 32-bit integers, single
                    // floats, and string and signature tokens.
                    default:
                        il.Offset += 4;
                        break;
                }
            }

            return names;
        }

        /// <summary>
        /// Reduces a token to type names. A method or field counts as a use of the type that
        /// declares it, and composite handles are resolved by recursion.
        /// </summary>
        private static IEnumerable<string> NamesOf(MetadataReader md, NameProvider provider, EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    return [NameOf(md, (TypeDefinitionHandle)handle)];
                case HandleKind.TypeReference:
                    return [provider.GetTypeFromReference(md, (TypeReferenceHandle)handle, 0)];
                case HandleKind.TypeSpecification:
                    return Split(md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(provider, null));
                case HandleKind.MethodDefinition:
                    return [NameOf(md, md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType())];
                case HandleKind.FieldDefinition:
                    return [NameOf(md, md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType())];
                // For a member of a generic type the parent is a type specification, so
                // Singleton<Player>.I yields both the singleton and Player. That is how the
                // generic singletons become visible.
                case HandleKind.MemberReference:
                    return NamesOf(md, provider, md.GetMemberReference((MemberReferenceHandle)handle).Parent);
                case HandleKind.MethodSpecification:
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A generic call names the type that declares the method and also its type
                    // arguments, which appear nowhere else in the instruction.
                    return NamesOf(md, provider, spec.Method).Concat(spec.DecodeSignature(provider, null).SelectMany(Split));
                default:
                    return [];
            }
        }

        private static string NameOf(MetadataReader md, TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            var declaring = type.GetDeclaringType();
            // A nested type has no namespace of its own in the metadata, so the name is built from
            // the outermost type inwards, as in "Kirvane.Game.Ui.Menu+Item". Read cuts at the plus
            // sign.
            return declaring.IsNil
                ? $"{md.GetString(type.Namespace)}.{md.GetString(type.Name)}"
                : $"{NameOf(md, declaring)}+{md.GetString(type.Name)}";
        }

        // Signatures decode to every type name they hold, joined by '|'.
        private static IEnumerable<string> Split(string names) => names.Split('|', StringSplitOptions.RemoveEmptyEntries);

        /// <summary>
        /// Tells the signature decoder what to return for each part of a signature. The result is
        /// one string of type names joined by '|', which Split takes apart again.
        /// </summary>
        private sealed class NameProvider(MetadataReader md) : ISignatureTypeProvider<string, object?>
        {
            /// <summary>
            /// Primitives belong to no folder. The empty string leaves a gap between separators,
            /// which Split removes.
            /// </summary>
            public string GetPrimitiveType(PrimitiveTypeCode typeCode) => string.Empty;

            public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => NameOf(md, handle);

            public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
            {
                var r = md.GetTypeReference(handle);
                return $"{md.GetString(r.Namespace)}.{md.GetString(r.Name)}";
            }

            public string GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
                md.GetTypeSpecification(handle).DecodeSignature(this, context);

            /// <summary>
            /// Arrays, references and pointers add no type name of their own, so here and below the
            /// element's names pass through unchanged.
            /// </summary>
            public string GetSZArrayType(string elementType) => elementType;

            public string GetArrayType(string elementType, ArrayShape shape) => elementType;

            public string GetByReferenceType(string elementType) => elementType;

            public string GetPointerType(string elementType) => elementType;

            public string GetPinnedType(string elementType) => elementType;

            /// <summary>
            /// The arguments are already decoded, so nesting flattens: Dictionary&lt;string,
            /// Foo&gt; becomes "Dictionary`2||Foo" with namespaces added, and Split returns two
            /// names.
            /// </summary>
            public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) =>
                string.Join('|', typeArguments.Prepend(genericType));

            /// <summary>
            /// A type parameter names no concrete type. The real argument is picked up where the
            /// generic is instantiated.
            /// </summary>
            public string GetGenericMethodParameter(object? context, int index) => string.Empty;

            public string GetGenericTypeParameter(object? context, int index) => string.Empty;

            public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;

            /// <summary>
            /// A function pointer has no name of its own, so it counts as a use of its return and
            /// parameter types.
            /// </summary>
            public string GetFunctionPointerType(MethodSignature<string> signature) =>
                string.Join('|', signature.ParameterTypes.Prepend(signature.ReturnType));
        }
    }
}
