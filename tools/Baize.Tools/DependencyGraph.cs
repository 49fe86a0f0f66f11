/*
 * Builds a graph of which namespace folders of a compiled assembly use which, by reading its
 * metadata and IL without loading it for execution. Read opens the file and runs a Builder, which
 * walks the type definitions and counts an edge whenever a type names one from another folder. The
 * Builder asks TypeNames to turn handles and signatures into type definitions, and IlWalker to
 * find the tokens in method bodies. The finished graph holds only names and counts; Components
 * orders its folders by dependency, and Violations checks its edges against a given order.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Baize.Tools;

/// <summary>
/// Which top folders of the game assembly use which, read from the compiled assembly: a folder is the
/// namespace segment after the assembly's root namespace (Baize.Game.Core.UI.UIMgr is in Core), and an
/// edge A -> B counts every place where a type of A names a type of B, in a signature, an attribute or
/// the IL of a method body.
/// </summary>
public sealed class DependencyGraph
{
    /// <summary>The folder of types that sit in the root namespace itself.</summary>
    public const string RootFolder = "(root)";

    /// <summary>One folder using another: the references in all, and how many each pair of types makes.</summary>
    public sealed class Edge
    {
        /// <summary>
        /// From and To always differ on edges the Builder makes, because it skips references that
        /// stay within one folder.
        /// </summary>
        public required string From { get; init; }
        public required string To { get; init; }
        /// <summary>
        /// Equals the sum of the counts in TypePairs, since Builder.Add raises both together.
        /// </summary>
        public int References { get; internal set; }
        public Dictionary<(string From, string To), int> TypePairs { get; } = new();

        /// <summary>The pairs of types that make the most references, most first.</summary>
        public IEnumerable<(string From, string To, int References)> Examples(int count) =>
            TypePairs.OrderByDescending(p => p.Value)
                .ThenBy(p => p.Key.From, StringComparer.Ordinal).ThenBy(p => p.Key.To, StringComparer.Ordinal)
                .Take(count).Select(p => (p.Key.From, p.Key.To, p.Value));
    }

    public string RootNamespace { get; }
    public IReadOnlyList<string> Folders { get; }
    /// <summary>Every edge between two different folders, sorted by From then To.</summary>
    public IReadOnlyList<Edge> Edges { get; }

    /// <summary>
    /// Ordinal sorting makes the lists independent of metadata order and of the machine's culture.
    /// Components needs both ends of each edge to be in folders; Build ensures that, because an
    /// edge's target is a type definition that it also visits.
    /// </summary>
    private DependencyGraph(string rootNamespace, IEnumerable<string> folders, IEnumerable<Edge> edges)
    {
        RootNamespace = rootNamespace;
        Folders = folders.Order(StringComparer.Ordinal).ToList();
        Edges = edges.OrderBy(e => e.From, StringComparer.Ordinal).ThenBy(e => e.To, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Null means that from makes no counted reference to to. The direction matters: the reverse
    /// use is a separate edge.
    /// </summary>
    public Edge? Find(string from, string to) => Edges.FirstOrDefault(e => e.From == from && e.To == to);

    /// <summary>Reads the assembly at <paramref name="path"/>; its root namespace is its assembly name unless given.</summary>
    public static DependencyGraph Read(string path, string? rootNamespace = null)
    {
        // The reader works on the open file, so stream and pe must outlive Build. The returned
        // graph keeps nothing of them and can be used after they close.
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        // A native executable is a valid PE file but has no metadata, and GetMetadataReader can't
        // be used on it.
        if (!pe.HasMetadata) throw new BadImageFormatException($"{path} is not a .NET assembly.");
        var reader = pe.GetMetadataReader();
        rootNamespace ??= reader.GetString(reader.GetAssemblyDefinition().Name);
        return new Builder(reader, pe, rootNamespace).Build();
    }

    /// <summary>
    /// The strongly connected components in dependency order, lowest first: every component comes after
    /// the ones it uses. A component of more than one folder is a cycle. Ties go by name.
    /// </summary>
    public List<List<string>> Components()
    {
        // Each folder gets a list, even one that uses nothing, so the lookups in Visit can't miss.
        var uses = Folders.ToDictionary(f => f, _ => new List<string>());
        foreach (var e in Edges) uses[e.From].Add(e.To);

        // Tarjan's algorithm over the folders.
        var index = new Dictionary<string, int>();
        // The lowest visit number known to be reachable from a folder among those still on the
        // stack. When it equals the folder's own number, the folder is the first visited of its
        // component.
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var components = new List<List<string>>();
        int visited = 0;
        // Recursion goes at most as deep as there are folders, because a folder is entered only
        // while it has no index.
        void Visit(string v)
        {
            index[v] = low[v] = visited++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in uses[v])
            {
                // A used folder still on the stack closes a cycle; one already popped belongs to a
                // finished component and must not lower low. With A and B using each other, A gets
                // 0 and B gets 1, then B sees A on the stack and low[B] drops to 0. B returns
                // without popping, and A pops both as one component.
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var component = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); component.Add(x); } while (x != v);
            // Puts the ordinally first name at index 0, which serves below as the component's name
            // when ties are broken.
            component.Sort(StringComparer.Ordinal);
            components.Add(component);
        }
        foreach (var f in Folders) if (!index.ContainsKey(f)) Visit(f);

        // Order the collapsed graph: a component is placed once everything it uses is placed.
        var componentOf = new Dictionary<string, int>();
        // Tarjan's list already has used components before their users, but unrelated ones come in
        // visit order. This second pass settles those by name: with folders A, B and C where A
        // uses C, Tarjan gives C, A, B and this pass gives B, C, A.
        for (int c = 0; c < components.Count; c++) foreach (var f in components[c]) componentOf[f] = c;
        // waitingOn[c] holds the components c uses that aren't placed yet; usedBy is the reverse,
        // so placing one finds its users directly.
        var waitingOn = new HashSet<int>[components.Count];
        var usedBy = new List<int>[components.Count];
        for (int c = 0; c < components.Count; c++) { waitingOn[c] = new HashSet<int>(); usedBy[c] = new List<int>(); }
        foreach (var e in Edges)
        {
            int a = componentOf[e.From], b = componentOf[e.To];
            // Edges inside a component are skipped, or a cycle would wait on itself and never be
            // placed. Add returns false for a repeated pair, so each user is listed once in
            // usedBy.
            if (a != b && waitingOn[a].Add(b)) usedBy[b].Add(a);
        }
        var ready = new SortedSet<(string First, int Component)>(
            Enumerable.Range(0, components.Count).Where(c => waitingOn[c].Count == 0).Select(c => (components[c][0], c)));
        var ordered = new List<List<string>>();
        // Components can't form cycles among themselves, so something is ready until all are
        // placed and the loop leaves none out.
        while (ready.Count > 0)
        {
            var next = ready.Min;
            ready.Remove(next);
            ordered.Add(components[next.Component]);
            // A user becomes ready at the moment its last unplaced dependency is removed, so it is
            // added to ready just once.
            foreach (var user in usedBy[next.Component])
                if (waitingOn[user].Remove(next.Component) && waitingOn[user].Count == 0) ready.Add((components[user][0], user));
        }
        return ordered;
    }

    /// <summary>The edges that point upward in <paramref name="order"/> (lowest first): a lower folder using a higher one.</summary>
    public List<Edge> Violations(IReadOnlyList<string> order)
    {
        // Folders missing from order get no rank, and their edges are left out rather than
        // reported. With the order Core, Game, an edge Core -> Game has ranks 0 < 1 and is
        // returned; Game -> Core is not.
        var rank = new Dictionary<string, int>();
        for (int i = 0; i < order.Count; i++) rank[order[i]] = i;
        return Edges.Where(e => rank.TryGetValue(e.From, out var a) && rank.TryGetValue(e.To, out var b) && a < b).ToList();
    }

    /// <summary>
    /// Holds the state of one reading of an assembly. Build sets the current source type, the Read
    /// methods walk what it declares, and the Add methods charge each type found to that source.
    /// </summary>
    private sealed class Builder
    {
        private readonly MetadataReader _reader;
        private readonly PEReader _pe;
        private readonly string _root;
        private readonly TypeNames _provider;
        private readonly Dictionary<(string From, string To), Edge> _edges = new();
        private readonly HashSet<string> _folders = new();
        /// <summary>
        /// Owner's results by type, since the same type is looked up for each reference to it.
        /// </summary>
        private readonly Dictionary<TypeDefinitionHandle, (string? Folder, string Name)> _owners = new();

        // The type whose code is being read, and where it belongs.
        private string _fromFolder = "";
        private string _fromName = "";

        public Builder(MetadataReader reader, PEReader pe, string root)
        {
            _reader = reader;
            _pe = pe;
            _root = root;
            _provider = new TypeNames(reader);
        }

        /// <summary>
        /// TypeDefinitions lists nested types as well, so they are visited here and ReadType
        /// needn't descend into them. The two from fields must be set before ReadType, because Add
        /// charges references to them. A type outside the root namespace is skipped as a source, as
        /// Add skips it as a target.
        /// </summary>
        public DependencyGraph Build()
        {
            foreach (var handle in _reader.TypeDefinitions)
            {
                var (folder, name) = Owner(handle);
                if (folder == null) continue;
                _folders.Add(folder);
                _fromFolder = folder;
                _fromName = name;
                ReadType(_reader.GetTypeDefinition(handle));
            }
            return new DependencyGraph(_root, _folders, _edges.Values);
        }

        /// <summary>
        /// The folder a type counts for and the name it is shown by. A nested type takes the namespace of
        /// its outermost type; a compiler-made type (a lambda's closure, an iterator or async state
        /// machine) is shown as the type it was written in. Null folder: a type outside the root namespace.
        /// </summary>
        private (string? Folder, string Name) Owner(TypeDefinitionHandle handle)
        {
            if (_owners.TryGetValue(handle, out var known)) return known;
            var type = _reader.GetTypeDefinition(handle);
            string name = _reader.GetString(type.Name);
            var outer = type.GetDeclaringType();
            (string? Folder, string Name) result;
            if (!outer.IsNil)
            {
                var (folder, outerName) = Owner(outer);
                // A '<' can't occur in a C# type name, so it marks a compiler-made one. Inside
                // Core.UI.UIMgr, a nested Entry is shown as Core.UI.UIMgr.Entry, while a closure
                // class <>c is shown as Core.UI.UIMgr and its references are added to that type's.
                result = (folder, name.Contains('<') || outerName.Contains('<') ? outerName : outerName + "." + name);
            }
            else
            {
                // With the root Baize.Game, namespace Baize.Game.Core.UI leaves the rest Core.UI,
                // so UIMgr gets folder Core and is shown as Core.UI.UIMgr. The dot in the prefix
                // test keeps a namespace such as Baize.GameTools from matching.
                string ns = _reader.GetString(type.Namespace);
                string? folder = null;
                string shown = name;
                if (ns == _root) { folder = RootFolder; }
                else if (ns.StartsWith(_root + ".", StringComparison.Ordinal))
                {
                    string rest = ns[(_root.Length + 1)..];
                    int dot = rest.IndexOf('.');
                    folder = dot < 0 ? rest : rest[..dot];
                    shown = rest + "." + name;
                }
                result = (folder, shown);
            }
            _owners[handle] = result;
            return result;
        }

        /// <summary>
        /// Counts each entry, repeats included: a type that occurs twice in one signature adds two.
        /// Types outside the root namespace and types of the source's own folder add nothing.
        /// </summary>
        private void Add(ImmutableArray<TypeDefinitionHandle> types)
        {
            foreach (var t in types)
            {
                var (folder, name) = Owner(t);
                if (folder == null || folder == _fromFolder) continue;
                if (!_edges.TryGetValue((_fromFolder, folder), out var edge))
                    _edges[(_fromFolder, folder)] = edge = new Edge { From = _fromFolder, To = folder };
                edge.References++;
                // Pairs are keyed by shown names, so the references of a type's closures and state
                // machines land in the same pair as its own.
                edge.TypePairs[(_fromName, name)] = edge.TypePairs.GetValueOrDefault((_fromName, name)) + 1;
            }
        }

        private void Add(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature)
        {
            Add(signature.ReturnType);
            foreach (var p in signature.ParameterTypes) Add(p);
        }

        /// <summary>
        /// Covers what the type declares itself, then its methods. Accessors are ordinary methods
        /// in metadata, so an auto-property with a getter and setter of another folder's type
        /// counts at least four times: backing field, property, getter return and setter parameter.
        /// </summary>
        private void ReadType(TypeDefinition type)
        {
            // Interfaces have no base type, so the handle can be nil.
            if (!type.BaseType.IsNil) Add(_provider.Of(type.BaseType));
            foreach (var i in type.GetInterfaceImplementations())
            {
                var impl = _reader.GetInterfaceImplementation(i);
                Add(_provider.Of(impl.Interface));
                Attributes(impl.GetCustomAttributes());
            }
            Attributes(type.GetCustomAttributes());
            GenericParameters(type.GetGenericParameters());

            foreach (var f in type.GetFields())
            {
                var field = _reader.GetFieldDefinition(f);
                // The generic context is null here and in the other decodes, because TypeNames
                // answers none for generic parameters whatever the context.
                Add(field.DecodeSignature(_provider, null));
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in type.GetProperties())
            {
                var property = _reader.GetPropertyDefinition(p);
                Add(property.DecodeSignature(_provider, null));
                Attributes(property.GetCustomAttributes());
            }
            foreach (var e in type.GetEvents())
            {
                var ev = _reader.GetEventDefinition(e);
                Add(_provider.Of(ev.Type));
                Attributes(ev.GetCustomAttributes());
            }
            // Explicit overrides, such as explicit interface implementations, count as a use of
            // the type that declares the overridden method.
            foreach (var m in type.GetMethodImplementations())
                Add(_provider.Of(_reader.GetMethodImplementation(m).MethodDeclaration));
            foreach (var m in type.GetMethods()) ReadMethod(_reader.GetMethodDefinition(m));
        }

        private void ReadMethod(MethodDefinition method)
        {
            Add(method.DecodeSignature(_provider, null));
            Attributes(method.GetCustomAttributes());
            foreach (var p in method.GetParameters()) Attributes(_reader.GetParameter(p).GetCustomAttributes());
            GenericParameters(method.GetGenericParameters());
            // Abstract and extern methods have no IL body, which shows as address 0. Their
            // signature, attributes and constraints have been counted by then.
            if (method.RelativeVirtualAddress == 0) return;

            var body = _pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
            {
                var locals = _reader.GetStandaloneSignature(body.LocalSignature);
                foreach (var local in locals.DecodeLocalSignature(_provider, null)) Add(local);
            }
            // Finally, fault and filter regions carry no catch type, so their handle is nil.
            foreach (var region in body.ExceptionRegions)
                if (!region.CatchType.IsNil) Add(_provider.Of(region.CatchType));
            // Each token counts separately: calling the same method of another folder three times
            // adds three references.
            IlWalker.ForEachToken(body.GetILReader(), token => Add(_provider.Of(token)));
        }

        /// <summary>
        /// An attribute counts through the type that owns its constructor. Its argument values
        /// aren't decoded, so a type named only in a typeof argument adds nothing.
        /// </summary>
        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes) Add(_provider.Of(_reader.GetCustomAttribute(a).Constructor));
        }

        /// <summary>
        /// A generic parameter names no type by itself; only its constraints can point to another
        /// folder.
        /// </summary>
        private void GenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (var g in parameters)
                foreach (var c in _reader.GetGenericParameter(g).GetConstraints())
                    Add(_provider.Of(_reader.GetGenericParameterConstraint(c).Type));
        }
    }

    /// <summary>
    /// Decodes signatures and metadata handles into the types of this assembly they name; types of other
    /// assemblies, primitives and generic parameters name none.
    /// </summary>
    private sealed class TypeNames : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        private static readonly ImmutableArray<TypeDefinitionHandle> None = ImmutableArray<TypeDefinitionHandle>.Empty;
        private readonly MetadataReader _reader;
        /// <summary>
        /// Finds top-level types by namespace and metadata name. That name includes the arity, as
        /// in Foo`1, so Foo and its generic namesake stay apart. Nested types are left out, because
        /// Find reaches them through their outer type.
        /// </summary>
        private readonly Dictionary<(string Namespace, string Name), TypeDefinitionHandle> _topLevel = new();

        public TypeNames(MetadataReader reader)
        {
            _reader = reader;
            foreach (var h in reader.TypeDefinitions)
            {
                var t = reader.GetTypeDefinition(h);
                if (t.GetDeclaringType().IsNil) _topLevel[(reader.GetString(t.Namespace), reader.GetString(t.Name))] = h;
            }
        }

        /// <summary>The types a type, member or method token names: a member counts as the type it belongs to.</summary>
        public ImmutableArray<TypeDefinitionHandle> Of(EntityHandle handle)
        {
            // Follows a token until it reaches type definitions, recursing where a member or
            // generic method wraps another handle. The result can hold several types, or none when
            // only other assemblies' types are named.
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition: return ImmutableArray.Create((TypeDefinitionHandle)handle);
                case HandleKind.TypeReference: return Resolve((TypeReferenceHandle)handle);
                case HandleKind.TypeSpecification:
                    // Constructed types such as arrays and generic instances have no definition of
                    // their own; decoding them yields the types they are built from.
                    return _reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                case HandleKind.FieldDefinition:
                    return ImmutableArray.Create(_reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                case HandleKind.MethodDefinition:
                    return ImmutableArray.Create(_reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                case HandleKind.MemberReference:
                    // The parent may be a constructed type, whose arguments then count too:
                    // calling Add on a List<Stage> names Stage, although List itself belongs to
                    // another assembly. The member's own signature isn't decoded.
                    return Of(_reader.GetMemberReference((MemberReferenceHandle)handle).Parent);
                case HandleKind.MethodSpecification:
                    var spec = _reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A generic method call counts the method's owner and then each type argument,
                    // so Pick<Ball>() can name two types.
                    return Of(spec.Method).AddRange(spec.DecodeSignature(this, null).SelectMany(a => a));
                case HandleKind.StandaloneSignature:
                    // calli: the signature of the function pointer being called.
                    var sig = _reader.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    if (sig.GetKind() != StandaloneSignatureKind.Method) return None;
                    return GetFunctionPointerType(sig.DecodeMethodSignature(this, null));
                default:
                    // A module reference (a vararg call's parent) or anything else that names no type.
                    return None;
            }
        }

        /// <summary>A type reference that points back into this module, as the definition it names; else none.</summary>
        private ImmutableArray<TypeDefinitionHandle> Resolve(TypeReferenceHandle handle)
        {
            // A nil handle must not get into the result, as Owner would try to read it as a type.
            var found = Find(handle);
            return found.IsNil ? None : ImmutableArray.Create(found);
        }

        private TypeDefinitionHandle Find(TypeReferenceHandle handle)
        {
            var r = _reader.GetTypeReference(handle);
            string name = _reader.GetString(r.Name);
            // The scope says where a referenced type lives: this module for a top-level type,
            // another type reference for a nested one. An assembly reference falls to the default
            // case, which is how types of other assemblies drop out.
            switch (r.ResolutionScope.Kind)
            {
                case HandleKind.ModuleDefinition:
                    // Gives a nil handle when the name isn't found, which Resolve turns into none.
                    return _topLevel.GetValueOrDefault((_reader.GetString(r.Namespace), name));
                case HandleKind.TypeReference:
                    // Resolves the outermost type first and works inwards, then looks for the name
                    // among the nested types of the type it found. If the outer type isn't in this
                    // module, the nested one isn't either.
                    var outer = Find((TypeReferenceHandle)r.ResolutionScope);
                    if (outer.IsNil) return default;
                    foreach (var n in _reader.GetTypeDefinition(outer).GetNestedTypes())
                        if (_reader.GetString(_reader.GetTypeDefinition(n).Name) == name) return n;
                    return default;
                default:
                    return default;
            }
        }

        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) =>
            ImmutableArray.Create(handle);
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) =>
            Resolve(handle);
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        /// <summary>
        /// The generic type comes first, then its arguments, which are already decoded and may hold
        /// several types each. Dictionary&lt;Stage, List&lt;Ball&gt;&gt; gives Stage and Ball, as
        /// the two collections belong to another assembly.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
            genericType.AddRange(typeArguments.SelectMany(a => a));
        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
            signature.ReturnType.AddRange(signature.ParameterTypes.SelectMany(p => p));
        /// <summary>
        /// Custom modifiers, such as the one on an init accessor's return type, count beside the
        /// type they modify.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) =>
            unmodifiedType.AddRange(modifier);

        /// <summary>
        /// Arrays, references, pointers and pinned locals add nothing to their element, so
        /// Stage[][] names Stage once.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? genericContext, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? genericContext, int index) => None;
    }
}

/// <summary>
/// Steps through a method body's IL and hands over the metadata token of every instruction that has one
/// (types, fields, methods, ldtoken and calli signatures); strings and the other operands are skipped
/// by their size.
/// </summary>
public static class IlWalker
{
    // Operand kinds by opcode value, for the one-byte opcodes and the 0xFE-prefixed ones.
    private static readonly OperandType?[] OneByte = new OperandType?[256];
    /// <summary>
    /// Indexed by the byte after 0xFE. In both tables null marks a value with no opcode, which
    /// ForEachToken rejects.
    /// </summary>
    private static readonly OperandType?[] TwoByte = new OperandType?[256];

    /// <summary>
    /// Fills both tables from the runtime's own opcode list, so operand sizes needn't be kept by
    /// hand. A two-byte opcode's value is a negative short: ceq is 0xFE01, or -511, which the cast
    /// turns into 65025 and the mask into index 1.
    /// </summary>
    static IlWalker()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            ushort value = unchecked((ushort)op.Value);
            if (op.Size == 1) OneByte[value] = op.OperandType;
            else TwoByte[value & 0xFF] = op.OperandType;
        }
    }

    /// <summary>
    /// Each step must consume exactly one instruction, since a wrong operand size would make the
    /// following bytes read as opcodes. The reader is a struct passed by value, so the caller's
    /// position doesn't move.
    /// </summary>
    public static void ForEachToken(BlobReader il, Action<EntityHandle> visit)
    {
        while (il.RemainingBytes > 0)
        {
            // The start of the instruction, kept for the error messages because the reads below
            // move the position.
            int offset = il.Offset;
            byte first = il.ReadByte();
            OperandType? operand;
            if (first == 0xFE)
            {
                if (il.RemainingBytes == 0) throw new BadImageFormatException($"IL ends inside an opcode at {offset:X4}.");
                operand = TwoByte[il.ReadByte()];
            }
            else operand = OneByte[first];
            // Without a known operand kind the next instruction can't be located, so the walk
            // stops instead of resyncing.
            if (operand == null) throw new BadImageFormatException($"Unknown IL opcode at {offset:X4}.");

            switch (operand.Value)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                // A string token is four bytes like the others but points into the string heap
                // rather than a metadata table, so it is skipped and not visited.
                case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.ShortInlineR or OperandType.InlineString:
                    il.Offset += 4;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case OperandType.InlineSwitch:
                    // The operand is a count followed by that many four-byte targets: three
                    // targets take 4 + 12 bytes. The product is checked as a long because a count
                    // of 0x40000000 times 4 would wrap to 0 as an int and pass; after the check,
                    // the int product below can't overflow.
                    int targets = il.ReadInt32();
                    if (targets < 0 || (long)targets * 4 > il.RemainingBytes)
                        throw new BadImageFormatException($"Switch at {offset:X4} has more targets than the body has bytes.");
                    il.Offset += targets * 4;
                    break;
                // Reading the four-byte token also moves past the operand. The visitor gets tokens
                // in IL order, repeats included.
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType
                    or OperandType.InlineTok or OperandType.InlineSig:
                    visit(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                // An operand kind with no case above has no known size here, so it is an error
                // rather than a silent skip.
                default:
                    throw new BadImageFormatException($"IL opcode at {offset:X4} has an operand of unknown kind {operand}.");
            }
        }
    }
}
