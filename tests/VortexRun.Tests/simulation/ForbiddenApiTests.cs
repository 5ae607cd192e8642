using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using VortexRun.Simulation;

namespace VortexRun.Tests.Simulation;

/// <summary>
/// The run must come out the same on every machine, thread and process: the simulation's own code
/// (everything in its assembly but the record's file handling under record/) may call only what .NET
/// defines bit for bit, and keep no static state. Read from the assembly's IL and metadata, so a new
/// call is caught whatever file it is in.
/// </summary>
public class ForbiddenApiTests
{
    /// <summary>Members of Math and MathF whose results are exact (or exactly rounded) everywhere.</summary>
    private static readonly HashSet<string> ExactMath = new() { "Abs", "Min", "Max", "Clamp", "Sign", "Sqrt", "Floor", "Ceiling", "Truncate", "Round" };

    /// <summary>Namespaces and types whose use means a machine-, time- or process-dependent result.</summary>
    private static readonly string[] ForbiddenPrefixes =
    {
        "System.Numerics.", "System.Runtime.Intrinsics.", "System.Threading.", "System.IO.", "System.Diagnostics.Stopwatch",
        "System.DateTime", "System.DateTimeOffset", "System.Environment", "System.Random", "System.TimeProvider", "System.Console",
        "System.GC", "System.Guid", "System.Reflection.",
        "VortexRun.Platform", "Raylib",
    };

