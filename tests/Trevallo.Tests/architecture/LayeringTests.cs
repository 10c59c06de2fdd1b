using System.Reflection;
using System.Text.RegularExpressions;

namespace Trevallo.Tests.Architecture;

/// <summary>
/// The game's folders form layers: a folder uses only folders below it. The build rejects using lines
/// that are not needed, so a file's using lines (and any fully qualified name) are what it really uses.
/// </summary>
public sealed partial class LayeringTests
{
    // Lowest first. util: helpers and text forms; art: pictures and sounds; services: the platform's
    // services (store, per-platform texts) over the kits; rules: cards, evaluation,
    // settlement and the bet state; profile: the stored player; persistence: the local save of it;
    // cloud: the cloud save of it; engagement: haptics, later options and analytics; shop: the chip
    // shop and the crediting of purchases; table, then
    // chips on the table; tutorial over both; shell: start-up, scene flow, debug tools; the rules'
    // displays, which follow the table and the tutorial; scenes build everything; tools and the
    // command line on top. A subfolder named here is a layer of its own.
    private static readonly string[] Layers =
        ["util", "art", "services", "rules", "profile", "persistence", "cloud", "engagement", "shop", "table", "chips", "tutorial", "shell", "rules/displays", "scenes", "tools", ""];

    // Upward uses not yet turned round, each (from folder, to folder, file). The list may only shrink:
    // a use that is gone must leave the list too.
    private static readonly (string From, string To, string File)[] NotYetTurned =
    [
        ("rules", "table", "BetHandler.cs"),
        ("rules", "table", "BetHolderEvent.cs"),
    ];

    // The cards, the evaluation and the settlement: no scene, no window, nothing of the game but util.
    private static readonly string[] PureRules =
        ["Card.cs", "CardType.cs", "CardSuit.cs", "CardCombination.cs", "CardCombinationData.cs", "CardCombinationEvaluator.cs",
         "DeckGenerator.cs", "Settlement.cs", "WinLoseData.cs", "WinLoseType.cs"];

    [Fact]
    public void A_folder_uses_only_folders_below_it()
    {
        var upward = new HashSet<(string From, string To, string File)>();
        foreach (var (folder, file, used) in GameUses())
        {
            var from = Array.IndexOf(Layers, folder);
            var to = Array.IndexOf(Layers, used);
            Assert.True(from >= 0, $"The folder '{folder}' has no layer; add it to the list in its place.");
            Assert.True(to >= 0, $"{folder}/{file} uses Trevallo.{used}, a folder with no layer.");
            if (to > from)
                upward.Add((folder, used, file));
        }

        var added = upward.Except(NotYetTurned).Select(u => $"{u.From}/{u.File} uses {u.To}, which lies above it").ToList();
        var gone = NotYetTurned.Except(upward).Select(u => $"{u.From}/{u.File} no longer uses {u.To}: take it off the list").ToList();
        Assert.True(added.Count == 0 && gone.Count == 0, string.Join("\n", added.Concat(gone)));
    }

    [Fact]
    public void The_pure_rules_use_no_scene_and_no_other_part_of_the_game()
    {
        foreach (var file in PureRules)
        {
            var path = Path.Combine(GameSource, "rules", file);
            Assert.True(File.Exists(path), $"{path} is gone; update the list of pure rules.");
            var used = UsedNamespaces(File.ReadAllText(path)).ToList();
            var wrong = used.Where(ns => !ns.StartsWith("Trevallo.Util", StringComparison.Ordinal) && !ns.StartsWith("Trevallo.Engine.Core", StringComparison.Ordinal) && !ns.StartsWith("Trevallo.Rules", StringComparison.Ordinal) && !ns.StartsWith("System", StringComparison.Ordinal)).ToList();
            Assert.True(wrong.Count == 0, $"rules/{file} uses {string.Join(", ", wrong)}");
            var text = File.ReadAllText(path);
            Assert.DoesNotMatch(@"\b(Behaviour|SceneObject|Scene|Routine)\b", Regex.Replace(text, @"//.*", ""));
        }
    }

