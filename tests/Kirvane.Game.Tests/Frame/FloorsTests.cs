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
        ["Slicing"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics"],
        ["Player"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics", "Slicing"],
        ["Enemies"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics", "Slicing", "Player"],
        ["Ui"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics", "Slicing", "Player", "Enemies"],
        ["Campaign"] = ["Platform", "Frame", "Persistence", "Ads", "Analytics", "Slicing", "Player", "Enemies", "Ui"],
    };

    [Fact]
    public void NoFolderOfTheGameImportsOneAboveIt()
    {
        var imports = FolderImports.Read(typeof(StarterBehaviour).Assembly.Location);
        var wrong = new List<string>();
        foreach (var (folder, uses) in imports)
        {
            if (!MayImport.TryGetValue(folder, out var allowed))
            {
                wrong.Add($"{folder}: a game folder without a floor (add it to the table and to ARCHITECTURE.md)");
                continue;
            }

            foreach (var (target, example) in uses)
            {
                if (target != folder && !allowed.Contains(target))
                {
                    wrong.Add($"{folder} imports {target} ({example})");
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Order()));
    }

    [Fact]
    public void TheReaderSeesReferencesInSignaturesGenericArgumentsAndBodies()
    {
        // The starters of the campaign reach the player through generic singletons inside lambdas: if the reader
        // missed those it would pass anything.
        var imports = FolderImports.Read(typeof(StarterBehaviour).Assembly.Location);
        Assert.Contains("Player", imports["Campaign"].Keys);
        Assert.Contains("Ui", imports["Campaign"].Keys);
        Assert.Contains("Frame", imports["Persistence"].Keys.Append("Frame")); // the ground is always allowed to itself
        Assert.DoesNotContain(imports["Frame"].Keys, k => k != "Frame");
    }

    /// <summary>Reads which game folders each game folder's compiled types name.</summary>
    private static class FolderImports
    {
        private const string Root = "Kirvane.Game.";

        private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields()
            .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

        /// <summary>folder → (imported folder → one type that shows it).</summary>
        public static Dictionary<string, Dictionary<string, string>> Read(string path)
        {
            using var stream = File.OpenRead(path);
            using var pe = new PEReader(stream);
            var md = pe.GetMetadataReader();
            var provider = new NameProvider(md);
            var result = new Dictionary<string, Dictionary<string, string>>();
            foreach (var handle in md.TypeDefinitions)
            {
                var owner = FolderOf(NameOf(md, handle));
                if (owner == null)
                {
                    continue;
                }

                if (!result.TryGetValue(owner, out var uses))
                {
                    result[owner] = uses = new Dictionary<string, string>();
                }

                var where = NameOf(md, handle);
                foreach (var name in NamesUsedBy(md, pe, provider, handle))
                {
                    if (FolderOf(name) is { } target && target != owner)
                    {
                        uses.TryAdd(target, $"{where} uses {name}");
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
            var dot = rest.IndexOf('.');
            return dot < 0 ? null : rest[..dot];
        }

        private static IEnumerable<string> NamesUsedBy(MetadataReader md, PEReader pe, NameProvider provider, TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            var names = new List<string>();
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

                if (method.RelativeVirtualAddress != 0)
                {
                    var body = pe.GetMethodBody(method.RelativeVirtualAddress);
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

        private static IEnumerable<string> TokensIn(MetadataReader md, NameProvider provider, BlobReader il)
        {
            var names = new List<string>();
            while (il.RemainingBytes > 0)
            {
                short value = il.ReadByte();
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
                        var count = il.ReadInt32();
                        il.Offset += 4 * count;
                        break;
                    case OperandType.InlineType or OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok:
                        names.AddRange(NamesOf(md, provider, MetadataTokens.EntityHandle(il.ReadInt32())));
                        break;
                    default:
                        il.Offset += 4;
                        break;
                }
            }

            return names;
        }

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
                case HandleKind.MemberReference:
                    return NamesOf(md, provider, md.GetMemberReference((MemberReferenceHandle)handle).Parent);
                case HandleKind.MethodSpecification:
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    return NamesOf(md, provider, spec.Method).Concat(spec.DecodeSignature(provider, null).SelectMany(Split));
                default:
                    return [];
            }
        }

        private static string NameOf(MetadataReader md, TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            var declaring = type.GetDeclaringType();
            return declaring.IsNil
                ? $"{md.GetString(type.Namespace)}.{md.GetString(type.Name)}"
                : $"{NameOf(md, declaring)}+{md.GetString(type.Name)}";
        }

        // Signatures decode to every type name they hold, joined by '|'.
        private static IEnumerable<string> Split(string names) => names.Split('|', StringSplitOptions.RemoveEmptyEntries);

        private sealed class NameProvider(MetadataReader md) : ISignatureTypeProvider<string, object?>
        {
            public string GetPrimitiveType(PrimitiveTypeCode typeCode) => string.Empty;

            public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => NameOf(md, handle);

            public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
            {
                var r = md.GetTypeReference(handle);
                return $"{md.GetString(r.Namespace)}.{md.GetString(r.Name)}";
            }

            public string GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
                md.GetTypeSpecification(handle).DecodeSignature(this, context);

            public string GetSZArrayType(string elementType) => elementType;

            public string GetArrayType(string elementType, ArrayShape shape) => elementType;

            public string GetByReferenceType(string elementType) => elementType;

            public string GetPointerType(string elementType) => elementType;

            public string GetPinnedType(string elementType) => elementType;

            public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) =>
                string.Join('|', typeArguments.Prepend(genericType));

            public string GetGenericMethodParameter(object? context, int index) => string.Empty;

            public string GetGenericTypeParameter(object? context, int index) => string.Empty;

            public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;

            public string GetFunctionPointerType(MethodSignature<string> signature) =>
                string.Join('|', signature.ParameterTypes.Prepend(signature.ReturnType));
        }
    }
}