    [Fact]
    public void The_simulation_calls_nothing_that_can_differ_between_machines_and_keeps_no_static_state()
    {
        var problems = Scan(typeof(RunSimulation).Assembly.Location);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_scan_finds_a_transcendental_call_a_numerics_vector_and_a_static_field()
    {
        // This test assembly itself has all three, in the fixture below.
        var problems = Scan(typeof(ForbiddenApiTests).Assembly.Location, onlyType: typeof(Offender).FullName);
        Assert.Contains(problems, p => p.Contains("System.MathF.Sin"));
        Assert.Contains(problems, p => p.Contains("System.Numerics.Vector2"));
        Assert.Contains(problems, p => p.Contains("static field counter"));
    }

    private static class Offender
    {
        private static int counter;
        public static float Bad(float x) { counter++; return MathF.Sin(x) + new System.Numerics.Vector2(x, x).Length(); }
    }

    [Fact]
    public void The_simulation_references_no_assembly_of_the_game_or_the_engine()
    {
        using var pe = new PEReader(File.OpenRead(typeof(RunSimulation).Assembly.Location));
        var md = pe.GetMetadataReader();
        foreach (var h in md.AssemblyReferences)
        {
            string name = md.GetString(md.GetAssemblyReference(h).Name);
            Assert.True(name.StartsWith("System", StringComparison.Ordinal) || name == "netstandard", "references " + name);
        }
    }

    /// <summary>Every forbidden member or type a method body of the assembly's own types refers to, and every static field they declare that is not a constant.</summary>
    private static List<string> Scan(string assemblyPath, string? onlyType = null)
    {
        var problems = new List<string>();
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var md = pe.GetMetadataReader();
        var recordTypes = RecordFolderTypes(assemblyPath, md);
        foreach (var th in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(th);
            string typeName = FullName(md, th);
            if (typeName.StartsWith("<", StringComparison.Ordinal) && typeName.Contains("PrivateImplementationDetails")) continue;
            if (onlyType != null && !typeName.StartsWith(onlyType, StringComparison.Ordinal)) continue;
            if (recordTypes.Contains(OuterMost(md, th))) continue;
            foreach (var fh in type.GetFields())
            {
                var f = md.GetFieldDefinition(fh);
                var attrs = f.Attributes;
                if ((attrs & FieldAttributes.Static) == 0 || (attrs & FieldAttributes.Literal) != 0) continue;
                bool readOnly = (attrs & FieldAttributes.InitOnly) != 0;
                bool array = f.DecodeSignature(new TypeNameDecoder(), null).EndsWith("[]", StringComparison.Ordinal);
                if (!readOnly || array) problems.Add(typeName + ": static field " + md.GetString(f.Name) + (readOnly ? " holds a mutable array" : " is mutable"));
            }
            foreach (var mh in type.GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                if (m.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                foreach (string referenced in ReferencedMembers(md, body.GetILBytes()!))
                    if (Forbidden(referenced)) problems.Add(typeName + "." + md.GetString(m.Name) + " uses " + referenced);
            }
        }
        return problems;
    }

    private static bool Forbidden(string member)
    {
        foreach (string p in ForbiddenPrefixes)
            if (member.StartsWith(p, StringComparison.Ordinal)) return true;
        if (member.StartsWith("System.Math.", StringComparison.Ordinal) || member.StartsWith("System.MathF.", StringComparison.Ordinal))
            return !ExactMath.Contains(member[(member.LastIndexOf('.') + 1)..]);
        return false;
    }

    /// <summary>"Namespace.Type.Member" of every method, field or type token the IL names.</summary>
    private static IEnumerable<string> ReferencedMembers(MetadataReader md, byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE) { op = TwoByte[il[i + 1]]; i += 2; }
            else { op = OneByte[il[i]]; i += 1; }
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    string? name = TokenName(md, BitConverter.ToInt32(il, i));
                    if (name != null) yield return name;
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                default: i += 4; break;
            }
        }
    }

    private static string? TokenName(MetadataReader md, int token)
    {
        var handle = MetadataTokens.EntityHandle(token);
        switch (handle.Kind)
        {
            case HandleKind.MemberReference:
                var mr = md.GetMemberReference((MemberReferenceHandle)handle);
                return ParentName(md, mr.Parent) + "." + md.GetString(mr.Name);
            case HandleKind.MethodSpecification:
                return TokenName(md, MetadataTokens.GetToken(md.GetMethodSpecification((MethodSpecificationHandle)handle).Method));
            case HandleKind.TypeReference:
            case HandleKind.TypeSpecification:
                return ParentName(md, handle) + ".";
            default:
                return null;
        }
    }

    private static string ParentName(MetadataReader md, EntityHandle parent)
    {
        switch (parent.Kind)
        {
            case HandleKind.TypeReference:
                var tr = md.GetTypeReference((TypeReferenceHandle)parent);
                string ns = md.GetString(tr.Namespace);
                if (ns.Length == 0 && tr.ResolutionScope.Kind == HandleKind.TypeReference)
                    return ParentName(md, (EntityHandle)tr.ResolutionScope) + "." + md.GetString(tr.Name);
                return ns + "." + md.GetString(tr.Name);
            case HandleKind.TypeDefinition:
                return FullName(md, (TypeDefinitionHandle)parent);
            case HandleKind.TypeSpecification:
                return md.GetTypeSpecification((TypeSpecificationHandle)parent).DecodeSignature(new TypeNameDecoder(), null);
            default:
                return "";
        }
    }

    private static string FullName(MetadataReader md, TypeDefinitionHandle h)
    {
        var t = md.GetTypeDefinition(h);
        var outer = t.GetDeclaringType();
        if (!outer.IsNil) return FullName(md, outer) + "+" + md.GetString(t.Name);
        string ns = md.GetString(t.Namespace);
        return ns.Length == 0 ? md.GetString(t.Name) : ns + "." + md.GetString(t.Name);
    }

    private static TypeDefinitionHandle OuterMost(MetadataReader md, TypeDefinitionHandle h)
    {
        while (true)
        {
            var outer = md.GetTypeDefinition(h).GetDeclaringType();
            if (outer.IsNil) return h;
            h = outer;
        }
    }

    /// <summary>Types with a method written in a file under record/ (the record's files, not the run's rules), from the portable PDB.</summary>
    private static HashSet<TypeDefinitionHandle> RecordFolderTypes(string assemblyPath, MetadataReader md)
    {
        var types = new HashSet<TypeDefinitionHandle>();
        string pdb = Path.ChangeExtension(assemblyPath, ".pdb");
        if (!File.Exists(pdb)) return types;
        using var provider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdb));
        var debug = provider.GetMetadataReader();
        foreach (var th in md.TypeDefinitions)
        {
            foreach (var mh in md.GetTypeDefinition(th).GetMethods())
            {
                var info = debug.GetMethodDebugInformation(mh);
                if (info.Document.IsNil) continue;
                string file = debug.GetString(debug.GetDocument(info.Document).Name).Replace('\\', '/');
                if (file.Contains("/record/", StringComparison.Ordinal)) types.Add(OuterMost(md, th));
            }
        }
        return types;
    }

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static ForbiddenApiTests()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            ushort v = unchecked((ushort)op.Value);
            if (op.Size == 1) OneByte[v] = op;
            else TwoByte[v & 0xFF] = op;
        }
    }

    /// <summary>Type names from signatures, enough to tell namespaces and arrays apart.</summary>
    private sealed class TypeNameDecoder : ISignatureTypeProvider<string, object?>
    {
        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => "System." + typeCode;
        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => FullName(reader, handle);
        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => ParentName(reader, handle);
        public string GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, context);
        public string GetSZArrayType(string elementType) => elementType + "[]";
        public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[]";
        public string GetByReferenceType(string elementType) => elementType + "&";
        public string GetPointerType(string elementType) => elementType + "*";
        public string GetGenericInstantiation(string genericType, System.Collections.Immutable.ImmutableArray<string> typeArguments) => genericType;
        public string GetGenericTypeParameter(object? context, int index) => "T" + index;
        public string GetGenericMethodParameter(object? context, int index) => "M" + index;
        public string GetFunctionPointerType(MethodSignature<string> signature) => "fnptr";
        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;
        public string GetPinnedType(string elementType) => elementType;
    }
}
