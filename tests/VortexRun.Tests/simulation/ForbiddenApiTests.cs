/*
 * Proves by inspection that the simulation cannot give different results on different machines.
 * Scan starts from root types and works through a queue: it reports mutable static fields, takes
 * the tokens out of each method body, queues the assembly's own types that they lead to, and
 * passes names from other assemblies to Forbidden. TokenName, ParentName and TypeNameDecoder turn
 * metadata into those names. The OneByte and TwoByte tables, filled by the static constructor, let
 * Tokens step through the IL. A second test runs Scan on the Offender fixture to show that it does
 * find faults.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using VortexRun.Simulation;

namespace VortexRun.Tests.Simulation;

/// <summary>
/// The run must come out the same on every machine, thread and process: the simulation's code (every
/// type of its assembly that a step or a replay can reach, from <see cref="RunSimulation"/> and
/// <see cref="RunReplay"/> and the pilot <see cref="RunPilot"/> on) may call only what .NET defines bit
/// for bit, and keep no static state.
/// Read from the assembly's IL and metadata, so a new call is caught whatever file it is in; the
/// assembly's other code (the record's file form, the choice of a seed) is not the run's and may use
/// clocks and files.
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
        // The pilot too: the leaderboard flies it beside every replay, and must see what the game's saw.
        var problems = Scan(typeof(RunSimulation).Assembly.Location, out var scanned, typeof(RunSimulation).FullName!, typeof(RunReplay).FullName!, typeof(RunPilot).FullName!);
        // An empty list would also come from a scan that never left its roots, so the types below
        // must be among those it visited.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The reach goes through the whole step and the pilot's planning.
        foreach (var t in new[] { typeof(RunGenerator), typeof(RunObstacles), typeof(ObstacleArcs), typeof(RunMath), typeof(GRandom), typeof(RunSteering), typeof(RunMotor),
                     typeof(PilotSight), typeof(PilotPlan), typeof(PilotTurning), typeof(PilotTouch) })
            Assert.Contains(t.FullName!, scanned);
    }

    [Fact]
    public void The_scan_finds_a_transcendental_call_a_numerics_vector_and_static_state_wherever_the_step_reaches_them()
    {
        // This test assembly has all three, reached from the fixture's step below.
        var problems = Scan(typeof(ForbiddenApiTests).Assembly.Location, out _, typeof(Offender).FullName!);
        Assert.Contains(problems, p => p.Contains("System.MathF.Sin"));
        Assert.Contains(problems, p => p.Contains("System.Numerics.Vector2"));
        Assert.Contains(problems, p => p.Contains("static field counter"));
        Assert.Contains(problems, p => p.Contains("static field table"));
    }

    /// <summary>
    /// The root of the second test. It has nothing to report itself, so the problems appear only if
    /// Scan follows the call into OffenderHelper.
    /// </summary>
    private static class Offender
    {
        public static float Step(float x) => OffenderHelper.Bad(x);
    }

    private static class OffenderHelper
    {
        private static int counter;
        /// <summary>
        /// Read-only, yet it must be reported: readonly fixes the reference, while the elements can
        /// still be written.
        /// </summary>
        private static readonly int[] table = { 1 };
        public static float Bad(float x) { counter += table[0]; return MathF.Sin(x) + new System.Numerics.Vector2(x, x).Length(); }
    }

    [Fact]
    public void The_simulation_references_no_assembly_of_the_game_or_the_engine()
    {
        // Disposing the reader also closes the stream it was given.
        using var pe = new PEReader(File.OpenRead(typeof(RunSimulation).Assembly.Location));
        var md = pe.GetMetadataReader();
        foreach (var h in md.AssemblyReferences)
        {
            string name = md.GetString(md.GetAssemblyReference(h).Name);
            Assert.True(name.StartsWith("System", StringComparison.Ordinal) || name == "netstandard", "references " + name);
        }
    }

    /// <summary>
    /// Every forbidden member or type that a method body of the types reachable from the roots refers
    /// to, and every static field of those types that is not a constant or a read-only immutable value.
    /// </summary>
    private static List<string> Scan(string assemblyPath, out HashSet<string> scanned, params string[] roots)
    {
        var problems = new List<string>();
        scanned = new HashSet<string>();
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var md = pe.GetMetadataReader();
        var byName = new Dictionary<string, TypeDefinitionHandle>();
        // Nested types are keyed with a "+", as in Type.FullName, so names taken from typeof can
        // be looked up. A root that is not in the assembly throws at the indexer instead of being
        // passed over.
        foreach (var th in md.TypeDefinitions) byName[FullName(md, th)] = th;
        var queue = new Queue<TypeDefinitionHandle>();
        var seen = new HashSet<TypeDefinitionHandle>();
        foreach (string r in roots) Enqueue(byName[r]);

        void Enqueue(TypeDefinitionHandle h)
        {
            // A type is queued once, which ends the walk when types refer to each other.
            if (!seen.Add(h)) return;
            queue.Enqueue(h);
            // Lambdas with captures and iterators keep their code in nested types, so these are
            // taken along with the type that holds them.
            foreach (var nested in md.GetTypeDefinition(h).GetNestedTypes()) Enqueue(nested);
        }

        while (queue.Count > 0)
        {
            var th = queue.Dequeue();
            var type = md.GetTypeDefinition(th);
            string typeName = FullName(md, th);
            // Left before scanned.Add, so this type is neither checked nor listed as visited.
            if (typeName.Contains("PrivateImplementationDetails", StringComparison.Ordinal)) continue;
            scanned.Add(typeName);
            foreach (var fh in type.GetFields())
            {
                var f = md.GetFieldDefinition(fh);
                var attrs = f.Attributes;
                // Instance fields belong to a run's own objects, and a Literal is a constant;
                // neither is shared state that can change.
                if ((attrs & FieldAttributes.Static) == 0 || (attrs & FieldAttributes.Literal) != 0) continue;
                bool readOnly = (attrs & FieldAttributes.InitOnly) != 0;
                // The signature is decoded to text, where arrays end in "[]": table gives
                // System.Int32[] and is reported as holding a mutable array, counter gives
                // System.Int32 and is reported as mutable.
                bool array = f.DecodeSignature(new TypeNameDecoder(), null).EndsWith("[]", StringComparison.Ordinal);
                if (!readOnly || array) problems.Add(typeName + ": static field " + md.GetString(f.Name) + (readOnly ? " holds a mutable array" : " is mutable"));
            }
            foreach (var mh in type.GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                // Abstract and extern methods have no IL body, which shows as an address of 0.
                if (m.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                foreach (int token in Tokens(body.GetILBytes()!))
                {
                    var handle = MetadataTokens.EntityHandle(token);
                    var own = DeclaringType(md, handle);
                    // The whole declaring type is queued, not just the member named, so methods
                    // that no step calls are checked as well. Its name needs no test, because its
                    // own bodies and fields will be examined in turn.
                    if (!own.IsNil) { Enqueue(own); continue; }
                    string? name = TokenName(md, token);
                    // A call to MathF.Sin arrives here as "System.MathF.Sin". Kinds of token
                    // without a name give null and are not reported.
                    if (name != null && Forbidden(name)) problems.Add(typeName + "." + md.GetString(m.Name) + " uses " + name);
                }
            }
        }
        return problems;
    }

    /// <summary>The assembly's own type a token names or declares, if it is one.</summary>
    private static TypeDefinitionHandle DeclaringType(MetadataReader md, EntityHandle handle) => handle.Kind switch
    {
        HandleKind.TypeDefinition => (TypeDefinitionHandle)handle,
        HandleKind.MethodDefinition => md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType(),
        HandleKind.FieldDefinition => md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType(),
        HandleKind.MethodSpecification => DeclaringType(md, md.GetMethodSpecification((MethodSpecificationHandle)handle).Method),
        HandleKind.MemberReference when md.GetMemberReference((MemberReferenceHandle)handle).Parent.Kind == HandleKind.TypeDefinition =>
            (TypeDefinitionHandle)md.GetMemberReference((MemberReferenceHandle)handle).Parent,
        _ => default,
    };

    private static bool Forbidden(string member)
    {
        // A prefix that ends in a dot covers a namespace and all below it. One without also covers
        // longer names: "System.DateTime" takes in System.DateTimeOffset and the members of both.
        foreach (string p in ForbiddenPrefixes)
            if (member.StartsWith(p, StringComparison.Ordinal)) return true;
        // Math works by permission, not by prohibition: "System.MathF.Sqrt" passes because Sqrt is
        // listed, while Sin, or any function not listed, is refused.
        if (member.StartsWith("System.Math.", StringComparison.Ordinal) || member.StartsWith("System.MathF.", StringComparison.Ordinal))
            return !ExactMath.Contains(member[(member.LastIndexOf('.') + 1)..]);
        return false;
    }

    /// <summary>The metadata tokens of every method, field or type operand of the IL.</summary>
    private static IEnumerable<int> Tokens(byte[] il)
    {
        // IL has no markers between instructions, so each operand must be skipped by its exact
        // size. One wrong size and the bytes of an operand would be read as opcodes from there on.
        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            // 0xFE announces a two-byte opcode whose second byte selects it: FE 01 is looked up as
            // TwoByte[1].
            if (il[i] == 0xFE) { op = TwoByte[il[i + 1]]; i += 2; }
            else { op = OneByte[il[i]]; i += 1; }
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    // These four operand types hold a 4-byte metadata token, which is handed out
                    // before moving past it.
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                // A switch holds a 4-byte count and then one 4-byte target for each case: with 3
                // targets, 4 + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                // The remaining operands take 4 bytes: long branches, int and float constants, and
                // string and signature tokens, which name no member and are not handed out.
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
                // Joins type and member, as in "System.Numerics.Vector2.Length". A constructor's
                // name begins with a dot itself, so it gives two in a row, which does not disturb
                // the prefix test.
                return ParentName(md, mr.Parent) + "." + md.GetString(mr.Name);
            case HandleKind.MethodSpecification:
                // A generic method call with its type arguments wraps the method it is made from;
                // the name is that method's.
                return TokenName(md, MetadataTokens.GetToken(md.GetMethodSpecification((MethodSpecificationHandle)handle).Method));
            case HandleKind.TypeReference:
            case HandleKind.TypeSpecification:
                // The closing dot lets a bare type match prefixes written for members:
                // typeof(Math) gives "System.Math.", which Forbidden refuses because no listed
                // function follows.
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
                // A nested type's reference has no namespace and points to its outer type instead,
                // so the name is built from the outside in. The dot used here, unlike FullName's
                // "+", keeps it under its outer type's prefix.
                if (ns.Length == 0 && tr.ResolutionScope.Kind == HandleKind.TypeReference)
                    return ParentName(md, (EntityHandle)tr.ResolutionScope) + "." + md.GetString(tr.Name);
                return ns + "." + md.GetString(tr.Name);
            case HandleKind.TypeDefinition:
                return FullName(md, (TypeDefinitionHandle)parent);
            case HandleKind.TypeSpecification:
                // Constructed types such as List<int> have only a signature, which the decoder
                // reduces to a name.
                return md.GetTypeSpecification((TypeSpecificationHandle)parent).DecodeSignature(new TypeNameDecoder(), null);
            default:
                return "";
        }
    }

    private static string FullName(MetadataReader md, TypeDefinitionHandle h)
    {
        var t = md.GetTypeDefinition(h);
        var outer = t.GetDeclaringType();
        // Metadata leaves a nested type's namespace empty, so it has to come from the outermost
        // type.
        if (!outer.IsNil) return FullName(md, outer) + "+" + md.GetString(t.Name);
        string ns = md.GetString(t.Namespace);
        return ns.Length == 0 ? md.GetString(t.Name) : ns + "." + md.GetString(t.Name);
    }

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    /// <summary>
    /// Fills both tables from the public fields of OpCodes, so no opcode is listed by hand. It runs
    /// before the first test can call Tokens.
    /// </summary>
    static ForbiddenApiTests()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            // Value is a signed short, and two-byte opcodes such as 0xFE01 are negative in it. The
            // cast restores the bits, and the low byte, here 01, is the index that Tokens uses.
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
        /// <summary>
        /// Scan recognises arrays by this ending, so arrays of more dimensions, below, get the same
        /// one.
        /// </summary>
        public string GetSZArrayType(string elementType) => elementType + "[]";
        public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[]";
        public string GetByReferenceType(string elementType) => elementType + "&";
        public string GetPointerType(string elementType) => elementType + "*";
        /// <summary>
        /// The type arguments are dropped: a generic type is judged by its own name alone.
        /// </summary>
        public string GetGenericInstantiation(string genericType, System.Collections.Immutable.ImmutableArray<string> typeArguments) => genericType;
        public string GetGenericTypeParameter(object? context, int index) => "T" + index;
        public string GetGenericMethodParameter(object? context, int index) => "M" + index;
        public string GetFunctionPointerType(MethodSignature<string> signature) => "fnptr";
        /// <summary>
        /// Dropping the modifier, such as the one a volatile field carries, keeps the "[]" of an
        /// array at the end of the name.
        /// </summary>
        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;
        public string GetPinnedType(string elementType) => elementType;
    }
}
