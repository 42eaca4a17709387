using System.Text.RegularExpressions;
using ArchUnitNET.Domain;
using ArchUnitNET.Loader;

namespace Gunline.Tests;

/// <summary>
/// Each folder of the game sits on one layer and may use only its own layer and those before it.
/// The rule is checked twice: on the compiled assemblies, where every type a type touches counts
/// (signatures, attributes, method bodies, a <c>typeof</c> in an initialiser), which no way of
/// writing a name can hide; and on the sources, where a file's layer is its folder's, so a file
/// in the wrong folder or namespace is named too.
/// </summary>
public partial class LayeringTests
{
    /// <summary>The layers in order: a layer may use those above it in this table, never those below.</summary>
    static readonly (string Layer, string Folder, string Namespace)[] Order =
    [
        ("platform", "Gunline/platform", "Gunline.Platform"),
        ("core", "Gunline/core", "Gunline.Core"),
        ("presentation", "Gunline/presentation", "Gunline.Presentation"),
        ("track", "Gunline/track", "Gunline.Track"),
        ("logistics", "Gunline/logistics", "Gunline.Logistics"),
        ("rig", "Gunline/rig", "Gunline.Rig"),
        ("content", "Gunline/content", "Gunline.Content"),
        ("host", "Gunline.Desktop", "Gunline.Desktop"),
    ];

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(Gunline(?:\.\w+)*)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"^\s*namespace\s+(Gunline(?:\.\w+)*)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // A full name in code, outside using lines; comments and strings are blanked out first.
    [GeneratedRegex(@"(?<![\w.])global::(Gunline(?:\.\w+)+)|(?<![\w.])(Gunline\.\w+(?:\.\w+)*)")]
    private static partial Regex FullName();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:\\.|[^""\\\n])*""", RegexOptions.Singleline)]
    private static partial Regex CommentOrString();

    static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "src", "Gunline", "Gunline.csproj"))) return Path.Combine(dir.FullName, "src");
        throw new InvalidOperationException("No src/Gunline/Gunline.csproj above " + AppContext.BaseDirectory);
    }

    static int LayerOfFolder(string relativePath)
    {
        var path = relativePath.Replace('\\', '/');
        for (int i = 0; i < Order.Length; i++)
            if (path.StartsWith(Order[i].Folder + "/", StringComparison.Ordinal)) return i;
        return -1;
    }

    static int LayerOfNamespace(string name)
    {
        for (int i = 0; i < Order.Length; i++)
            if (name == Order[i].Namespace || name.StartsWith(Order[i].Namespace + ".", StringComparison.Ordinal)) return i;
        return -1;
    }

    static string Flow => string.Join(" ← ", Order.Select(o => o.Layer));

    /// <summary>Every breach of the order in one file, as "file: from → to (reference)".</summary>
    internal static List<string> Breaches(string relativePath, string source)
    {
        var found = new List<string>();
        int own = LayerOfFolder(relativePath);
        if (own < 0)
        {
            found.Add($"{relativePath}: the folder is in no layer; add it to the order ({Flow})");
            return found;
        }
        foreach (Match m in NamespaceLine().Matches(source))
            if (LayerOfNamespace(m.Groups[1].Value) != own)
                found.Add($"{relativePath}: namespace {m.Groups[1].Value} is not of layer {Order[own].Layer}");

        var code = CommentOrString().Replace(source, "");
        var used = UsingLine().Matches(code).Select(m => m.Groups[1].Value)
            .Concat(FullName().Matches(UsingLine().Replace(NamespaceLine().Replace(code, ""), ""))
                .Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value));
        foreach (var name in used.Distinct())
        {
            int to = LayerOfNamespace(name);
            if (to < 0) found.Add($"{relativePath}: {name} is in no layer ({Flow})");
            else if (to > own) found.Add($"{relativePath}: {Order[own].Layer} → {Order[to].Layer} ({name}) goes against {Flow}");
        }
        return found;
    }

    static readonly Lazy<Architecture> Compiled = new(() => new ArchLoader()
        .LoadAssemblies(typeof(Gunline.Platform.Engine).Assembly, typeof(Gunline.Desktop.Rendering.SceneRenderer).Assembly)
        .Build());

    static readonly Lazy<Architecture> Fixtures = new(() => new ArchLoader().LoadAssemblies(typeof(LayeringTests).Assembly).Build());

    const string FixtureNamespace = "Gunline.Tests.Layering.";

    /// <summary>A fixture's layer is the one its namespace's last part names (see layering/LayeringFixtures.cs).</summary>
    static int LayerOfFixture(string name) =>
        name.StartsWith(FixtureNamespace, StringComparison.Ordinal) ? LayerOfNamespace("Gunline." + name[FixtureNamespace.Length..]) : LayerOfNamespace(name);

    /// <summary>Every edge against the order from <paramref name="types"/>, as "type: from → to (used type)".</summary>
    internal static List<string> CompiledBreaches(IEnumerable<IType> types, Func<string, int> layerOf)
    {
        var found = new List<string>();
        foreach (var type in types)
        {
            int own = layerOf(type.Namespace?.FullName ?? "");
            // The compiler's own types (<PrivateImplementationDetails> and the like) sit in no namespace.
            if (own < 0) continue;
            foreach (var target in type.Dependencies.Select(d => d.Target).Distinct())
            {
                int to = layerOf(target.Namespace?.FullName ?? "");
                if (to > own) found.Add($"{type.FullName}: {Order[own].Layer} → {Order[to].Layer} ({target.FullName}) goes against {Flow}");
            }
        }
        return found.Distinct().Order(StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void Every_compiled_type_uses_only_its_own_layer_and_those_before_it()
    {
        var types = Compiled.Value.Types.ToList();
        Assert.Contains(types, t => t.FullName == "Gunline.Track.Money");
        var breaches = CompiledBreaches(types, LayerOfNamespace);
        Assert.True(breaches.Count == 0, "Layering breached in the compiled code:\n" + string.Join("\n", breaches));
    }

    /// <summary>Uses no line of source can show: a type named in full inside an initialiser, a pattern, a call.</summary>
    [Theory]
    [InlineData("Track.UpwardTypeof", "track → content (Gunline.Content.LevelManager)")]
    [InlineData("Track.UpwardInBody", "track → rig (Gunline.Rig.HandGunController)")]
    [InlineData("Core.UpwardCall", "core → rig (Gunline.Rig.AmmoFactoryStatic.AmmoFactory)")]
    [InlineData("Track.Downward", null)]
    public void A_compiled_breach_is_named_with_its_type_and_edge(string fixture, string? expected)
    {
        var type = Assert.Single(Fixtures.Value.Types, t => t.FullName == FixtureNamespace + fixture);
        var breaches = CompiledBreaches([type], LayerOfFixture);
        if (expected is null) Assert.Empty(breaches);
        else Assert.Contains(breaches, b => b.StartsWith(FixtureNamespace + fixture + ": ", StringComparison.Ordinal) && b.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_file_uses_only_its_own_layer_and_those_before_it()
    {
        var root = SourceRoot();
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.Split('/').Any(part => part is "bin" or "obj"))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Contains("Gunline/platform/Engine.cs", files);

        var breaches = files.SelectMany(f => Breaches(f, File.ReadAllText(Path.Combine(root, f)))).ToList();

        Assert.True(breaches.Count == 0, "Layering breached:\n" + string.Join("\n", breaches));
    }

    [Theory]
    [InlineData("Gunline/track/Gate.cs", "namespace Gunline.Track;\nusing Gunline.Presentation;\nusing Gunline.Platform.Scene;", null)]
    [InlineData("Gunline/track/Gate.cs", "using Gunline.Logistics;\nnamespace Gunline.Track;", "track → logistics (Gunline.Logistics)")]
    [InlineData("Gunline/logistics/BulletGate.cs", "using Gunline.Track;\nnamespace Gunline.Logistics;", null)]
    [InlineData("Gunline/presentation/Fx.cs", "namespace Gunline.Presentation;\nclass A { Gunline.Track.MoneyStack? m; }", "presentation → track (Gunline.Track.MoneyStack)")]
    [InlineData("Gunline/core/Bus.cs", "namespace Gunline.Core;\nusing static Gunline.Rig.AmmoFactory;", "core → rig (Gunline.Rig.AmmoFactory)")]
    [InlineData("Gunline/core/Bus.cs", "namespace Gunline.Core;\n// see Gunline.Rig.Hand\nclass A { string s = \"Gunline.Content\"; }", null)]
    [InlineData("Gunline/rig/Hand.cs", "namespace Gunline.Track;", "namespace Gunline.Track is not of layer rig")]
    [InlineData("Gunline/rig/Hand.cs", "namespace Gunline.Rig;\nusing Gunline.Weather;", "Gunline.Weather is in no layer")]
    [InlineData("Gunline/weather/Rain.cs", "namespace Gunline.Weather;", "the folder is in no layer")]
    [InlineData("Gunline.Desktop/Program.cs", "using Gunline.Content;\nnamespace Gunline.Desktop.Hosting;", null)]
    public void A_breach_is_named_with_its_file_and_edge(string path, string source, string? expected)
    {
        var breaches = Breaches(path, source);
        if (expected is null) Assert.Empty(breaches);
        else Assert.Contains(breaches, b => b.StartsWith(path + ": ", StringComparison.Ordinal) && b.Contains(expected, StringComparison.Ordinal));
    }
}
