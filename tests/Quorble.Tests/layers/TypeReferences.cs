/*
 * Lists the types that each type in a compiled assembly refers to, straight from its metadata and
 * IL, without loading the assembly for execution. Read walks the type definitions and hands every
 * base type, interface, signature and body token to Names, which turns it into namespace and name
 * pairs. IlTokens steps through a method body by operand size to find those tokens. Names serves
 * as the signature decoder's callback and collects into one shared list, so what it gathers
 * matters and the values it returns to the decoder do not.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Quorble.Tests.Layers;

/// <summary>
/// Which types each type of a compiled assembly names: its base and interfaces, its fields' types,
/// its methods' signatures and locals, and every type, method and field its method bodies use.
/// Read from the metadata, so nothing the compiler kept escapes it (lambdas and iterators count
/// for the type that wrote them).
/// </summary>
public static class TypeReferences
{
    /// <summary>One use: <paramref name="From"/> names <paramref name="To"/> (full names) in <paramref name="Where"/>.</summary>
    public readonly record struct Use(string From, string FromNamespace, string To, string ToNamespace, string Where);

    /// <summary>
    /// Uses are not merged: a type named five times in one body gives five entries. The reader
    /// works on the open file, so everything is turned into strings before the method returns.
    /// </summary>
    public static List<Use> Read(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        MetadataReader md = pe.GetMetadataReader();
        var uses = new List<Use>();
        var names = new Names(md);
        foreach (TypeDefinitionHandle th in md.TypeDefinitions)
        {
            TypeDefinition td = md.GetTypeDefinition(th);
            (string fromNs, string from) = names.Outermost(th);
            // This pseudo-type holds module-level members and belongs to no namespace of the
            // program.
            if (from == "<Module>") continue;
            // Ties the collected names to the type being read and the place they were found.
            void Add(IEnumerable<(string ns, string name)> to, string where)
            {
                foreach ((string ns, string name) in to)
                    if (ns.Length > 0 || name.Length > 0)
                        uses.Add(new Use(Join(fromNs, from), fromNs, Join(ns, name), ns, where));
            }
            // An interface has no base type; its nil handle yields an empty list.
            Add(names.Of(td.BaseType), "base type");
            foreach (InterfaceImplementationHandle ih in td.GetInterfaceImplementations())
                Add(names.Of(md.GetInterfaceImplementation(ih).Interface), "interface");
            foreach (FieldDefinitionHandle fh in td.GetFields())
            {
                FieldDefinition f = md.GetFieldDefinition(fh);
                // The decoded value is thrown away; the names are gathered while the decoder calls
                // back into the provider.
                Add(names.Collect(p => f.DecodeSignature(p, null)), "field " + md.GetString(f.Name));
            }
            foreach (MethodDefinitionHandle mh in td.GetMethods())
            {
                MethodDefinition m = md.GetMethodDefinition(mh);
                // Uses the type's own name, so code in a nested type shows the nested name here
                // while From holds the outermost type.
                string method = md.GetString(td.Name) + "." + md.GetString(m.Name);
                Add(names.Collect(p => m.DecodeSignature(p, null)), "signature of " + method);
                // An address of 0 means there is no IL to read, as for abstract, interface and
                // extern methods.
                if (m.RelativeVirtualAddress == 0) continue;
                MethodBodyBlock body = pe.GetMethodBody(m.RelativeVirtualAddress);
                if (!body.LocalSignature.IsNil)
                {
                    StandaloneSignature locals = md.GetStandaloneSignature(body.LocalSignature);
                    Add(names.Collect(p => locals.DecodeLocalSignature(p, null)), "locals of " + method);
                }
                foreach (EntityHandle token in IlTokens(body.GetILBytes() ?? []))
                    Add(names.Of(token), "body of " + method);
            }
        }
        return uses;
    }

    private static string Join(string ns, string name) => ns.Length == 0 ? name : ns + "." + name;

    // ---- the method bodies ----

    private static readonly Dictionary<short, OperandType> operands = OpCodeTable();

    /// <summary>
    /// Built by reflection from the runtime's own opcode list, so operand kinds need not be kept by
    /// hand. Values are signed shorts, which makes the two-byte opcodes negative.
    /// </summary>
    private static Dictionary<short, OperandType> OpCodeTable()
    {
        var table = new Dictionary<short, OperandType>();
        foreach (FieldInfo f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is OpCode op) table[op.Value] = op.OperandType;
        return table;
    }

    /// <summary>
    /// Each opcode's operand must be skipped by its exact length: one wrong step and operand bytes
    /// would be read as opcodes for the rest of the body.
    /// </summary>
    private static IEnumerable<EntityHandle> IlTokens(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            short code = il[i++];
            // 0xFE announces a two-byte opcode. The bytes FE 01 become 0xFE01, which as a short is
            // -511, the key the table uses.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il[i++]));
            // InlineNone has no case below, so the walk goes straight on to the next opcode.
            OperandType operand = operands.TryGetValue(code, out OperandType t) ? t : OperandType.InlineNone;
            switch (operand)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    // A token is four bytes with the table number in the top one: 0x0A000005 is
                    // row 5 of the member references.
                    yield return MetadataTokens.EntityHandle(BitConverter.ToInt32(il, i));
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch stores its number of targets and then four bytes for each, so three
                    // targets take 4 + 12 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineBrTarget:
                case OperandType.InlineI:
                case OperandType.InlineSig:
                case OperandType.InlineString:
                case OperandType.ShortInlineR:
                    // These are all four bytes long. A string token points to text, which names no
                    // type, so it is stepped over like a number.
                    i += 4;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
            }
        }
    }

    // ---- names ----

    private sealed class Names(MetadataReader md) : ISignatureTypeProvider<int, object?>
    {
        /// <summary>
        /// Shared by all lookups and cleared at the start of Collect and Of, which return copies so
        /// that the next lookup cannot change an earlier result. Code running inside a lookup must
        /// call Visit, because Of would wipe what was already found.
        /// </summary>
        private readonly List<(string ns, string name)> found = new();

        /// <summary>
        /// A nested type carries no namespace of its own in the metadata, so the climb to the
        /// outermost type is needed to learn where it belongs.
        /// </summary>
        public (string ns, string name) Outermost(TypeDefinitionHandle th)
        {
            TypeDefinition td = md.GetTypeDefinition(th);
            while (td.IsNested) td = md.GetTypeDefinition(td.GetDeclaringType());
            return (md.GetString(td.Namespace), md.GetString(td.Name));
        }

        /// <summary>
        /// For a type from another assembly the enclosing type is its resolution scope; the climb
        /// ends when the scope is something else, such as an assembly.
        /// </summary>
        private (string ns, string name) Outermost(TypeReferenceHandle rh)
        {
            TypeReference tr = md.GetTypeReference(rh);
            while (tr.ResolutionScope.Kind == HandleKind.TypeReference) tr = md.GetTypeReference((TypeReferenceHandle)tr.ResolutionScope);
            return (md.GetString(tr.Namespace), md.GetString(tr.Name));
        }

        /// <summary>
        /// Lets the caller pick which decode method to run, since fields, methods and locals each
        /// have their own, with this object as the provider.
        /// </summary>
        public List<(string ns, string name)> Collect(Action<Names> decode)
        {
            found.Clear();
            decode(this);
            return [.. found];
        }

        public List<(string ns, string name)> Of(EntityHandle h)
        {
            found.Clear();
            Visit(h);
            return [.. found];
        }

        /// <summary>
        /// Adds the names behind one handle, calling itself for handles that wrap others. Handle
        /// kinds without a case add nothing.
        /// </summary>
        private void Visit(EntityHandle h)
        {
            if (h.IsNil) return;
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition: found.Add(Outermost((TypeDefinitionHandle)h)); break;
                case HandleKind.TypeReference: found.Add(Outermost((TypeReferenceHandle)h)); break;
                // Covers constructed types such as arrays and generic instances: for a List of
                // Foo, the callbacks add both List and Foo.
                case HandleKind.TypeSpecification: md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null); break;
                case HandleKind.MethodDefinition:
                    // Only the declaring type is added here; the method's own signature is
                    // recorded when Read reaches its definition.
                    found.Add(Outermost(md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType()));
                    break;
                case HandleKind.FieldDefinition:
                    found.Add(Outermost(md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType()));
                    break;
                case HandleKind.MethodSpecification:
                    MethodSpecification spec = md.GetMethodSpecification((MethodSpecificationHandle)h);
                    // A call to a generic method names its target and its type arguments:
                    // Foo.Bar<Baz>() adds Foo and Baz.
                    Visit(spec.Method);
                    spec.DecodeSignature(this, null);
                    break;
                case HandleKind.MemberReference:
                    MemberReference member = md.GetMemberReference((MemberReferenceHandle)h);
                    Visit(member.Parent);
                    // Methods and fields encode their signatures differently, so the kind must be
                    // asked before decoding.
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                    else member.DecodeFieldSignature(this, null);
                    break;
            }
        }

        /// <summary>
        /// The int satisfies the interface's type parameter and carries no meaning; adding to the
        /// list is the whole effect.
        /// </summary>
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            found.Add(Outermost(handle));
            return 0;
        }

        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            found.Add(Outermost(handle));
            return 0;
        }

        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
            return 0;
        }

        /// <summary>
        /// The decoder resolves the inner types before it asks for the type built from them. For an
        /// array of Foo, Foo has been added by the time GetSZArrayType is called, so the composite
        /// callbacks have nothing left to record.
        /// </summary>
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        /// <summary>
        /// A generic parameter is a placeholder and names no type, which is why a null context is
        /// enough throughout.
        /// </summary>
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        /// <summary>
        /// Built-in types such as int and string arrive here and leave no use behind.
        /// </summary>
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
        public int GetSentinelType() => 0;
    }
}