    // The spot kinds are named after the table's bet spot that the game's design nests them in; that
    // enumeration is the one thing of the table the rules may name. C# cannot alias a nested type, so
    // BetHolder.Type can only live in BetHolder (or a base class of it, which would be scene code).
    [Fact]
    public void The_rules_name_nothing_of_the_table_but_the_spot_kinds()
    {
        var tableTypes = Directory.EnumerateFiles(Path.Combine(GameSource, "table"), "*.cs")
            .SelectMany(f => DeclaredType().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .ToHashSet();
        foreach (var path in Directory.EnumerateFiles(Path.Combine(GameSource, "rules"), "*.cs"))
        {
            var text = File.ReadAllText(path);
            if (!text.Contains("using Trevallo.Table;", StringComparison.Ordinal))
                continue;
            var code = Regex.Replace(text, @"^\s*using\b.*$", "", RegexOptions.Multiline).Replace("BetHolder.Type", "", StringComparison.Ordinal);
            var named = tableTypes.Where(t => Regex.IsMatch(code, $@"\b{t}\b")).ToList();
            Assert.True(named.Count == 0, $"rules/{Path.GetFileName(path)} names {string.Join(", ", named)} of the table");
        }
    }

    [Theory]
    [InlineData("Trevallo.Engine", new[] { "trevallo", "Trevallo.Kits", "Trevallo.Backend" })]
    [InlineData("Trevallo.Kits", new[] { "trevallo", "Trevallo.Backend" })]
    [InlineData("Trevallo.Backend", new[] { "trevallo", "Trevallo.Kits", "Trevallo.Engine" })]
    [InlineData("Trevallo.Contracts", new[] { "trevallo", "Trevallo.Kits", "Trevallo.Engine", "Trevallo.Backend" })]
    public void A_lower_project_references_no_higher_one(string assembly, string[] forbidden)
    {
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Empty(references.Intersect(forbidden));
    }

    /// <summary>Every (folder, file, used game folder) of the game's source.</summary>
    private static IEnumerable<(string Folder, string File, string Used)> GameUses()
    {
        foreach (var path in Directory.EnumerateFiles(GameSource, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(GameSource, path).Split(Path.DirectorySeparatorChar);
            if (relative[0] is "bin" or "obj")
                continue;
            var folder = relative.Length > 2 && Layers.Contains(relative[0] + "/" + relative[1]) ? relative[0] + "/" + relative[1]
                : relative.Length > 1 ? relative[0] : "";
            foreach (var ns in UsedNamespaces(File.ReadAllText(path)).Distinct())
            {
                var match = GameNamespace().Match(ns);
                if (!match.Success)
                    continue;
                var used = match.Groups[1].Value.ToLowerInvariant();
                if (match.Groups[2].Success && Layers.Contains(used + "/" + match.Groups[2].Value.ToLowerInvariant()))
                    used += "/" + match.Groups[2].Value.ToLowerInvariant();
                if (used != folder)
                    yield return (folder, relative[^1], used);
            }
        }
    }

    private static IEnumerable<string> UsedNamespaces(string source)
    {
        foreach (Match m in UsingLine().Matches(source))
            yield return m.Groups[1].Value;
        var code = Regex.Replace(source, @"^\s*(using|namespace)\b.*$", "", RegexOptions.Multiline);
        foreach (Match m in QualifiedName().Matches(code))
            yield return m.Groups[1].Value;
    }

    private static string GameSource
    {
        get
        {
            var root = AppContext.BaseDirectory;
            while (!File.Exists(Path.Combine(root, "Trevallo.slnx")))
                root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar))
                    ?? throw new InvalidOperationException("The tests run outside the source tree.");
            return Path.Combine(root, "src", "Trevallo");
        }
    }

    [GeneratedRegex(@"^(?:public|internal)\s+(?:\w+\s+)*(?:class|struct|enum|interface|record)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex DeclaredType();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"(?<![\w.])(Trevallo\.[A-Z]\w*)\.[A-Z]")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"^Trevallo\.(?!Engine\b|Kits\b|Backend\b|Contracts\b)(\w+)(?:\.(\w+))?")]
    private static partial Regex GameNamespace();
}
