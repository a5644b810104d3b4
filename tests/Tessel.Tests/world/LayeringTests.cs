/*
 * Reads compiled assemblies, their instructions and their portable debug files to find out which
 * types use which. The nested Assembly places each type in a source folder when it is constructed,
 * and on request walks one type's metadata with a Collector, which gathers the names of the types
 * it meets. Definitions and references are turned into the same textual key, so that a name found
 * in one assembly can be looked up among the folders of another. The first test applies this to
 * the layering rule, and the second checks that the walk really sees into method bodies.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Tessel.Tests.World;

/// <summary>
/// The simulation speaks to the views only through its events and the view interface: no type whose source lies in
/// world/ or world/actions/ names a type of world/view/, world/scene/ or the engine's scene, in its signatures, its
/// fields or the instructions of its methods. Types are placed by the source files their debug information names.
/// </summary>
public class LayeringTests
{
    /// <summary>
    /// These are matched exactly, so Tessel/world does not take in Tessel/world/view; the view
    /// folders below also cover their subfolders.
    /// </summary>
    private static readonly string[] SimulationFolders = ["Tessel/world", "Tessel/world/actions"];
    private static readonly string[] ViewFolders = ["Tessel/world/view", "Tessel/world/scene", "Ostra/scene"];

    [Fact]
    public void The_simulation_names_no_type_of_the_views_or_of_the_scene()
    {
        // The global prefix is needed because inside this namespace World alone would mean
        // Tessel.Tests.World.
        var client = new Assembly(typeof(global::World.Stage).Assembly.Location);
        var engine = new Assembly(typeof(OstraEngine.SceneObject).Assembly.Location);
        // ToDictionary throws on a repeated key; the assembly name at the front of each key keeps
        // equally named types of the two assemblies apart.
        var folders = client.Folders.Concat(engine.Folders).ToDictionary(p => p.Key, p => p.Value);

        // A type without a known folder yields null, which matches no entry and leaves the type
        // out.
        var simulation = client.Types().Where(t => SimulationFolders.Contains(folders.GetValueOrDefault(client.Key(t)))).ToList();
        var crossings = new List<string>();
        foreach (var type in simulation)
        {
            foreach (var used in client.Referenced(type))
            {
                // Types of the framework have no folder and fail the pattern. The added slash
                // keeps a folder that merely begins like a view folder, such as
                // Tessel/world/viewer, from matching.
                if (folders.GetValueOrDefault(used) is { } folder && ViewFolders.Any(v => folder == v || folder.StartsWith(v + "/", StringComparison.Ordinal)))
                    crossings.Add($"{client.Key(type)} -> {used} ({folder})");
            }
        }

        // Guards against an empty success: if the source paths were not recognised, no type would
        // be examined and no crossing could be found.
        Assert.True(simulation.Count > 50, $"only {simulation.Count} types were placed in the simulation's folders");
        Assert.True(crossings.Count == 0, string.Join("\n", crossings.Distinct()));
    }

    [Fact]
    public void The_check_sees_a_reference_made_inside_a_method_body()
    {
        // This class lies in no checked folder, but the walk over its own instructions must find the scene type it names.
        var tests = new Assembly(typeof(LayeringTests).Assembly.Location);
        // Nested types end in a slash and their own name, so only the outer class matches and
        // Single holds.
        var self = tests.Types().Single(t => tests.Key(t).EndsWith(":Tessel.Tests.World.LayeringTests", StringComparison.Ordinal));

        // No signature or field of this class mentions SceneObject; it appears only in typeof
        // expressions, whose tokens the instruction walk has to pick up.
        Assert.Contains("Ostra:OstraEngine.SceneObject", tests.Referenced(self));
        Assert.Equal("Ostra/scene", new Assembly(typeof(OstraEngine.SceneObject).Assembly.Location).Folders["Ostra:OstraEngine.SceneObject"]);
    }

    /// <summary>An assembly's metadata with its portable debug information: the folder of each type and the types each uses.</summary>
    private sealed class Assembly
    {
        /// <summary>
        /// The kind of custom debug record in which DocumentOf looks for a type's documents when
        /// none of its methods leads to one.
        /// </summary>
        private static readonly Guid TypeDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");
        /// <summary>
        /// Both tables are indexed by one byte: the opcode itself here, and the byte after the 0xFE
        /// prefix in the second table.
        /// </summary>
        private static readonly OpCode[] OneByte = new OpCode[256];
        private static readonly OpCode[] TwoByte = new OpCode[256];

        private readonly PEReader pe;
        private readonly MetadataReader md;
        private readonly string name;

        /// <summary>Type key ("Assembly:Namespace.Outer/Inner") to source folder below src/ ("Tessel/world").</summary>
        public readonly Dictionary<string, string> Folders = new(StringComparer.Ordinal);

        static Assembly()
        {
            // The opcodes are public static fields, so reflection yields the whole table. The mask
            // keeps the low byte: ceq, with the value 0xFE01, lands at index 1 of the two-byte
            // table.
            foreach (var field in typeof(OpCodes).GetFields())
            {
                var op = (OpCode)field.GetValue(null)!;
                if (op.Size == 1)
                    OneByte[op.Value & 0xFF] = op;
                else
                    TwoByte[op.Value & 0xFF] = op;
            }
        }

        public Assembly(string path)
        {
            // Stays open after construction because Referenced reads method bodies from it later.
            pe = new PEReader(File.OpenRead(path));
            md = pe.GetMetadataReader();
            // Has to be set before PlaceTypes runs, since Key puts it in front of each name.
            name = md.GetString(md.GetAssemblyDefinition().Name);
            using var pdbStream = File.OpenRead(Path.ChangeExtension(path, ".pdb"));
            // Prefetching loads the metadata at once, so the reader does not depend on the stream.
            var pdb = MetadataReaderProvider.FromPortablePdbStream(pdbStream, MetadataStreamOptions.PrefetchMetadata).GetMetadataReader();
            PlaceTypes(pdb);
        }

        public IEnumerable<TypeDefinitionHandle> Types() => md.TypeDefinitions;

        public string Key(TypeDefinitionHandle handle)
        {
            // A nested type has no namespace of its own in the metadata, so the name is built from
            // the outermost type inwards: A:N.Outer, then A:N.Outer/Inner.
            var type = md.GetTypeDefinition(handle);
            if (type.GetDeclaringType() is { IsNil: false } outer)
                return Key(outer) + "/" + md.GetString(type.Name);
            var ns = md.GetString(type.Namespace);
            return name + ":" + (ns.Length > 0 ? ns + "." : "") + md.GetString(type.Name);
        }

        private string Key(TypeReferenceHandle handle)
        {
            // Has to give the same text as the overload for definitions gives in the assembly that
            // owns the type; otherwise the lookup of its folder finds nothing. For a nested type
            // the resolution scope is the reference to its outer type.
            var type = md.GetTypeReference(handle);
            var scope = type.ResolutionScope;
            if (scope.Kind == HandleKind.TypeReference)
                return Key((TypeReferenceHandle)scope) + "/" + md.GetString(type.Name);
            // The scope of a top-level reference names the assembly that holds it; any other scope
            // is taken as this assembly.
            var owner = scope.Kind == HandleKind.AssemblyReference
                ? md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)scope).Name)
                : name;
            var ns = md.GetString(type.Namespace);
            return owner + ":" + (ns.Length > 0 ? ns + "." : "") + md.GetString(type.Name);
        }

        private void PlaceTypes(MetadataReader pdb)
        {
            foreach (var handle in md.TypeDefinitions)
            {
                // The first pass places the types that lead to a document themselves. A type whose
                // path has no usable folder gets no entry.
                var document = DocumentOf(pdb, handle);
                if (document is not null && FolderOf(pdb.GetString(pdb.GetDocument(document.Value).Name)) is { } folder)
                    Folders[Key(handle)] = folder;
            }
            // Closures and other nested types without a file of their own lie where their outer type lies.
            foreach (var handle in md.TypeDefinitions)
            {
                var key = Key(handle);
                // Climbs outwards one level at a time. Filling the entry makes the condition
                // false, so the nearest placed outer type decides; if none is placed, the type
                // stays without a folder.
                for (var outer = md.GetTypeDefinition(handle).GetDeclaringType(); !Folders.ContainsKey(key) && !outer.IsNil;
                     outer = md.GetTypeDefinition(outer).GetDeclaringType())
                {
                    if (Folders.TryGetValue(Key(outer), out var folder))
                        Folders[key] = folder;
                }
            }
        }

        private DocumentHandle? DocumentOf(MetadataReader pdb, TypeDefinitionHandle handle)
        {
            // The first method that leads to a document decides, so a type spread over several
            // files is placed by one of them.
            foreach (var method in md.GetTypeDefinition(handle).GetMethods())
            {
                var info = pdb.GetMethodDebugInformation(method.ToDebugInformationHandle());
                // The document is nil for a method without sequence points and also for one that
                // spans several documents; in the second case the first point below names one.
                if (!info.Document.IsNil)
                    return info.Document;
                foreach (var point in info.GetSequencePoints())
                    return point.Document;
            }
            // Types without method bodies (interfaces, enums, records of fields) carry their documents apart.
            foreach (var cdiHandle in pdb.GetCustomDebugInformation(handle))
            {
                var cdi = pdb.GetCustomDebugInformation(cdiHandle);
                if (pdb.GetGuid(cdi.Kind) != TypeDocuments)
                    continue;
                var blob = pdb.GetBlobReader(cdi.Value);
                // The blob is a list of compressed row numbers in the document table; the first
                // one is enough to place the type.
                if (blob.RemainingBytes > 0)
                    return MetadataTokens.DocumentHandle(blob.ReadCompressedInteger());
            }
            return null;
        }

        private static string? FolderOf(string document)
        {
            // For /r/src/Tessel/world/Stage.cs the marker is found at 2, the rest is
            // Tessel/world/Stage.cs, and the cut at its last slash leaves Tessel/world. A path
            // without /src/, or a file directly below it, gives null.
            var path = document.Replace('\\', '/');
            var at = path.LastIndexOf("/src/", StringComparison.Ordinal);
            if (at < 0)
                return null;
            var relative = path[(at + "/src/".Length)..];
            var slash = relative.LastIndexOf('/');
            return slash < 0 ? null : relative[..slash];
        }

        /// <summary>The keys of every type that a type's base, interfaces, fields, method signatures, locals and instructions name.</summary>
        public HashSet<string> Referenced(TypeDefinitionHandle handle)
        {
            // Covers the members of this one type. Nested types, closures among them, are
            // definitions of their own and are visited when the caller passes their handles.
            var found = new Collector(this);
            var type = md.GetTypeDefinition(handle);
            // Nil for an interface, which Entity ignores.
            found.Entity(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations())
                found.Entity(md.GetInterfaceImplementation(i).Interface);
            foreach (var f in type.GetFields())
                md.GetFieldDefinition(f).DecodeSignature(found, null);
            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                method.DecodeSignature(found, null);
                // Abstract and external methods have no instructions; their signatures have
                // already been collected.
                if (method.RelativeVirtualAddress == 0)
                    continue;
                var body = pe.GetMethodBody(method.RelativeVirtualAddress);
                if (!body.LocalSignature.IsNil)
                    md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(found, null);
                WalkInstructions(body.GetILReader(), found);
            }
            return found.Keys;
        }

        private static void WalkInstructions(BlobReader il, Collector found)
        {
            while (il.RemainingBytes > 0)
            {
                // Instructions follow one another without separators, so the operand type of each
                // opcode tells where the next one begins.
                var first = il.ReadByte();
                var op = first == 0xFE ? TwoByte[il.ReadByte()] : OneByte[first];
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
                        il.Offset += 4 * il.ReadInt32();
                        break;
                    // These operands are metadata tokens that can name a type directly or through
                    // a member; InlineTok is the operand of typeof.
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                        found.Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    // The remaining operands take four bytes: long branches, 32-bit integers,
                    // single-precision numbers, and the tokens of strings and call signatures,
                    // which are passed over uncollected.
                    default:
                        il.Offset += 4;
                        break;
                }
            }
        }

        /// <summary>Gathers the keys of the types that signatures and tokens name.</summary>
        private sealed class Collector(Assembly owner) : ISignatureTypeProvider<object?, object?>
        {
            private readonly MetadataReader md = owner.md;
            /// <summary>
            /// A set, because one type is usually met many times; the decoding callbacks below fill
            /// it as a side effect.
            /// </summary>
            public readonly HashSet<string> Keys = new(StringComparer.Ordinal);

            /// <summary>
            /// Resolves a token to the types behind it and calls itself for parents and generic
            /// methods. Kinds without a case, such as a module as the parent of a member, add
            /// nothing.
            /// </summary>
            public void Entity(EntityHandle handle)
            {
                if (handle.IsNil)
                    return;
                switch (handle.Kind)
                {
                    case HandleKind.TypeDefinition:
                        Keys.Add(owner.Key((TypeDefinitionHandle)handle));
                        break;
                    case HandleKind.TypeReference:
                        Keys.Add(owner.Key((TypeReferenceHandle)handle));
                        break;
                    // A constructed type such as a generic instantiation or an array has no name
                    // of its own; decoding its signature reports the parts through the callbacks.
                    case HandleKind.TypeSpecification:
                        md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                        break;
                    case HandleKind.FieldDefinition:
                        var field = md.GetFieldDefinition((FieldDefinitionHandle)handle);
                        // Using a field names two things: the type that declares it and the type
                        // it holds.
                        Keys.Add(owner.Key(field.GetDeclaringType()));
                        field.DecodeSignature(this, null);
                        break;
                    case HandleKind.MethodDefinition:
                        var method = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                        Keys.Add(owner.Key(method.GetDeclaringType()));
                        method.DecodeSignature(this, null);
                        break;
                    case HandleKind.MemberReference:
                        var member = md.GetMemberReference((MemberReferenceHandle)handle);
                        // The parent may be a plain or a constructed type, so it goes through
                        // Entity again.
                        Entity(member.Parent);
                        // Field and method signatures are encoded differently, and decoding with
                        // the wrong one would throw.
                        if (member.GetKind() == MemberReferenceKind.Field)
                            member.DecodeFieldSignature(this, null);
                        else
                            member.DecodeMethodSignature(this, null);
                        break;
                    case HandleKind.MethodSpecification:
                        var instantiation = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                        // First the generic method itself, then the type arguments it is called
                        // with.
                        Entity(instantiation.Method);
                        instantiation.DecodeSignature(this, null);
                        break;
                }
            }

            public object? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
            {
                // The decoder wants a value for each type, but here only the recorded key matters,
                // so the callbacks return null.
                Keys.Add(owner.Key(handle));
                return null;
            }

            public object? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
            {
                Keys.Add(owner.Key(handle));
                return null;
            }

            public object? GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
                reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

            /// <summary>
            /// Primitive types get no key. The composite callbacks below can return null too,
            /// because the decoder has already reported their element types and arguments when it
            /// calls them.
            /// </summary>
            public object? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;
            public object? GetSZArrayType(object? elementType) => null;
            public object? GetArrayType(object? elementType, ArrayShape shape) => null;
            public object? GetByReferenceType(object? elementType) => null;
            public object? GetPointerType(object? elementType) => null;
            public object? GetPinnedType(object? elementType) => null;
            public object? GetGenericInstantiation(object? genericType, ImmutableArray<object?> typeArguments) => null;
            public object? GetGenericMethodParameter(object? genericContext, int index) => null;
            public object? GetGenericTypeParameter(object? genericContext, int index) => null;
            public object? GetFunctionPointerType(MethodSignature<object?> signature) => null;
            public object? GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;
        }
    }
}
