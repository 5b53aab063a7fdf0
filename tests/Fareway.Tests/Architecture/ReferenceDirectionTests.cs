/*
 * Guards the direction of dependencies between engine, game and window by looking for forbidden
 * names in three places: assembly references, project files, and the types or source lines of
 * single namespaces. For the type rules, ReferencedTypes collects what a type uses from its
 * declarations and from its IL, where MemberTokens walks the instructions and AddMember resolves
 * their tokens into types. The result is filtered with the namespace helpers, and offences are
 * listed in the failure message. Since an empty list passes, one test also proves that the readers
 * find uses known to exist. The source and project checks need a checkout above the test binaries.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Fareway.Launch;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Scenes;

namespace Fareway.Tests.Architecture;

/// <summary>
/// Dependencies point one way: the window (Desktop) uses the game, the game uses the engine (Platform),
/// and inside the game the scene builders and the launch rules sit on top of mission and city, never
/// under them. Each rule is read from the compiled assemblies (what the code really uses, down to the
/// method bodies) and, for what compiles away (constants), from the sources.
/// </summary>
public sealed partial class ReferenceDirectionTests
{
    private static readonly Assembly Platform = typeof(World).Assembly;
    private static readonly Assembly Game = typeof(GameScenes).Assembly;

    /// <summary>
    /// These are compared as plain, case-sensitive strings, so they must match the assembly or
    /// package names exactly.
    /// </summary>
    private const string DesktopAssembly = "fareway";
    private const string RaylibAssembly = "Raylib-cs";
    private const string PhysicsLibrary = "Jitter2";

    public static TheoryData<string, string> ForbiddenAssemblyReferences() => new()
    {
        { "Fareway.Platform", Game.GetName().Name! },
        { "Fareway.Platform", DesktopAssembly },
        { "Fareway.Platform", RaylibAssembly },
        { Game.GetName().Name!, DesktopAssembly },
        { Game.GetName().Name!, RaylibAssembly },
        { Game.GetName().Name!, PhysicsLibrary },
    };

    [Theory]
    [MemberData(nameof(ForbiddenAssemblyReferences))]
    public void An_assembly_never_references_one_above_it_or_a_library_it_must_not_touch(string assembly, string forbidden)
    {
        // A name other than the engine's selects the game, so a new row can only be about one of
        // these two assemblies.
        var from = assembly == Platform.GetName().Name ? Platform : Game;
        Assert.DoesNotContain(forbidden, from.GetReferencedAssemblies().Select(a => a.Name));
    }

    /// <summary>
    /// The second column holds a bare file name or a package id, because the test cuts reference
    /// paths down to their last part.
    /// </summary>
    public static TheoryData<string, string> ForbiddenProjectReferences() => new()
    {
        { "src/Fareway.Platform/Fareway.Platform.csproj", "Fareway.csproj" },
        { "src/Fareway.Platform/Fareway.Platform.csproj", "Fareway.Desktop.csproj" },
        { "src/Fareway.Platform/Fareway.Platform.csproj", RaylibAssembly },
        { "src/Fareway/Fareway.csproj", "Fareway.Desktop.csproj" },
        { "src/Fareway/Fareway.csproj", RaylibAssembly },
        { "src/Fareway/Fareway.csproj", PhysicsLibrary },
    };

    /// <summary>A project reference the compiler drops as unused is still a door left open: the project files are read too.</summary>
    [Theory]
    [MemberData(nameof(ForbiddenProjectReferences))]
    public void A_project_file_never_names_a_project_above_it_or_a_library_it_must_not_touch(string project, string forbidden)
    {
        var text = File.ReadAllText(Path.Combine(SourceRoot(), project));
        // Project files may use backslashes, which Path.GetFileName does not split on outside
        // Windows. "..\Fareway\Fareway.csproj" becomes "Fareway.csproj", while a package id such
        // as "Raylib-cs" passes through unchanged.
        var references = ReferenceInclude().Matches(text).Select(m => Path.GetFileName(m.Groups[1].Value.Replace('\\', '/')));
        Assert.DoesNotContain(forbidden, references);
    }

    public static TheoryData<string> LowerGameNamespaces() => ["Fareway.Mission", "Fareway.City"];

    [Theory]
    [MemberData(nameof(LowerGameNamespaces))]
    public void Mission_and_city_code_never_uses_the_scene_builders_or_the_launch_rules(string lower)
    {
        // GetTypes also returns nested types, including the closures and state machines that hold
        // the bodies of lambdas and iterators, so uses inside those are seen as well.
        var offences = Game.GetTypes()
            .Where(t => InNamespace(t, lower))
            .SelectMany(t => ReferencedTypes(t).Where(IsUpperGameType).Select(r => $"{t.FullName} uses {r.FullName}"))
            .Distinct()
            .ToList();
        Assert.True(offences.Count == 0, string.Join("\n", offences));
    }

    [Theory]
    [InlineData("src/Fareway/mission")]
    [InlineData("src/Fareway/city")]
    public void Mission_and_city_sources_never_name_the_scene_builders_or_the_launch_rules(string folder)
    {
        var offences = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(SourceRoot(), folder), "*.cs", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                // The match is on raw text, so a comment or string that spells out such a name
                // counts as an offence too.
                if (UpperNamespaceMention().IsMatch(lines[i]))
                {
                    offences.Add($"{Path.GetFileName(file)}:{i + 1}: {lines[i].Trim()}");
                }
            }
        }

        Assert.True(offences.Count == 0, string.Join("\n", offences));
    }

    /// <summary>The engine's core (objects, behaviours, the frame) knows nothing of physics; physics builds on it.</summary>
    [Fact]
    public void The_engine_core_never_uses_the_physics_layer()
    {
        // Both the engine's own physics namespace and the library beneath it count, so the core
        // cannot go round the layer and use the library directly.
        static bool IsPhysics(Type t) => InNamespace(t, "Fareway.Platform.Physics") || t.Assembly.GetName().Name == PhysicsLibrary;

        var offences = Platform.GetTypes()
            .Where(t => InNamespace(t, "Fareway.Platform.Core"))
            .SelectMany(t => ReferencedTypes(t).Where(IsPhysics).Select(r => $"{t.FullName} uses {r.FullName}"))
            .Distinct()
            .ToList();
        Assert.True(offences.Count == 0, string.Join("\n", offences));

        // The other way round is how it should be, and the reader sees it.
        Assert.Contains(ReferencedTypes(typeof(Fareway.Platform.Physics.PhysicsSystem)), t => t == typeof(WorldSystem));
    }

    [Fact]
    public void The_checks_see_what_they_look_for()
    {
        // The launch rules do use the scene builders, and the mission uses the engine: the readers find both.
        Assert.Contains(ReferencedTypes(typeof(GameLaunch)), t => t == typeof(GameScenes));
        Assert.Contains(ReferencedTypes(typeof(gamePlay)), t => t == typeof(Behaviour));
        Assert.Contains(Platform.GetName().Name, Game.GetReferencedAssemblies().Select(a => a.Name));
        Assert.Matches(UpperNamespaceMention(), "using Fareway.Scenes;");
        Assert.Matches(UpperNamespaceMention(), "var n = Scenes.SceneNames.MainMenuIndex;");
        Assert.Matches(UpperNamespaceMention(), "Launch.GameSession.DefaultAutoplayLimit");
        Assert.DoesNotMatch(UpperNamespaceMention(), "World.Scenes.Load(GameFlow.MainMenuIndex);");
    }

    /// <summary>
    /// The constant and the table are kept separately and must move together: with five plans the
    /// constant has to be 4.
    /// </summary>
    [Fact]
    public void The_last_pick_level_is_the_last_level_the_district_has() =>
        Assert.Equal(GameFlow.LastPickLevel, GamePlayLevels.Plans.Length - 1);

    [Fact]
    public void The_main_menu_index_is_where_the_main_menu_is_registered()
    {
        var world = new World();
        GameScenes.Register(world);
        // The lookup takes one string for a name or an index, so the index is written as
        // culture-independent digits.
        Assert.Equal(SceneNames.MainMenu, world.Scenes.LookupNameOrIndex(GameFlow.MainMenuIndex.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Name);
    }

    /// <summary>
    /// The added dot stops at a name boundary: "Fareway.City" covers "Fareway.City.Roads" but not
    /// "Fareway.CityHall". A type without a namespace matches nothing.
    /// </summary>
    private static bool InNamespace(Type type, string ns) =>
        type.Namespace is { } n && (n == ns || n.StartsWith(ns + ".", StringComparison.Ordinal));

    private static bool IsUpperGameType(Type type) =>
        type.Assembly == Game && (InNamespace(type, "Fareway.Scenes") || InNamespace(type, "Fareway.Launch"));

    // "using Fareway.Scenes", "Fareway.Launch.X", or "Scenes.X" / "Launch.X" written relative to the
    // enclosing Fareway namespace; "World.Scenes.Load" (a property) is preceded by a dot and not counted.
    [GeneratedRegex(@"(?<![\w.])(global::)?(Fareway\.)?(Scenes|Launch)(\.[A-Z]\w*|\s*;)")]
    private static partial Regex UpperNamespaceMention();

    /// <summary>
    /// Group 1 is the quoted path or package id. Include has to be the first attribute after the
    /// element name for a reference to be seen.
    /// </summary>
    [GeneratedRegex("(?:ProjectReference|PackageReference)\\s+Include=\"([^\"]+)\"")]
    private static partial Regex ReferenceInclude();

    private static string SourceRoot()
    {
        // Climbs from the test binaries' folder to the nearest parent that holds the solution
        // file, so the checks do not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Fareway.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"No Fareway.sln above {AppContext.BaseDirectory}: the source checks run from a checkout.");
    }

    // ------------------------------------------------------------------ what a type uses

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Maps an instruction's numeric value to its description, from which MemberTokens learns the
    /// operand size. Two-byte instructions have negative keys, since their 0xFE prefix sets the
    /// sign bit of the short.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Every type <paramref name="type"/> names: in its signatures, attributes, locals and the instructions of its method bodies.</summary>
    private static HashSet<Type> ReferencedTypes(Type type)
    {
        // Only members declared on the type itself are read. A base class is recorded as a name,
        // and its own uses are charged to it and not to the derived type.
        var found = new HashSet<Type>();
        Add(found, type.BaseType);
        foreach (var i in type.GetInterfaces())
        {
            Add(found, i);
        }

        AddAttributes(found, type.CustomAttributes);
        foreach (var field in type.GetFields(Declared))
        {
            Add(found, field.FieldType);
            AddAttributes(found, field.CustomAttributes);
        }

        foreach (var property in type.GetProperties(Declared))
        {
            Add(found, property.PropertyType);
        }

        // The binding flags include static constructors, so code in static field initialisers is
        // scanned too.
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            AddSignature(found, method);
            AddAttributes(found, method.CustomAttributes);
            var body = method.GetMethodBody();
            // Abstract and interface methods without a body end here; their signatures have
            // already been recorded.
            if (body is null)
            {
                continue;
            }

            foreach (var local in body.LocalVariables)
            {
                Add(found, local.LocalType);
            }

            foreach (var token in MemberTokens(body.GetILAsByteArray() ?? []))
            {
                AddMember(found, method, token);
            }
        }

        return found;
    }

    private static void AddMember(HashSet<Type> found, MethodBase method, int token)
    {
        MemberInfo? member;
        try
        {
            // A token inside generic code may refer to the T of its type or method, and resolving
            // it needs those arguments. The IsGenericMethod test also keeps constructors away from
            // GetGenericArguments, which they do not support.
            var typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
            var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
            member = method.Module.ResolveMember(token, typeArguments, methodArguments);
        }
        catch (ArgumentException)
        {
            return; // a signature or string token, not a member
        }

        // A member brings in its declaring type and the types in its signature, so calling a
        // method that returns a forbidden type is an offence even if the result is dropped.
        switch (member)
        {
            case Type t:
                Add(found, t);
                break;
            case FieldInfo f:
                Add(found, f.DeclaringType);
                Add(found, f.FieldType);
                break;
            case MethodBase m:
                Add(found, m.DeclaringType);
                AddSignature(found, m);
                if (m.IsGenericMethod)
                {
                    foreach (var a in m.GetGenericArguments())
                    {
                        Add(found, a);
                    }
                }

                break;
        }
    }

    private static void AddSignature(HashSet<Type> found, MethodBase method)
    {
        // Constructors are MethodBase but not MethodInfo and have no return type to record.
        if (method is MethodInfo info)
        {
            Add(found, info.ReturnType);
        }

        foreach (var parameter in method.GetParameters())
        {
            Add(found, parameter.ParameterType);
        }
    }

    private static void AddAttributes(HashSet<Type> found, IEnumerable<CustomAttributeData> attributes)
    {
        foreach (var attribute in attributes)
        {
            Add(found, attribute.AttributeType);
        }
    }

    private static void Add(HashSet<Type> found, Type? type)
    {
        // A type already in the set ends the recursion, as its parts were added the first time. An
        // open T names no concrete type and is left out.
        if (type is null || type.IsGenericParameter || !found.Add(type))
        {
            return;
        }

        // Peels arrays, by-ref and pointer types one layer at a time: a ref World[] parameter adds
        // the by-ref type, then World[], then World.
        if (type.HasElementType)
        {
            Add(found, type.GetElementType());
        }

        // List<World> adds the definition List<> and World besides itself; nested arguments are
        // reached through the recursion.
        if (type.IsConstructedGenericType)
        {
            Add(found, type.GetGenericTypeDefinition());
            foreach (var argument in type.GetGenericArguments())
            {
                Add(found, argument);
            }
        }
    }

    /// <summary>The metadata tokens of the members and types an IL body names.</summary>
    private static IEnumerable<int> MemberTokens(byte[] il)
    {
        // Walks the bytes one instruction at a time. Each operand must be skipped by its exact
        // size, or its bytes would be read as instructions and the rest of the body misread.
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            if (value == 0xFE)
            {
                // 0xFE introduces a two-byte instruction. The bytes FE 06 combine to 0xFE06, which
                // as a short is -506, the form OpCode.Value uses; unchecked lets it wrap in a
                // checked build as well.
                value = unchecked((short)(0xFE00 | il[i++]));
            }

            var opCode = OpCodesByValue[value];
            switch (opCode.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    // The four operand bytes are a metadata token, which AddMember resolves in the
                    // module of the method being read.
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch stores a count followed by that many four-byte targets: three
                    // targets take 4 + 12 = 16 bytes.
                    var count = BitConverter.ToInt32(il, i);
                    i += 4 + 4 * count;
                    break;
                default:
                    // The remaining operand kinds take four bytes: long branch targets, 32-bit
                    // integers, single floats, and string or signature tokens.
                    i += 4;
                    break;
            }
        }
    }
}
