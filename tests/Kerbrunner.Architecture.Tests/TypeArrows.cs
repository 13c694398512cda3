/*
 * Finds which types of an assembly refer to which others of the same assembly, by reading its file
 * with System.Reflection.Metadata. Within gives each type definition a fresh Walker, then turns
 * both ends of what it found into outermost type names. The Walker goes through handles with Visit
 * and is also the provider that the signature decoder calls back, so both routes fill the same
 * Types set. The int results of decoding carry nothing; the set is the whole outcome. Types from
 * other assemblies are not definitions here and so leave no arrow.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Kerbrunner.Architecture.Tests;

/// <summary>
/// The references between the types of one assembly, read from its metadata: a type's base and
/// interfaces, generic constraints, fields, properties, events, method signatures and locals,
/// attributes, and every type, method and field its methods' IL touches. A nested type (a
/// lambda's closure or an iterator included) counts as its outermost type.
/// </summary>
internal static class TypeArrows
{
    /// <summary>
    /// Keyed by OpCode.Value, a signed short: a two-byte instruction has a negative key, such as
    /// ceq, FE 01, which is 0xFE01 or -511. Body builds its lookup key in the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(c => c.Value);

    /// <summary>Each pair of full type names (from, to) where the first refers to the second.</summary>
    public static IReadOnlySet<(string From, string To)> Within(Assembly assembly)
    {
        // Needs an assembly that was loaded from a file. The metadata reader works on memory the
        // PEReader owns, so everything is turned into strings before it is disposed.
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var md = pe.GetMetadataReader();
        var arrows = new HashSet<(string, string)>();
        // The table lists nested types beside top-level ones, so closures and iterator classes are
        // walked as entries of their own.
        foreach (var handle in md.TypeDefinitions)
        {
            var from = OutermostName(md, handle);
            var found = new Walker(md);
            found.Type(handle, pe);
            foreach (var to in found.Types)
            {
                var name = OutermostName(md, to);
                // Drops references of a type to itself, including those between it and its own
                // nested types.
                if (name != from)
                    arrows.Add((from, name));
            }
        }
        return arrows;
    }

    /// <summary>The namespace of a full type name.</summary>
    public static string Room(string typeName) => typeName.LastIndexOf('.') is var dot and > 0 ? typeName[..dot] : string.Empty;

    /// <summary>
    /// Climbs to the outermost type first, because a nested type's own namespace is empty in
    /// metadata. For a top-level type the result equals Type.FullName, which callers can compare
    /// with.
    /// </summary>
    private static string OutermostName(MetadataReader md, TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        while (type.IsNested)
            type = md.GetTypeDefinition(type.GetDeclaringType());
        var ns = md.GetString(type.Namespace);
        var name = md.GetString(type.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>Collects the assembly's own types one type definition reaches.</summary>
    private sealed class Walker(MetadataReader md) : ISignatureTypeProvider<int, object?>
    {
        public HashSet<TypeDefinitionHandle> Types { get; } = [];

        public void Type(TypeDefinitionHandle handle, PEReader pe)
        {
            var type = md.GetTypeDefinition(handle);
            // Nil for an interface, which has no base; Visit passes over nil handles.
            Visit(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations())
                Visit(md.GetInterfaceImplementation(i).Interface);
            Constraints(type.GetGenericParameters());
            Attributes(type.GetCustomAttributes());
            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                // The decoded value is thrown away: decoding matters for its callbacks, which
                // record the types named in the signature.
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in type.GetProperties())
                md.GetPropertyDefinition(p).DecodeSignature(this, null);
            foreach (var e in type.GetEvents())
                Visit(md.GetEventDefinition(e).Type);
            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                method.DecodeSignature(this, null);
                Constraints(method.GetGenericParameters());
                Attributes(method.GetCustomAttributes());
                // A zero address means the method has no IL here, as with abstract and interface
                // methods.
                if (method.RelativeVirtualAddress != 0)
                    Body(pe.GetMethodBody(method.RelativeVirtualAddress));
            }
        }

        private void Body(MethodBodyBlock body)
        {
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            // The catch type is nil for a finally block, which Visit ignores.
            foreach (var region in body.ExceptionRegions)
                Visit(region.CatchType);
            var il = body.GetILReader();
            // Each turn must consume one instruction with its whole operand. One byte too few or
            // too many and the next read would take operand bytes for an opcode.
            while (il.RemainingBytes > 0)
            {
                short value = il.ReadByte();
                // 0xFE is the prefix of the two-byte instructions; the second byte completes the
                // key.
                if (value == 0xFE)
                    value = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (OpCodesByValue[value].OperandType)
                {
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                    case OperandType.InlineSig:
                        // These operands are all 4-byte metadata tokens, and the token itself says
                        // which table it points into, so Visit can sort them out.
                        Visit(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    case OperandType.InlineSwitch:
                        // The operand is a count followed by that many 4-byte jump offsets: four
                        // targets take 4 + 16 = 20 bytes.
                        var targets = il.ReadInt32();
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
                    // What remains has a 4-byte operand: long branches, 32-bit numbers and string
                    // tokens. A string token points at text, not at a type, so it is skipped with
                    // them.
                    default:
                        il.Offset += 4;
                        break;
                }
            }
        }

        /// <summary>
        /// Resolves a token to the types behind it, calling itself where one handle wraps another.
        /// Kinds without a case, such as a reference to another assembly's type, add nothing.
        /// </summary>
        private void Visit(EntityHandle handle)
        {
            if (handle.IsNil)
                return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Types.Add((TypeDefinitionHandle)handle);
                    break;
                // Arrays and constructed generic types have no definition row of their own;
                // decoding the signature reports their parts.
                case HandleKind.TypeSpecification:
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                // Only the declaring type is recorded. The field's own type is an arrow of the
                // class that declares it, found when that class is walked.
                case HandleKind.FieldDefinition:
                    Types.Add(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MethodDefinition:
                    Types.Add(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                // Names a member of another assembly or of a constructed generic type. The parent
                // may hold type arguments and the signature may name further types, so both are
                // followed, with the decoder that fits the member's kind.
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    Visit(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method)
                        member.DecodeMethodSignature(this, null);
                    else
                        member.DecodeFieldSignature(this, null);
                    break;
                // A generic method call: for Enumerable.Empty<Target>() the method leads to the
                // library, and only the instantiation signature holds Target.
                case HandleKind.MethodSpecification:
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Visit(spec.Method);
                    spec.DecodeSignature(this, null);
                    break;
                // Reached through the operand of an indirect call, which carries a bare method
                // signature.
                case HandleKind.StandaloneSignature:
                    md.GetStandaloneSignature((StandaloneSignatureHandle)handle).DecodeMethodSignature(this, null);
                    break;
            }
        }

        private void Constraints(GenericParameterHandleCollection parameters)
        {
            foreach (var p in parameters)
                foreach (var c in md.GetGenericParameter(p).GetConstraints())
                    Visit(md.GetGenericParameterConstraint(c).Type);
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            // An attribute is stored by its constructor, whose declaring type is the attribute
            // class.
            foreach (var a in attributes)
                Visit(md.GetCustomAttribute(a).Constructor);
        }

        /// <summary>
        /// The one callback that records a type directly; the decoder gets here for each type of
        /// this assembly named in a signature.
        /// </summary>
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Types.Add(handle);
            return 0;
        }

        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            Visit(handle);
            return 0;
        }

        /// <summary>
        /// These callbacks need do nothing, since the decoder reports the inner types before the
        /// compound one. For List&lt;Target[]&gt; it reports List as a reference and Target as a
        /// definition, then the array and the generic instantiation.
        /// </summary>
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
    }
}
