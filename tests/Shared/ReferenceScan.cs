/*
 * Reads an assembly's file through its metadata tables and IL to list either the types that chosen
 * types use or the methods and fields that each method body names. Both entry points open the
 * file, walk the type definitions and hand each body to one IL walker, which steps over
 * instructions and keeps only their metadata tokens. A name resolver then turns tokens, handles
 * and signature blobs into namespace and name pairs, also serving as the callback object of the
 * signature decoder. The opcode table is the only state shared between calls; all else lives as
 * long as the open file reader.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace QuasarRain.Testing;

/// <summary>One type named by a type of the scanned module, and where.</summary>
public readonly record struct TypeUse(string From, string Namespace, string Name, string Where)
{
    /// <summary>
    /// A type in the global namespace has an empty namespace and is given by its bare name, without
    /// a leading dot.
    /// </summary>
    public string FullName => Namespace.Length == 0 ? Name : Namespace + "." + Name;

    public override string ToString() => $"{From} uses {FullName} ({Where})";
}

/// <summary>
/// Every type the types of some namespaces name, read from the assembly's metadata: base types,
/// interfaces, field, property, event and method signatures, and the IL of every method body (locals,
/// catch clauses and each type, method and field token an instruction carries, with the member's
/// declaring type and signature). Reflection over signatures alone misses a body that news up or calls
/// into another module.
/// </summary>
public static class ReferenceScan
{
    /// <summary>
    /// Operand kind by opcode value, taken from the runtime's own opcode list. The key is signed:
    /// two-byte opcodes are negative (ceq, bytes FE 01, is 0xFE01 or -511), so a lookup must build
    /// its key the same way.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// The uses by the types that pass <paramref name="inScope"/>, given a type's namespace (the outermost
    /// type's, for nested ones) and its name (nested ones as Outer+Inner).
    /// </summary>
    public static List<TypeUse> Of(Assembly assembly, Func<string, string, bool> inScope, bool bodiesOnly = false)
    {
        // The assembly must have been loaded from a file, as its location is opened here. The
        // metadata reader and the name resolver read from this object's memory, so every lazy name
        // sequence has to be consumed before it is disposed.
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var md = pe.GetMetadataReader();
        var names = new Names(md);
        var uses = new List<TypeUse>();
        foreach (var th in md.TypeDefinitions)
        {
            var (ns, name) = names.Of(th);
            if (!inScope(ns, name)) continue;
            var t = md.GetTypeDefinition(th);
            // Enumerates its argument at once, which also runs the deferred signature sequences
            // while the file is open. Repeats are kept: a type mentioned twice in one signature
            // gives two equal entries.
            void Add(IEnumerable<(string Ns, string Name)> found, string where)
            {
                // The check sees the whole nested name, so it drops a type whose outermost name
                // begins with the bracket, while Outer+<>c passes.
                foreach (var (n, x) in found)
                    if (!x.StartsWith('<')) uses.Add(new TypeUse(name, n, x, where));   // compiler-made helpers
            }
            if (!bodiesOnly)
            {
                // Interfaces and System.Object have no base type, and a nil handle has no row to
                // read.
                if (!t.BaseType.IsNil) Add(names.Of(t.BaseType), "base type");
                foreach (var ih in t.GetInterfaceImplementations()) Add(names.Of(md.GetInterfaceImplementation(ih).Interface), "interface");
                foreach (var fh in t.GetFields())
                {
                    var f = md.GetFieldDefinition(fh);
                    Add(f.DecodeSignature(names, null), "field " + md.GetString(f.Name));
                }
                foreach (var ph in t.GetProperties())
                {
                    var p = md.GetPropertyDefinition(ph);
                    // An indexer's property signature also carries its index parameters, so
                    // flattening reports those along with the property type.
                    Add(Flat(p.DecodeSignature(names, null)), "property " + md.GetString(p.Name));
                }
                foreach (var eh in t.GetEvents())
                {
                    var e = md.GetEventDefinition(eh);
                    Add(names.Of(e.Type), "event " + md.GetString(e.Name));
                }
            }
            foreach (var mh in t.GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                string method = md.GetString(m.Name);
                if (!bodiesOnly) Add(Flat(m.DecodeSignature(names, null)), "signature of " + method);
                // Address zero means there is no IL to read, as for abstract and extern methods;
                // their signature has already been recorded above.
                if (m.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                // The local signature is nil when the method declares no locals.
                if (!body.LocalSignature.IsNil)
                    Add(md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(names, null).SelectMany(x => x), "locals of " + method);
                // Only typed catch clauses name a type; finally, fault and filter regions have a
                // nil one.
                foreach (var region in body.ExceptionRegions)
                    if (!region.CatchType.IsNil) Add(names.Of(region.CatchType), "catch in " + method);
                List<int> tokens;
                try
                {
                    tokens = Tokens(body.GetILReader());
                }
                catch (BadImageFormatException e)
                {
                    // The IL walker knows only the offset it failed at, so the type and method are
                    // added here and the first exception is kept as the inner one.
                    throw new BadImageFormatException($"{name}.{method}: {e.Message}", e);
                }
                foreach (var token in tokens)
                    Add(names.Of(MetadataTokens.EntityHandle(token)), "body of " + method);
            }
        }
        return uses;
    }

    /// <summary>
    /// For each method with a body ("Namespace.Type.Method", nested types as Outer+Inner), the methods and
    /// fields its instructions name, as "Namespace.Type::Member".
    /// </summary>
    public static Dictionary<string, HashSet<string>> MembersNamedByBodies(Assembly assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var md = pe.GetMetadataReader();
        var names = new Names(md);
        var result = new Dictionary<string, HashSet<string>>();
        foreach (var th in md.TypeDefinitions)
        {
            // Nested types have their own rows here, so code compiled into a nested type, such as
            // a lambda's closure class, is keyed under that type and not under the method that
            // contains it in source.
            var (ns, name) = names.Of(th);
            string type = ns.Length == 0 ? name : ns + "." + name;
            foreach (var mh in md.GetTypeDefinition(th).GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                if (m.RelativeVirtualAddress == 0) continue;
                var members = new HashSet<string>();
                // Tokens that name a bare type or a standalone signature give null and are left
                // out, so a body that calls nothing still gets an entry with an empty set.
                foreach (var token in Tokens(pe.GetMethodBody(m.RelativeVirtualAddress).GetILReader()))
                    if (names.MemberOf(MetadataTokens.EntityHandle(token)) is { } member) members.Add(member);
                result[type + "." + md.GetString(m.Name)] = members;
            }
        }
        return result;
    }

    /// <summary>
    /// Return type first, then the parameters in order, evaluated lazily. The resolver below uses
    /// it as well.
    /// </summary>
    private static IEnumerable<(string, string)> Flat<T>(MethodSignature<T> s) where T : IEnumerable<(string, string)>
        => s.ReturnType.Concat(s.ParameterTypes.SelectMany(p => p));

    /// <summary>The metadata tokens the instructions of one body carry (strings left out).</summary>
    private static List<int> Tokens(BlobReader il)
    {
        var tokens = new List<int>();
        while (il.RemainingBytes > 0)
        {
            // Kept before the opcode is read, so the error names where the instruction starts.
            int at = il.Offset;
            short code = il.ReadByte();
            // 0xFE is the first byte of a two-byte opcode. The unchecked cast wraps the value to
            // the negative short used as key in the table; a one-byte opcode such as call (0x28)
            // stays 40.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            // Without the operand kind the instruction's length is unknown, and guessing would
            // make every later byte be read out of step, so the walk stops.
            if (!Operands.TryGetValue(code, out var operand)) throw new BadImageFormatException($"unknown opcode 0x{code:X} at IL offset {at}");
            switch (operand)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType or OperandType.InlineSig:
                    // Reading advances past the four token bytes by itself, so no offset is added
                    // here.
                    tokens.Add(il.ReadInt32());
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case OperandType.InlineSwitch:
                    int targets = il.ReadInt32();   // read before moving: Offset += reads Offset first
                    // A switch holds a count followed by that many four-byte targets: with 3
                    // targets, 4 bytes are read and 12 skipped.
                    il.Offset += 4 * targets;
                    break;
                default:
                    // The remaining kinds take four bytes: long branches, int and float constants,
                    // and string tokens, which is how strings stay out of the result.
                    il.Offset += 4;
                    break;
            }
        }
        return tokens;
    }

    /// <summary>Names the types behind handles and signatures; a signature yields every type it mentions.</summary>
    private sealed class Names(MetadataReader md) : ISignatureTypeProvider<IEnumerable<(string Ns, string Name)>, object?>
    {
        private static readonly (string, string)[] None = [];

        /// <summary>
        /// Recurses outwards because a nested type's own row has no namespace: for A.Outer+Inner
        /// the namespace comes from Outer, and the name grows by one part on each return.
        /// </summary>
        public (string Ns, string Name) Of(TypeDefinitionHandle h)
        {
            var t = md.GetTypeDefinition(h);
            var outer = t.GetDeclaringType();
            if (outer.IsNil) return (md.GetString(t.Namespace), md.GetString(t.Name));
            var (ns, name) = Of(outer);
            return (ns, name + "+" + md.GetString(t.Name));
        }

        private (string Ns, string Name) Of(TypeReferenceHandle h)
        {
            var t = md.GetTypeReference(h);
            // A nested type's reference has its enclosing type's reference as scope; any other
            // scope ends the recursion, and the row then holds the namespace itself.
            if (t.ResolutionScope.Kind == HandleKind.TypeReference)
            {
                var (ns, name) = Of((TypeReferenceHandle)t.ResolutionScope);
                return (ns, name + "+" + md.GetString(t.Name));
            }
            return (md.GetString(t.Namespace), md.GetString(t.Name));
        }

        /// <summary>
        /// Types yield themselves, while members yield their declaring type followed by what their
        /// signature mentions. Handle kinds not listed yield nothing.
        /// </summary>
        public IEnumerable<(string Ns, string Name)> Of(EntityHandle h)
        {
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition:
                    return [Of((TypeDefinitionHandle)h)];
                case HandleKind.TypeReference:
                    return [Of((TypeReferenceHandle)h)];
                case HandleKind.TypeSpecification:
                    // Constructed types exist only as a signature, so List<Foo> is decoded into
                    // List`1 and Foo.
                    return md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null);
                case HandleKind.FieldDefinition:
                {
                    var f = md.GetFieldDefinition((FieldDefinitionHandle)h);
                    return new[] { Of(f.GetDeclaringType()) }.Concat(f.DecodeSignature(this, null));
                }
                case HandleKind.MethodDefinition:
                {
                    var m = md.GetMethodDefinition((MethodDefinitionHandle)h);
                    return new[] { Of(m.GetDeclaringType()) }.Concat(Flat(m.DecodeSignature(this, null)));
                }
                case HandleKind.MemberReference:
                {
                    var m = md.GetMemberReference((MemberReferenceHandle)h);
                    // A module parent has no declaring type to report. Other parents go back
                    // through this method, including a method definition, which a vararg call can
                    // have as parent.
                    var parent = m.Parent.Kind == HandleKind.ModuleReference ? None : Of(m.Parent);
                    // Field and method signatures are encoded differently, so the kind must be
                    // known before decoding.
                    var sig = m.GetKind() == MemberReferenceKind.Field
                        ? m.DecodeFieldSignature(this, null)
                        : Flat(m.DecodeMethodSignature(this, null));
                    return parent.Concat(sig);
                }
                case HandleKind.MethodSpecification:
                {
                    var s = md.GetMethodSpecification((MethodSpecificationHandle)h);
                    // The generic method behind the instantiation comes first, then its type
                    // arguments: M<Foo>() reports M's declaring type, its signature's types and
                    // Foo.
                    return Of(s.Method).Concat(s.DecodeSignature(this, null).SelectMany(x => x));
                }
                case HandleKind.StandaloneSignature:
                    // Reached from calli, whose token points to a bare method signature with no
                    // member or owner; local variable signatures are decoded by the scan itself.
                    return Flat(md.GetStandaloneSignature((StandaloneSignatureHandle)h).DecodeMethodSignature(this, null));
                default:
                    return None;
            }
        }

        /// <summary>"Namespace.Type::Member" for a method or field handle, else null.</summary>
        public string? MemberOf(EntityHandle h)
        {
            string Owner(EntityHandle type)
            {
                // The first type yielded is the owner, which relies on a generic type coming
                // before its arguments: Add on List<Foo> belongs to List`1. A parent that names no
                // type, such as an array of a type parameter, gives "?".
                var (ns, name) = Of(type).FirstOrDefault(("", "?"));
                return ns.Length == 0 ? name : ns + "." + name;
            }
            switch (h.Kind)
            {
                case HandleKind.MethodDefinition:
                {
                    var m = md.GetMethodDefinition((MethodDefinitionHandle)h);
                    return Owner(m.GetDeclaringType()) + "::" + md.GetString(m.Name);
                }
                case HandleKind.FieldDefinition:
                {
                    var f = md.GetFieldDefinition((FieldDefinitionHandle)h);
                    return Owner(f.GetDeclaringType()) + "::" + md.GetString(f.Name);
                }
                case HandleKind.MemberReference:
                {
                    var m = md.GetMemberReference((MemberReferenceHandle)h);
                    // Only a type can be the owner in the result, so members whose parent is a
                    // module or a method give null.
                    return m.Parent.Kind is HandleKind.TypeReference or HandleKind.TypeDefinition or HandleKind.TypeSpecification
                        ? Owner(m.Parent) + "::" + md.GetString(m.Name)
                        : null;
                }
                case HandleKind.MethodSpecification:
                    // Type arguments are dropped, so all instantiations of a generic method share
                    // one name.
                    return MemberOf(md.GetMethodSpecification((MethodSpecificationHandle)h).Method);
                default:
                    return null;
            }
        }

        /// <summary>
        /// The enum's names match the System types, so int becomes System.Int32 and a void return
        /// is reported as System.Void.
        /// </summary>
        public IEnumerable<(string Ns, string Name)> GetPrimitiveType(PrimitiveTypeCode typeCode) => [("System", typeCode.ToString())];
        public IEnumerable<(string Ns, string Name)> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [Of(handle)];
        public IEnumerable<(string Ns, string Name)> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => [Of(handle)];
        public IEnumerable<(string Ns, string Name)> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
            => reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
        /// <summary>
        /// Arrays, references, pointers and pinned locals pass their element through: Foo[] and ref
        /// Foo both count as a use of Foo, and the wrapper is not recorded.
        /// </summary>
        public IEnumerable<(string Ns, string Name)> GetSZArrayType(IEnumerable<(string Ns, string Name)> elementType) => elementType;
        public IEnumerable<(string Ns, string Name)> GetArrayType(IEnumerable<(string Ns, string Name)> elementType, ArrayShape shape) => elementType;
        public IEnumerable<(string Ns, string Name)> GetByReferenceType(IEnumerable<(string Ns, string Name)> elementType) => elementType;
        public IEnumerable<(string Ns, string Name)> GetPointerType(IEnumerable<(string Ns, string Name)> elementType) => elementType;
        public IEnumerable<(string Ns, string Name)> GetPinnedType(IEnumerable<(string Ns, string Name)> elementType) => elementType;
        public IEnumerable<(string Ns, string Name)> GetGenericInstantiation(IEnumerable<(string Ns, string Name)> genericType, ImmutableArray<IEnumerable<(string Ns, string Name)>> typeArguments)
            => genericType.Concat(typeArguments.SelectMany(a => a));
        /// <summary>
        /// A type parameter names no concrete type, so nothing is yielded; this is also why a null
        /// generic context suffices throughout.
        /// </summary>
        public IEnumerable<(string Ns, string Name)> GetGenericMethodParameter(object? genericContext, int index) => None;
        public IEnumerable<(string Ns, string Name)> GetGenericTypeParameter(object? genericContext, int index) => None;
        public IEnumerable<(string Ns, string Name)> GetFunctionPointerType(MethodSignature<IEnumerable<(string Ns, string Name)>> signature) => Flat(signature);
        /// <summary>
        /// Custom modifiers are dropped, so a volatile field reports its type but not the
        /// IsVolatile marker.
        /// </summary>
        public IEnumerable<(string Ns, string Name)> GetModifiedType(IEnumerable<(string Ns, string Name)> modifier, IEnumerable<(string Ns, string Name)> unmodifiedType, bool isRequired)
            => unmodifiedType;
    }
}
