/*
 * Reads the compiled desktop assembly to find which of the game's types it names, and fails when
 * it names one it should not. Both tests get a Metadata for the assembly and pass it to
 * GameTypesNamed, one for the whole assembly and one for the methods whose source lies in a
 * Rendering folder. GameTypesNamed collects handles from signatures, locals, fields and the IL
 * operands that Tokens yields. Metadata.GameTypeOf turns each handle into a name if it leads to
 * the game's assembly, calling TypesInBlob, with TypeNames as its collector, to look inside
 * signatures. The folder of a method comes from the symbols file, which must lie beside the
 * assembly.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Quorvel.Desktop;
using Quorvel.Game;

namespace Quorvel.Tests;

/// <summary>
/// The desktop program starts the game and plays the outside world's part; it reads nothing of the
/// game's internals, and its renderer reads only the engine's settings.
/// </summary>
public class LayerTests
{
    // What the game offers the program that starts it, by type name (a type may move between the game's folders).
    private static readonly HashSet<string> LaunchSurface = new(StringComparer.Ordinal)
    {
        // starting a run: the boot, what the launch asks, the scene list, the designer's settings, the texts
        "GameBoot", "LaunchSettings", "GameScenes", "GameVersion", "GameSettings", "SettingsLoader", "Texts", "TextsException",
        "LevelTable", "LevelFileException",
        // the outside services the desktop stands in for, and what passes through them
        "IHostBridge", "IHostActivity", "IHostHandle", "IBridgeHandle", "HostReply", "HostAnswers", "HostMessages",
        "IToaster", "IShareSheet", "ShareRequest", "IRewardedVideo", "RewardedShowResult", "VideoOverlay", "SystemClipboard",
        "IGamesService", "IGamesScreens", "GamesScreens", "LocalGamesService", "IRecordsService", "RecordsService", "HitSender",
        "takeScreenshot", "Theme", "Widgets",
        // the run as it goes (a replay to watch, checks to wait for); replays: checking a run, watching one
        "GameRun", "InProcessRunVerifier", "IRunVerifier", "RunCheck", "FinishedRun", "ReplayRunner", "ReplayTheatre",
        // the player's own levels: reading and importing a file
        "UserLevels", "UserLevel", "ImportResult",
    };

    [Fact]
    public void The_desktop_uses_only_the_launch_surface_of_the_game()
    {
        var used = GameTypesNamed(Metadata.Of(typeof(DesktopApp).Assembly), null);
        // An empty set would pass the next check without testing anything, for instance if the
        // assembly name no longer matched.
        Assert.NotEmpty(used);
        // Namespace and nested part are cut off before the lookup: a name such as
        // A.B.UserLevels+Item becomes UserLevels+Item, then UserLevels. A nested type is therefore
        // allowed whenever its outer type is.
        var inside = used.Where(t => !LaunchSurface.Contains(t.Split('.')[^1].Split('+')[0])).ToList();
        Assert.True(inside.Count == 0, "the desktop reaches into the game: " + string.Join(", ", inside));
    }

    [Fact]
    public void The_renderer_reads_only_the_engine()
    {
        var metadata = Metadata.Of(typeof(DesktopApp).Assembly);
        var rendering = metadata.MethodsOfFolder("Rendering");
        // Proves that the folder filter found the renderer. If the folder were renamed, the set
        // would be empty and the check below would pass for nothing.
        Assert.Contains(rendering, m => metadata.Reader.GetString(metadata.Reader.GetTypeDefinition(metadata.Reader.GetMethodDefinition(m).GetDeclaringType()).Name) == "RaylibRenderer");
        var used = GameTypesNamed(metadata, rendering);
        Assert.True(used.Count == 0, "the renderer reads the game: " + string.Join(", ", used));
    }

    /// <summary>The game's types named by the desktop: by the whole assembly (no methods given), or by the chosen methods and their types' fields.</summary>
    private static SortedSet<string> GameTypesNamed(Metadata metadata, HashSet<MethodDefinitionHandle>? methods)
    {
        var md = metadata.Reader;
        // The simple name, without version or culture, which GameTypeOf compares with the assembly
        // a type reference points to.
        var game = typeof(GameBoot).Assembly.GetName().Name;
        // A type named in many places is kept once, and the ordinal order keeps the failure
        // message stable.
        var named = new SortedSet<string>(StringComparer.Ordinal);
        void Note(EntityHandle handle)
        {
            if (metadata.GameTypeOf(handle, game!) is { } name) named.Add(name);
        }
        foreach (var handle in md.MethodDefinitions)
        {
            if (methods != null && !methods.Contains(handle)) continue;
            var method = md.GetMethodDefinition(handle);
            // A zero address marks a method without an IL body, such as an abstract or extern one,
            // so there is nothing for GetMethodBody to read.
            if (method.RelativeVirtualAddress == 0) continue;
            var body = metadata.Pe.GetMethodBody(method.RelativeVirtualAddress);
            // The local signature is nil when a method declares no locals; reading it then would
            // fail.
            if (!body.LocalSignature.IsNil)
                foreach (var t in metadata.TypesInBlob(md.GetStandaloneSignature(body.LocalSignature).Signature, SignatureKind.LocalVariables)) Note(t);
            foreach (var t in metadata.TypesInBlob(method.Signature)) Note(t);
            // Operands that point at the desktop's own types or methods pass through here too;
            // GameTypeOf answers null for those definitions.
            foreach (var token in Tokens(body.GetILReader())) Note(MetadataTokens.EntityHandle(token));
        }
        // With no methods given, the assembly's table of type references covers whatever the walk
        // above did not reach. With chosen methods that table would be too wide, as it serves the
        // whole assembly, so only the fields of the types declaring them are read, each type once.
        if (methods == null)
        {
            // The whole assembly: its fields, base types and attributes name types too.
            foreach (var handle in md.TypeReferences) Note(handle);
        }
        else
            foreach (var type in methods.Select(m => md.GetMethodDefinition(m).GetDeclaringType()).Distinct())
                foreach (var field in md.GetTypeDefinition(type).GetFields())
                    foreach (var t in metadata.TypesInBlob(md.GetFieldDefinition(field).Signature, SignatureKind.Field)) Note(t);
        return named;
    }

    // The metadata tokens the IL names (types, methods, fields), opcode by opcode.
    private static IEnumerable<int> Tokens(BlobReader il)
    {
        // Each pass must consume one whole instruction, opcode and operand. A wrong operand length
        // would make the next pass take operand bytes for an opcode.
        while (il.RemainingBytes > 0)
        {
            int value = il.ReadByte();
            // 0xFE is the first byte of a two-byte opcode: FE 01 becomes 0xFE01, the key under
            // which ceq is stored.
            if (value == 0xFE) value = 0xFE00 | il.ReadByte();
            var op = OpCodesByValue[(ushort)value];
            switch (op.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    yield return il.ReadInt32();
                    break;
                // A switch holds a count and then that many four-byte targets: for a count of 3,
                // the four bytes of the count are read and 12 more skipped.
                case OperandType.InlineSwitch:
                    int count = il.ReadInt32();
                    il.Offset += count * 4;
                    break;
                // Needs its own case, since the default would skip four bytes that belong to the
                // next instruction.
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.Offset += 1; break;
                case OperandType.InlineVar: il.Offset += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: il.Offset += 8; break;
                // The remaining kinds take four bytes: long branches, 32-bit integers and floats,
                // and string and signature tokens. String tokens are skipped and not yielded
                // because they are not entity handles.
                default: il.Offset += 4; break;
            }
        }
    }

    /// <summary>
    /// OpCode.Value is a signed short, negative for two-byte opcodes. The cast to ushort gives the
    /// same 0xFExx form that Tokens builds.
    /// </summary>
    private static readonly Dictionary<ushort, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => (ushort)o.Value);

    /// <summary>
    /// One assembly's metadata with its symbols. Reader works on the memory that Pe holds, so Pe
    /// must stay open as long as Reader is in use.
    /// </summary>
    private sealed class Metadata
    {
        public required PEReader Pe;
        public required MetadataReader Reader;
        public required MetadataReader Pdb;

        /// <summary>
        /// Filled by Of under a lock on the dictionary itself, so callers on several threads share
        /// one set of readers per assembly. Entries stay, and their files are not reopened.
        /// </summary>
        private static readonly Dictionary<Assembly, Metadata> Read = new();

        public static Metadata Of(Assembly assembly)
        {
            lock (Read)
            {
                if (Read.TryGetValue(assembly, out var known)) return known;
                var pe = new PEReader(File.OpenRead(assembly.Location));
                var pdbPath = Path.ChangeExtension(assembly.Location, ".pdb");
                // The assembly's own metadata does not tell which source file a method came from;
                // only the symbols do.
                Assert.True(File.Exists(pdbPath), $"the desktop's symbols {pdbPath} are needed to tell its folders apart");
                var pdb = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdbPath)).GetMetadataReader();
                return Read[assembly] = new Metadata { Pe = pe, Reader = pe.GetMetadataReader(), Pdb = pdb };
            }
        }

        /// <summary>The methods whose source lies in <paramref name="folder"/> of the project.</summary>
        public HashSet<MethodDefinitionHandle> MethodsOfFolder(string folder)
        {
            var methods = new HashSet<MethodDefinitionHandle>();
            foreach (var handle in Reader.MethodDefinitions)
            {
                // A method and its debug information share the same row number, so the handle
                // converts directly.
                var info = Pdb.GetMethodDebugInformation(handle.ToDebugInformationHandle());
                // The document is nil when a method has no sequence points or has them in more
                // than one document; such methods are left out.
                if (info.Document.IsNil) continue;
                var path = Pdb.GetString(Pdb.GetDocument(info.Document).Name).Replace('\\', '/');
                // The slashes on both sides match a whole folder name at any depth: /Rendering/
                // matches Rendering/Gl/X.cs below the project, but not RenderingTools/X.cs.
                if (path.Contains($"/{folder}/", StringComparison.Ordinal)) methods.Add(handle);
            }
            return methods;
        }

        /// <summary>The full name of the game's type that <paramref name="handle"/> names or belongs to; null for any other.</summary>
        public string? GameTypeOf(EntityHandle handle, string game)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeReference:
                    var t = Reader.GetTypeReference((TypeReferenceHandle)handle);
                    var scope = t.ResolutionScope;
                    string name = Reader.GetString(t.Namespace) + "." + Reader.GetString(t.Name);
                    // A nested type's scope is its outer type, so the loop climbs until the scope
                    // is an assembly. The name is rebuilt at each level from the outer type and
                    // the one just below it: for C in B in A it ends as A+B, which still starts
                    // with the outermost type.
                    while (scope.Kind == HandleKind.TypeReference)
                    {
                        var outer = Reader.GetTypeReference((TypeReferenceHandle)scope);
                        name = Reader.GetString(outer.Namespace) + "." + Reader.GetString(outer.Name) + "+" + Reader.GetString(t.Name);
                        t = outer;
                        scope = outer.ResolutionScope;
                    }
                    return scope.Kind == HandleKind.AssemblyReference
                        && Reader.GetString(Reader.GetAssemblyReference((AssemblyReferenceHandle)scope).Name) == game ? name : null;
                case HandleKind.MemberReference:
                    // The declaring type is tried first, then the signature, so a call on another
                    // library's type still counts if it takes or returns a game type. Only the
                    // first game type found is reported.
                    var member = Reader.GetMemberReference((MemberReferenceHandle)handle);
                    return GameTypeOf(member.Parent, game) ?? TypesInBlob(member.Signature).Select(x => GameTypeOf(x, game)).FirstOrDefault(x => x != null);
                case HandleKind.MethodSpecification:
                    // A call of a generic method: the method itself is tried first, then its type
                    // arguments, so a library's generic method called with a game type is caught.
                    var spec = Reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    return GameTypeOf(spec.Method, game) ?? TypesInBlob(spec.Signature, SignatureKind.MethodSpecification).Select(x => GameTypeOf(x, game)).FirstOrDefault(x => x != null);
                case HandleKind.TypeSpecification:
                    // A type specification is a constructed type such as a generic instance or an
                    // array. Its blob has no signature header, hence isType.
                    return TypesInBlob(Reader.GetTypeSpecification((TypeSpecificationHandle)handle).Signature, isType: true).Select(x => GameTypeOf(x, game)).FirstOrDefault(x => x != null);
                // Definitions end here: they belong to the assembly being read, not to the game.
                default:
                    return null;
            }
        }

        /// <summary>The types a signature names (its parameters, its locals, a field's type, a generic's arguments).</summary>
        public IEnumerable<EntityHandle> TypesInBlob(BlobHandle blob, SignatureKind? kind = null, bool isType = false)
        {
            var names = new TypeNames();
            var decoder = new SignatureDecoder<object?, object?>(names, Reader, null);
            var reader = Reader.GetBlobReader(blob);
            if (isType)
            {
                decoder.DecodeType(ref reader);
                return names.Found;
            }
            var header = reader.ReadSignatureHeader();
            // Reading the header moved the reader past it, but the Decode methods expect to read
            // it themselves, so the reader goes back to the start.
            reader.Reset();
            // Member references pass no kind, as theirs may be a method or a field signature; the
            // header then decides.
            switch (kind ?? header.Kind)
            {
                case SignatureKind.Method or SignatureKind.Property: decoder.DecodeMethodSignature(ref reader); break;
                case SignatureKind.Field: decoder.DecodeFieldSignature(ref reader); break;
                case SignatureKind.LocalVariables: decoder.DecodeLocalSignature(ref reader); break;
                case SignatureKind.MethodSpecification: decoder.DecodeMethodSpecificationSignature(ref reader); break;
                default: decoder.DecodeType(ref reader); break;
            }
            return names.Found;
        }
    }

    // Notes every type a signature names; what it hands back is of no use here.
    private sealed class TypeNames : ISignatureTypeProvider<object?, object?>
    {
        public readonly List<EntityHandle> Found = new();
        public object? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) { Found.Add(handle); return null; }
        public object? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => null;
        /// <summary>
        /// The specification is noted unopened; GameTypeOf decodes it later if it is asked about
        /// this handle.
        /// </summary>
        public object? GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) { Found.Add(handle); return null; }
        public object? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;
        public object? GetSZArrayType(object? elementType) => null;
        public object? GetArrayType(object? elementType, ArrayShape shape) => null;
        public object? GetByReferenceType(object? elementType) => null;
        public object? GetPointerType(object? elementType) => null;
        public object? GetPinnedType(object? elementType) => null;
        /// <summary>
        /// Nothing is lost by returning null: the decoder has already reported the generic type and
        /// each argument through the methods above, so a list of GameRun adds both the list type
        /// and GameRun to Found.
        /// </summary>
        public object? GetGenericInstantiation(object? genericType, System.Collections.Immutable.ImmutableArray<object?> typeArguments) => null;
        public object? GetGenericMethodParameter(object? context, int index) => null;
        public object? GetGenericTypeParameter(object? context, int index) => null;
        public object? GetFunctionPointerType(MethodSignature<object?> signature) => null;
        public object? GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;
    }
}
