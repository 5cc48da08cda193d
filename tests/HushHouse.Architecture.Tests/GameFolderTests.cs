using System.Text.RegularExpressions;
using ArchUnitNET.Domain;
using ArchUnitNET.Loader;
using HushHouse.Game;

namespace HushHouse.Architecture.Tests;

/// <summary>
/// The game's folders point one way. Each row of <see cref="Layers"/> may use the rows below it; inside a row
/// a folder may use the folders to its right. Nothing may use a folder above it, so no two folders ever
/// depend on each other. A new folder takes its place in the table before it can hold code.
/// </summary>
public class GameFolderTests
{
    public static readonly string[][] Layers =
    [
        [""],                                             // the game's entry: input names, scenes, console commands
        ["Scenes"],                                       // builders of each scene's content, from everything below
        ["Chase", "Frontend", "Session", "Loading"],      // the flow of a mode: sessions, menus, loaders
        ["Level", "Enemy", "Player", "World", "Ads"],     // subsystems, meeting through seams in Core
        ["House"],                                        // the house model: plan, parser, generator, geometry
        ["Assets"],                                       // the game's sounds and texture recipes, made in code
        ["Core"],                                         // names, keys, enumerations, seams
    ];

    private const string GameNamespace = "HushHouse.Game";

    private static readonly Lazy<ArchUnitNET.Domain.Architecture> Game =
        new(() => new ArchLoader().LoadAssemblies(typeof(HushHouseGame).Assembly).Build());

    /// <summary>Rank of each folder from the top; a folder may only use folders of a higher rank.</summary>
    private static readonly Dictionary<string, int> Rank =
        Layers.SelectMany(row => row).Select((folder, i) => (folder, i)).ToDictionary(p => p.folder, p => p.i);

    [Fact]
    public void No_folder_of_the_game_uses_a_folder_above_it()
    {
        var wrong = FolderDependencies()
            .Where(d => Rank.ContainsKey(d.From) && Rank.ContainsKey(d.To) && Rank[d.From] > Rank[d.To])
            .Select(d => $"{Show(d.From)} -> {Show(d.To)}: {d.Source} uses {d.Target}")
            .Distinct()
            .Order()
            .ToList();
        Assert.True(wrong.Count == 0, "Folders used against the direction of the game's layers:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_folder_of_the_game_has_its_place_in_the_layers()
    {
        var unplaced = Game.Value.Types
            .Select(t => Folder(t.Namespace.FullName))
            .OfType<string>()
            .Where(f => !Rank.ContainsKey(f))
            .Distinct()
            .Order()
            .ToList();
        Assert.True(unplaced.Count == 0, "Folders missing from GameFolderTests.Layers: " + string.Join(", ", unplaced));
    }

    /// <summary>The table itself: the folder rule above is only as good as the order it is checked against.</summary>
    [Fact]
    public void The_layers_name_each_folder_once()
    {
        var all = Layers.SelectMany(row => row).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void Namespaces_follow_folders()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "HushHouse.Game");
        var declaration = new Regex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline);
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file);
            if (relative.Split(Path.DirectorySeparatorChar)[0] is "obj" or "bin") continue;
            var folder = Path.GetDirectoryName(relative)!.Replace(Path.DirectorySeparatorChar, '.');
            var expected = folder.Length == 0 ? GameNamespace : GameNamespace + "." + folder;
            foreach (Match m in declaration.Matches(File.ReadAllText(file)))
                if (m.Groups[1].Value != expected) wrong.Add($"{relative}: {m.Groups[1].Value}, expected {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static IEnumerable<(string From, string To, string Source, string Target)> FolderDependencies()
    {
        foreach (var type in Game.Value.Types)
        {
            if (Folder(type.Namespace.FullName) is not { } from) continue;
            foreach (var dependency in type.Dependencies)
            {
                if (dependency.Target?.Namespace?.FullName is not { } ns || Folder(ns) is not { } to || to == from) continue;
                yield return (from, to, type.FullName, dependency.Target.FullName);
            }
        }
    }

    /// <summary>The top folder of a game namespace ("" for the game's own root), or null outside the game.</summary>
    private static string? Folder(string ns)
    {
        if (ns == GameNamespace) return "";
        if (!ns.StartsWith(GameNamespace + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(GameNamespace.Length + 1)..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    private static string Show(string folder) => folder.Length == 0 ? "(game root)" : folder;

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HushHouse.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (with HushHouse.slnx) is not above " + AppContext.BaseDirectory);
    }
}
