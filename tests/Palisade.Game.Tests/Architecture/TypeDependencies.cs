/*
 * Walks an assembly's metadata and IL and collects type uses. Read opens the file, and ReadAll
 * visits the type definitions, nested ones too, pointing the shared field found at the set of the
 * current outermost type before it calls ReadType. From there ReadMethod, ReadIl and the attribute
 * and constraint readers pass handles to Use, or decode signatures through the Collector, which
 * calls Use in turn. Use adds to found, and at the end ReadAll turns the sets into pairs of names.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Palisade.Game.Tests.Architecture;

/// <summary>
/// Which top-level type of a compiled assembly uses which other top-level type of the same assembly, read
/// from its metadata: base types and interfaces, attributes, field, property, event and method signatures,
/// generic constraints, locals, caught exceptions and every type, field and method token in the method bodies.
/// Nested and compiler-made types (closures, iterators, state machines) count as their outermost type.
/// </summary>
internal sealed class TypeDependencies
{
    /// <summary>
    /// Operand kind by opcode value, taken by reflection from the fields of OpCodes. ReadIl needs
    /// it to know how many bytes to step over after an opcode.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Reads memory that the PEReader owns, so it and its handles are good only until Read disposes
    /// that reader.
    /// </summary>
    private readonly MetadataReader md;
    private readonly PEReader pe;
    private readonly Collector collector;
    /// <summary>
    /// The set being filled, owned by ReadAll, which swaps it for each type definition. Anything
    /// that reaches Use before the swap would be credited to the previous type.
    /// </summary>
    private HashSet<TypeDefinitionHandle> found = [];

    private TypeDependencies(PEReader pe)
    {
        this.pe = pe;
        md = pe.GetMetadataReader();
        collector = new Collector(this);
    }

    /// <summary>Every edge "from uses to" between two different top-level types, by full name.</summary>
    public static IReadOnlySet<(string From, string To)> Read(string assemblyPath)
    {
        // The result holds plain strings, so it outlives the stream and the reader closed here.
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        return new TypeDependencies(pe).ReadAll();
    }

    private HashSet<(string, string)> ReadAll()
    {
        var edges = new HashSet<(string, string)>();
        // Keyed by outermost type, so a class, its nested types and its closures fill one set
        // together.
        var byOwner = new Dictionary<TypeDefinitionHandle, HashSet<TypeDefinitionHandle>>();
        foreach (var handle in md.TypeDefinitions)
        {
            var owner = Outermost(handle);
            if (!byOwner.TryGetValue(owner, out var set))
                byOwner[owner] = set = [];
            found = set;
            ReadType(handle);
        }
        foreach (var (owner, used) in byOwner)
        {
            foreach (var target in used)
            {
                // Drops uses within one top-level type, such as NestedOwner using its own Inner.
                if (target != owner)
                    edges.Add((FullName(owner), FullName(target)));
            }
        }
        return edges;
    }

    /// <summary>
    /// Decoded signatures are thrown away: decoding is done for the Collector's calls to Use. The
    /// generic context is null because the Collector never looks at it.
    /// </summary>
    private void ReadType(TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        // Nil for an interface, which has no base type; Use skips nil handles.
        Use(type.BaseType);
        foreach (var i in type.GetInterfaceImplementations())
            Use(md.GetInterfaceImplementation(i).Interface);
        ReadAttributes(type.GetCustomAttributes());
        ReadGenericParameters(type.GetGenericParameters());
        foreach (var f in type.GetFields())
        {
            var field = md.GetFieldDefinition(f);
            field.DecodeSignature(collector, null);
            ReadAttributes(field.GetCustomAttributes());
        }
        foreach (var p in type.GetProperties())
        {
            var property = md.GetPropertyDefinition(p);
            property.DecodeSignature(collector, null);
            ReadAttributes(property.GetCustomAttributes());
        }
        foreach (var e in type.GetEvents())
            Use(md.GetEventDefinition(e).Type);
        foreach (var m in type.GetMethods())
            ReadMethod(md.GetMethodDefinition(m));
    }

    private void ReadMethod(MethodDefinition method)
    {
        method.DecodeSignature(collector, null);
        ReadAttributes(method.GetCustomAttributes());
        ReadGenericParameters(method.GetGenericParameters());
        foreach (var p in method.GetParameters())
            ReadAttributes(md.GetParameter(p).GetCustomAttributes());
        // A zero address means that the method has no IL here, as with abstract and interface
        // methods, so only its signature and attributes count.
        if (method.RelativeVirtualAddress == 0)
            return;
        var body = pe.GetMethodBody(method.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil)
            md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(collector, null);
        // A finally or fault region has no catch type and gives a nil handle, which Use skips.
        foreach (var region in body.ExceptionRegions)
            Use(region.CatchType);
        ReadIl(body.GetILReader());
    }

    /// <summary>
    /// Steps through the IL one instruction at a time. Each operand must be passed over at its
    /// exact size, or its bytes would be taken for opcodes and the rest of the body misread.
    /// </summary>
    private void ReadIl(BlobReader il)
    {
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE starts a two-byte opcode. The cast has to wrap to match OpCode.Value, a signed
            // short: ceq is FE 01, which becomes 0xFE01, or -511.
            if (code == 0xFE)
                code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (Operands[code])
            {
                // These operands are four-byte metadata tokens. An InlineTok, from ldtoken, may
                // stand for a type, a field or a method, which Use tells apart by handle kind.
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    Use(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                // The operand of calli, a token for a bare method signature with no member behind
                // it.
                case OperandType.InlineSig:
                    md.GetStandaloneSignature((StandaloneSignatureHandle)MetadataTokens.EntityHandle(il.ReadInt32()))
                        .DecodeMethodSignature(collector, null);
                    break;
                case OperandType.InlineSwitch:
                    var targets = il.ReadInt32();
                    // The count is followed by that many four-byte offsets: with 3 targets, 12
                    // more bytes are skipped after the count.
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
                // Four-byte operands that name no type, such as long branch targets, int constants
                // and string tokens. ShortInlineR belongs here too, since its float takes four
                // bytes.
                default:
                    il.Offset += 4;
                    break;
            }
        }
    }

    /// <summary>
    /// An attribute is recorded through its constructor, whose declaring type is the attribute
    /// class.
    /// </summary>
    private void ReadAttributes(CustomAttributeHandleCollection attributes)
    {
        foreach (var a in attributes)
            Use(md.GetCustomAttribute(a).Constructor);
    }

    private void ReadGenericParameters(GenericParameterHandleCollection parameters)
    {
        foreach (var p in parameters)
        {
            foreach (var c in md.GetGenericParameter(p).GetConstraints())
                Use(md.GetGenericParameterConstraint(c).Type);
        }
    }

    /// <summary>
    /// Follows a handle until it reaches type definitions of this assembly, and records their
    /// outermost types. A type reference has no case in the switch: it points to another assembly
    /// and makes no edge.
    /// </summary>
    private void Use(EntityHandle handle)
    {
        if (handle.IsNil)
            return;
        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                found.Add(Outermost((TypeDefinitionHandle)handle));
                break;
            // A constructed type such as List<X>; its signature has to be decoded to reach X.
            case HandleKind.TypeSpecification:
                md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(collector, null);
                break;
            case HandleKind.MethodDefinition:
                Use(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.FieldDefinition:
                Use(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                break;
            // A member of another assembly or of a constructed generic type. The parent may carry
            // type arguments, and the signature may name further types; it is decoded by kind
            // because field and method signatures have different layouts.
            case HandleKind.MemberReference:
                var member = md.GetMemberReference((MemberReferenceHandle)handle);
                Use(member.Parent);
                if (member.GetKind() == MemberReferenceKind.Method)
                    member.DecodeMethodSignature(collector, null);
                else
                    member.DecodeFieldSignature(collector, null);
                break;
            // A call to a generic method with its type arguments: the method gives its declaring
            // type, the instantiation gives the arguments.
            case HandleKind.MethodSpecification:
                var instantiation = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                Use(instantiation.Method);
                instantiation.DecodeSignature(collector, null);
                break;
        }
    }

    /// <summary>
    /// Climbs until a type has no declaring type, so a closure inside a nested class takes two
    /// steps.
    /// </summary>
    private TypeDefinitionHandle Outermost(TypeDefinitionHandle handle)
    {
        while (md.GetTypeDefinition(handle).GetDeclaringType() is { IsNil: false } outer)
            handle = outer;
        return handle;
    }

    /// <summary>
    /// Expects an outermost type, since metadata leaves the namespace of a nested type empty. A
    /// generic type keeps its arity mark, as in ConstraintUser`1, which agrees with Type.FullName.
    /// </summary>
    private string FullName(TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        var ns = md.GetString(type.Namespace);
        var name = md.GetString(type.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>Walks signatures for the types they name; the decoded value itself is not needed.</summary>
    private sealed class Collector(TypeDependencies owner) : ISignatureTypeProvider<object?, object?>
    {
        public object? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            owner.Use(handle);
            return null;
        }

        public object? GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            owner.Use(handle);
            return null;
        }

        /// <summary>
        /// Types of other assemblies end here without an edge.
        /// </summary>
        public object? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => null;
        public object? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;
        public object? GetSZArrayType(object? elementType) => null;
        public object? GetArrayType(object? elementType, ArrayShape shape) => null;
        public object? GetByReferenceType(object? elementType) => null;
        public object? GetPointerType(object? elementType) => null;
        public object? GetPinnedType(object? elementType) => null;
        /// <summary>
        /// The decoder has already visited the generic type and its arguments by this call. For
        /// List&lt;GenericArgumentTarget&gt;, GetTypeFromReference sees the list and
        /// GetTypeFromDefinition records the argument, so null loses nothing. Arrays, pointers and
        /// by-ref types work the same way.
        /// </summary>
        public object? GetGenericInstantiation(object? genericType, ImmutableArray<object?> typeArguments) => null;
        public object? GetFunctionPointerType(MethodSignature<object?> signature) => null;
        public object? GetGenericMethodParameter(object? genericContext, int index) => null;
        public object? GetGenericTypeParameter(object? genericContext, int index) => null;
        public object? GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;
    }
}
