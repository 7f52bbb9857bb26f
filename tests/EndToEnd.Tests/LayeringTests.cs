/*
 * Checks the layering on the built DLLs beside the tests by reading their metadata. Two tests
 * compare the names in a DLL's reference table with names it may not hold. The third goes into the
 * IL: TypesUsing walks the method bodies, Tokens pulls out their metadata tokens, FromAssembly and
 * ScopeOf trace each token to the assembly it comes from, and Matches holds that name against the
 * patterns.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Vesk.Tests.EndToEnd;

/// <summary>
/// Dependencies point one way (Game → Framework → Engine, Engine.Raylib → Engine, the executable wires Game
/// to Engine.Raylib), the window library stays in Engine.Raylib and SQLite in the engine's store and the
/// game's own databases (backend, analytics). Read from the built assemblies, so a stray reference fails
/// here by name.
/// </summary>
public sealed class LayeringTests
{
    private const string Raylib = "Raylib-cs";
    private const string Sqlite = "Microsoft.Data.Sqlite|SQLitePCLRaw";

    /// <summary>
    /// Vesk.Engine and Vesk.Game may reference SQLite, so their rows leave it out; for the game,
    /// the namespace test below narrows that down. Only direct references are seen, not what a
    /// referenced assembly brings in.
    /// </summary>
    [Theory]
    [InlineData("Vesk.Engine", $"{Raylib}|Vesk.Engine.Raylib|Quillfern.Framework|Vesk.Game|vesk")]
    [InlineData("Quillfern.Framework", $"{Raylib}|{Sqlite}|Vesk.Engine.Raylib|Vesk.Game|vesk")]
    [InlineData("Vesk.Game", $"{Raylib}|Vesk.Engine.Raylib|vesk")]
    [InlineData("Vesk.Engine.Raylib", $"{Sqlite}|Quillfern.Framework|Vesk.Game|vesk")]
    [InlineData("vesk", Sqlite)]
    public void AnAssemblyReferencesNothingBelowOrBesideItsLayer(string assembly, string forbidden)
    {
        var offending = References(assembly).Where(r => Matches(r, forbidden)).ToList();
        Assert.True(offending.Count == 0, $"{assembly} references {string.Join(", ", offending)}");
    }

    [Fact]
    public void OnlyTheExecutableWiresTheGameToTheWindow()
    {
        var both = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(name => name != "vesk" && name!.StartsWith("Vesk", StringComparison.Ordinal) && !name.StartsWith("Vesk.Tests", StringComparison.Ordinal))
            .Where(name => References(name!) is var refs && refs.Contains("Vesk.Game") && refs.Contains("Vesk.Engine.Raylib"))
            .ToList();
        Assert.Empty(both);
        // These two must hold as well, or the empty list above could come from a reader that finds
        // no references.
        Assert.Contains("Vesk.Game", References("vesk"));
        Assert.Contains("Vesk.Engine.Raylib", References("vesk"));
    }

    [Fact]
    public void InTheGameOnlyTheBackendAndAnalyticsTouchSqlite()
    {
        var users = TypesUsing("Vesk.Game", Sqlite);
        Assert.Contains("Vesk.Game.Backend", users); // else the scan sees nothing
        var outside = users.Where(ns => ns is not ("Vesk.Game.Backend" or "Vesk.Game.Analytics")).ToList();
        Assert.True(outside.Count == 0, $"SQLite used from namespace(s) {string.Join(", ", outside)}");
    }

    /// <summary>
    /// A pattern matches its own name or a dotted extension, case-sensitively: "Vesk.Game" takes
    /// "Vesk.Game.X" but not "Vesk.Games", and "vesk" does not take "Vesk.Engine". SQLitePCLRaw
    /// counts as a bare prefix, with no dot needed.
    /// </summary>
    private static bool Matches(string reference, string patterns) =>
        patterns.Split('|').Any(p => reference == p || reference.StartsWith(p + ".", StringComparison.Ordinal)
            || (p == "SQLitePCLRaw" && reference.StartsWith(p, StringComparison.Ordinal)));

    private static List<string> References(string assembly)
    {
        using var pe = Open(assembly);
        var md = pe.GetMetadataReader();
        // ToList is needed here: the reader works on memory that pe releases when the method
        // returns.
        return md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToList();
    }

    private static PEReader Open(string assembly)
    {
        var path = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        Assert.True(File.Exists(path), $"{path} is not beside the tests");
        // The PEReader owns the stream and closes it when disposed, so callers hold it in a using.
        return new PEReader(File.OpenRead(path));
    }

    /// <summary>Namespaces of the top-level types whose method bodies touch a type of the given assemblies.</summary>
    private static HashSet<string> TypesUsing(string assembly, string patterns)
    {
        using var pe = Open(assembly);
        var md = pe.GetMetadataReader();
        var found = new HashSet<string>();
        foreach (var th in md.TypeDefinitions)
        {
            // Nested types have entries of their own in this table, so their bodies are scanned
            // too.
            var type = md.GetTypeDefinition(th);
            foreach (var mh in type.GetMethods())
            {
                var method = md.GetMethodDefinition(mh);
                // Address 0 means there is no body to read, as with abstract methods.
                if (method.RelativeVirtualAddress == 0) continue;
                var il = pe.GetMethodBody(method.RelativeVirtualAddress).GetILReader();
                foreach (var token in Tokens(il))
                {
                    if (FromAssembly(md, token) is { } from && Matches(from, patterns)) found.Add(TopNamespace(md, th));
                }
            }
        }
        return found;
    }

    /// <summary>
    /// A nested type has an empty namespace in metadata, so the name is taken from the outermost
    /// type.
    /// </summary>
    private static string TopNamespace(MetadataReader md, TypeDefinitionHandle th)
    {
        var type = md.GetTypeDefinition(th);
        while (type.GetDeclaringType() is { IsNil: false } outer) type = md.GetTypeDefinition(outer);
        return md.GetString(type.Namespace);
    }

    // The assembly a referenced type or member comes from, or null for our own and for generic instances.
    private static string? FromAssembly(MetadataReader md, EntityHandle token) => token.Kind switch
    {
        HandleKind.TypeReference => ScopeOf(md, (TypeReferenceHandle)token),
        HandleKind.MemberReference => md.GetMemberReference((MemberReferenceHandle)token).Parent is { Kind: HandleKind.TypeReference } parent
            ? ScopeOf(md, (TypeReferenceHandle)parent) : null,
        _ => null,
    };

    /// <summary>
    /// A nested type's scope is its enclosing type, so this climbs until it meets an assembly; a
    /// scope of another kind gives null.
    /// </summary>
    private static string? ScopeOf(MetadataReader md, TypeReferenceHandle h)
    {
        var scope = md.GetTypeReference(h).ResolutionScope;
        return scope.Kind switch
        {
            HandleKind.AssemblyReference => md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)scope).Name),
            HandleKind.TypeReference => ScopeOf(md, (TypeReferenceHandle)scope),
            _ => null,
        };
    }

    /// <summary>
    /// Keyed by the opcode as a signed short: one-byte codes are 0 to 255 and two-byte ones are
    /// negative, such as ceq, 0xFE01 = -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> OperandTypes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(op => op.Value, op => op.OperandType);

    /// <summary>
    /// IL has no markers between instructions, so each operand must be skipped by its exact size;
    /// after one wrong size the following bytes are misread as opcodes.
    /// </summary>
    private static IEnumerable<EntityHandle> Tokens(BlobReader il)
    {
        var tokens = new List<EntityHandle>();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (OperandTypes[code])
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.Offset += 1; break;
                case OperandType.InlineVar: il.Offset += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: il.Offset += 8; break;
                case OperandType.InlineSwitch:
                    int targets = il.ReadInt32(); // read first: `Offset +=` would take the offset before the count
                    // The count is followed by that many 4-byte targets: with 3 targets, 12 bytes
                    // are skipped.
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    tokens.Add(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                // The remaining kinds take 4 bytes: long branches, ints, strings, signatures and,
                // despite its name, ShortInlineR, a 32-bit float.
                default: il.Offset += 4; break;
            }
        }
        return tokens;
    }
}
