using System.Reflection;
using HushHouse.Engine;
using HushHouse.Game;

namespace HushHouse.Architecture.Tests;

/// <summary>The three projects point one way (desktop -> game -> engine), and only the desktop host knows Raylib.</summary>
public class ProjectLayerTests
{
    private static readonly Assembly Engine = typeof(GameEngine).Assembly;
    private static readonly Assembly Game = typeof(HushHouseGame).Assembly;
    private static readonly Assembly Desktop = typeof(HushHouse.Desktop.Program).Assembly;

    public static TheoryData<string, string> ForbiddenReferences => new()
    {
        { "HushHouse.Engine", "HushHouse.Game" },
        { "HushHouse.Engine", "HushHouse.Desktop" },
        { "HushHouse.Engine", "Raylib-cs" },
        { "HushHouse.Game", "HushHouse.Desktop" },
        { "HushHouse.Game", "Raylib-cs" },
    };

    [Theory]
    [MemberData(nameof(ForbiddenReferences))]
    public void An_assembly_does_not_reference_one_above_it_or_the_window_library(string assembly, string forbidden)
    {
        var references = Load(assembly).GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(forbidden, references);
    }

    [Fact]
    public void The_desktop_host_is_where_raylib_is_used()
    {
        var references = Desktop.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Raylib-cs", references);
        Assert.Contains("HushHouse.Game", references);
    }

    /// <summary>Beyond the assembly references: no engine type names a game or host type in a signature or a method body.</summary>
    [Fact]
    public void No_engine_type_uses_a_type_of_the_game_or_the_host()
    {
        var engine = new ArchUnitNET.Loader.ArchLoader().LoadAssemblies(Engine).Build();
        var wrong = engine.Types
            .SelectMany(t => t.Dependencies.Select(d => (Source: t.FullName, Target: d.Target?.FullName ?? "")))
            .Where(d => d.Target.StartsWith("HushHouse.Game", StringComparison.Ordinal) || d.Target.StartsWith("HushHouse.Desktop", StringComparison.Ordinal) || d.Target.StartsWith("Raylib_cs", StringComparison.Ordinal))
            .Select(d => $"{d.Source} uses {d.Target}")
            .Distinct()
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static Assembly Load(string name) =>
        new[] { Engine, Game, Desktop }.Single(a => a.GetName().Name == name);
}
