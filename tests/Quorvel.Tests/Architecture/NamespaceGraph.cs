/*
 * Builds a directed graph of the namespaces in one compiled assembly and finds the shortest way
 * back that closes a ring. Read opens the assembly's file and hands it to Reader, which maps each
 * type to its outermost type's namespace, then gathers the types each one uses and turns uses
 * across namespaces into edges. Metadata handles lead to used types directly, while encoded
 * signatures are decoded with Collector, which writes into the same set. Of makes the same graph
 * from given pairs, without an assembly. The finished graph holds only strings, so it outlives the
 * file it was read from.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Quorvel.Tests.Architecture;

/// <summary>
/// Which namespace of an assembly uses which, read from the compiled assembly: a type uses every
/// type of the same assembly that its base type, interfaces, attributes, fields, properties,
/// events, method signatures, generic constraints, locals and method bodies name. A nested type
/// (a closure, an iterator, a state machine) counts as part of the type it is nested in.
/// </summary>
public sealed class NamespaceGraph
{
    /// <summary>For each edge "from → to", the uses that make it: "From.Type uses To.Type".</summary>
    private readonly Dictionary<(string From, string To), SortedSet<string>> _edges = new();

    public IReadOnlySet<string> Namespaces { get; }

    public IEnumerable<(string From, string To)> Edges => _edges.Keys;

    /// <summary>
    /// Looks in the given direction only, and names must match exactly, case included.
    /// </summary>
    public bool Has(string from, string to) => _edges.ContainsKey((from, to));

    /// <summary>The uses that make the edge, for a message.</summary>
    public IReadOnlyCollection<string> Why(string from, string to) => _edges.TryGetValue((from, to), out var why) ? why : [];

    /// <summary>
    /// Keeps the given map without copying it. Of and Read each hand over a fresh one and don't
    /// touch it afterwards.
    /// </summary>
    private NamespaceGraph(IReadOnlySet<string> namespaces, Dictionary<(string, string), SortedSet<string>> edges)
    {
        Namespaces = namespaces;
        _edges = edges;
    }

    /// <summary>Builds the graph from hand-made edges, for checks of the ring finder itself.</summary>
    public static NamespaceGraph Of(params (string From, string To)[] edges)
    {
        // ToDictionary throws on a repeated key, so a pair given twice is first reduced to one.
        var map = edges.Distinct().ToDictionary(e => e, e => new SortedSet<string>(StringComparer.Ordinal) { $"{e.From} uses {e.To}" });
        var names = edges.SelectMany(e => new[] { e.From, e.To }).ToHashSet(StringComparer.Ordinal);
        return new NamespaceGraph(names, map);
    }

    public static NamespaceGraph Read(Assembly assembly)
    {
        // Needs an assembly with a file on disk. Build must finish before the stream and the
        // PEReader are disposed, since method bodies are read through them.
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var reader = new Reader(md, pe);
        return reader.Build();
    }

    /// <summary>A shortest way back from <paramref name="to"/> to <paramref name="from"/>, so that the edge and it make a cycle; null when there is none.</summary>
    public IReadOnlyList<string>? WayBack(string from, string to)
    {
        // Maps each namespace reached to the one it was reached from, and doubles as the visited
        // set. The start points to itself, so it's never entered again.
        var previous = new Dictionary<string, string>(StringComparer.Ordinal) { [to] = to };
        var queue = new Queue<string>();
        queue.Enqueue(to);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            // Breadth first, so the first arrival is by a shortest way. With edges a b, b c, c a,
            // WayBack("c", "a") collects c, b, a and reverses it to a, b, c; a caller that puts c
            // in front has the whole ring.
            if (at == from)
            {
                var way = new List<string> { from };
                while (way[^1] != to) way.Add(previous[way[^1]]);
                way.Reverse();
                return way;
            }
            // Sorted so that among ways of equal length the same one is reported on each run.
            foreach (var (a, b) in _edges.Keys.Where(e => e.From == at).OrderBy(e => e.To, StringComparer.Ordinal))
                if (previous.TryAdd(b, a)) queue.Enqueue(b);
        }
        return null;
    }

    private sealed class Reader(MetadataReader md, PEReader pe)
    {
        /// <summary>
        /// Keyed by the opcode's value as a signed short, the form that Body puts together from the
        /// bytes.
        /// </summary>
        private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value);

        private readonly Dictionary<TypeDefinitionHandle, string> _namespaceOf = new();
        private readonly Dictionary<TypeDefinitionHandle, string> _nameOf = new();

        public NamespaceGraph Build()
        {
            // A first pass over all types, because the second looks up used types that may stand
            // later in the table.
            foreach (var handle in md.TypeDefinitions)
            {
                // Metadata leaves a nested type's namespace empty, so the climb goes to the
                // outermost type. A closure inside a method thus counts under the class that holds
                // the method.
                var outer = handle;
                while (md.GetTypeDefinition(outer).GetDeclaringType() is { IsNil: false } d) outer = d;
                var top = md.GetTypeDefinition(outer);
                _namespaceOf[handle] = md.GetString(top.Namespace);
                _nameOf[handle] = md.GetString(top.Name);
            }
            // Only the assembly's own namespaces: not those of the code that the compiler writes (regular expressions).
            string own = md.GetString(md.GetAssemblyDefinition().Name);
            // The dot matters: with own "Quorvel.Game", "Quorvel.Game.Scenes" is in, but
            // "Quorvel.Gameplay" is not. The assembly's name has to be its root namespace for this
            // to hold.
            bool Own(string n) => n == own || n.StartsWith(own + ".", StringComparison.Ordinal);
            var namespaces = _namespaceOf.Values.Where(Own).ToHashSet(StringComparer.Ordinal);
            var edges = new Dictionary<(string, string), SortedSet<string>>();
            foreach (var handle in md.TypeDefinitions)
            {
                string from = _namespaceOf[handle];
                if (!Own(from)) continue;
                var used = new HashSet<TypeDefinitionHandle>();
                Collect(handle, used);
                foreach (var u in used)
                {
                    string to = _namespaceOf[u];
                    // Uses within one namespace make no edge, so the graph has no edge from a
                    // namespace to itself.
                    if (!Own(to) || to == from) continue;
                    if (!edges.TryGetValue((from, to), out var why)) edges[(from, to)] = why = new SortedSet<string>(StringComparer.Ordinal);
                    // Both names are those of outermost types, so several closures of one class
                    // that use the same type leave a single entry.
                    why.Add($"{from}.{_nameOf[handle]} uses {to}.{_nameOf[u]}");
                }
            }
            return new NamespaceGraph(namespaces, edges);
        }

        /// <summary>
        /// Gathers what one type names, its own namespace included; Build sorts that out. Nested
        /// types aren't entered here, as Build visits them as types of their own.
        /// </summary>
        private void Collect(TypeDefinitionHandle handle, HashSet<TypeDefinitionHandle> used)
        {
            var provider = new Collector(used);
            var type = md.GetTypeDefinition(handle);
            AddType(type.BaseType, used, provider);
            foreach (var i in type.GetInterfaceImplementations()) AddType(md.GetInterfaceImplementation(i).Interface, used, provider);
            Attributes(type.GetCustomAttributes(), used, provider);
            Constraints(type.GetGenericParameters(), used, provider);
            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                // Decoded for its side effect: the provider adds the types it meets to used, and
                // the returned number means nothing. The same goes for the other decode calls.
                field.DecodeSignature(provider, null);
                Attributes(field.GetCustomAttributes(), used, provider);
            }
            foreach (var p in type.GetProperties())
            {
                var property = md.GetPropertyDefinition(p);
                property.DecodeSignature(provider, null);
                Attributes(property.GetCustomAttributes(), used, provider);
            }
            foreach (var e in type.GetEvents()) AddType(md.GetEventDefinition(e).Type, used, provider);
            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                method.DecodeSignature(provider, null);
                Attributes(method.GetCustomAttributes(), used, provider);
                Constraints(method.GetGenericParameters(), used, provider);
                foreach (var p in method.GetParameters()) Attributes(md.GetParameter(p).GetCustomAttributes(), used, provider);
                // An address of zero means there is no IL body, as with abstract and interface
                // methods.
                if (method.RelativeVirtualAddress != 0) Body(pe.GetMethodBody(method.RelativeVirtualAddress), used, provider);
            }
        }

        private void Body(MethodBodyBlock body, HashSet<TypeDefinitionHandle> used, Collector provider)
        {
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null);
            // Only typed catch clauses name a type; for finally, fault and filter regions the
            // handle is nil.
            foreach (var region in body.ExceptionRegions)
                if (!region.CatchType.IsNil) AddType(region.CatchType, used, provider);
            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short value = il.ReadByte();
                // 0xFE opens a two-byte opcode. The bytes FE 01 become 0xFE01, which as a short is
                // -511, the value under which OpCodes lists ceq.
                if (value == 0xFE) value = unchecked((short)(0xFE00 | il.ReadByte()));
                var op = OpCodesByValue[value];
                // Each case must consume exactly its operand's bytes. One byte too many or too
                // few, and operand data would be read as opcodes from there on.
                switch (op.OperandType)
                {
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                    case OperandType.InlineSig:
                        Token(MetadataTokens.EntityHandle(il.ReadInt32()), used, provider);
                        break;
                    case OperandType.InlineSwitch:
                        // A switch holds a count and then that many four-byte offsets: for 3
                        // targets, 4 bytes are read and 12 skipped.
                        int targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    // The remaining operands take four bytes: long branch targets, int and float
                    // constants, and string tokens, which name no type.
                    default:
                        il.Offset += 4;
                        break;
                }
            }
        }

        /// <summary>
        /// Reduces a token from IL or an attribute to the types it names. Member references and
        /// generic method calls wrap another handle, so they call this again for it; kinds not
        /// listed add nothing.
        /// </summary>
        private void Token(EntityHandle handle, HashSet<TypeDefinitionHandle> used, Collector provider)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                case HandleKind.TypeReference:
                case HandleKind.TypeSpecification:
                    AddType(handle, used, provider);
                    break;
                case HandleKind.MethodDefinition:
                    // A call counts as a use of the type that declares the method. The types in
                    // that method's signature aren't added from here.
                    used.Add(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    used.Add(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent may be a constructed type: a call on List<Low> refers to a member
                    // outside the assembly, yet its parent names Low.
                    Token(member.Parent, used, provider);
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(provider, null);
                    else member.DecodeFieldSignature(provider, null);
                    break;
                case HandleKind.MethodSpecification:
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Token(spec.Method, used, provider);
                    // Supplies the type arguments of a generic call, so that Make<Low>() uses Low
                    // as well as the type that declares Make.
                    spec.DecodeSignature(provider, null);
                    break;
                case HandleKind.StandaloneSignature:
                    var sig = md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    if (sig.GetKind() == StandaloneSignatureKind.Method) sig.DecodeMethodSignature(provider, null);
                    break;
            }
        }

        private void AddType(EntityHandle handle, HashSet<TypeDefinitionHandle> used, Collector provider)
        {
            // Interfaces have no base type, so their handle is nil.
            if (handle.IsNil) return;
            // A type reference falls through both branches, since it points outside the assembly.
            // A type specification, such as a generic base or an array, is decoded to reach the
            // types inside it.
            if (handle.Kind == HandleKind.TypeDefinition) used.Add((TypeDefinitionHandle)handle);
            else if (handle.Kind == HandleKind.TypeSpecification)
                md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(provider, null);
        }

        private void Attributes(CustomAttributeHandleCollection attributes, HashSet<TypeDefinitionHandle> used, Collector provider)
        {
            // An attribute is recorded by its constructor, from which Token gets the attribute's
            // type.
            foreach (var a in attributes) Token(md.GetCustomAttribute(a).Constructor, used, provider);
        }

        private void Constraints(GenericParameterHandleCollection parameters, HashSet<TypeDefinitionHandle> used, Collector provider)
        {
            foreach (var p in parameters)
                foreach (var c in md.GetGenericParameter(p).GetConstraints())
                    AddType(md.GetGenericParameterConstraint(c).Type, used, provider);
        }
    }

    /// <summary>Decodes signatures only to note the assembly's own types they name.</summary>
    private sealed class Collector(HashSet<TypeDefinitionHandle> used) : ISignatureTypeProvider<int, object?>
    {
        /// <summary>
        /// The only place where the collector records anything. The zeros returned here and below
        /// merely satisfy the interface, as nobody reads them.
        /// </summary>
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            used.Add(handle);
            return 0;
        }

        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        /// <summary>
        /// Decodes the nested signature with this same collector, so its types land in the same
        /// set.
        /// </summary>
        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPinnedType(int elementType) => 0;
        /// <summary>
        /// Nothing is left to do here: the decoder has already passed the generic type and each
        /// argument through this provider, so List&lt;Low&gt; has noted Low by now.
        /// </summary>
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
    }
}
