using System.Reflection;
using Kerbrunner.Engine.Core;

namespace Kerbrunner.Architecture.Tests;

/// <summary>
/// The layers of the README's Architecture section, read from the built assemblies: a project
/// references only the projects below it, and inside the engine the core of scene objects and
/// components stays clear of the widgets and the store.
/// </summary>
public class LayerTests
{
    private const string Engine = "Kerbrunner.Engine";
    private const string Packages = "Kerbrunner.Packages";
    private const string Game = "Kerbrunner.Game";
    private const string Content = "Kerbrunner.Content";
    private const string Automation = "Kerbrunner.Automation";
    private const string Raylib = "Kerbrunner.Raylib";
    private const string App = "kerbrunner";

    /// <summary>
    /// Each of our assemblies and the ones of ours it may reference. Everything else is a wrong
    /// arrow: Game → Content, Packages → Game, anything but the app → Automation, the engine →
    /// anything of ours, Raylib → anything of ours but the engine.
    /// </summary>
    private static readonly Dictionary<string, string[]> MayReference = new()
    {
        [Engine] = [],
        [Packages] = [Engine],
        [Game] = [Engine, Packages],
        [Content] = [Engine, Packages, Game],
        [Automation] = [Engine, Packages, Game, Content],
        [Raylib] = [Engine],
        [App] = [Engine, Packages, Game, Content, Automation, Raylib],
    };

    /// <summary>The rooms of the engine that one room must not refer to directly.</summary>
    private static readonly (string From, string To)[] EngineForbidden =
    [
        ("Kerbrunner.Engine.Core", "Kerbrunner.Engine.UI"),
        ("Kerbrunner.Engine.Core", "Kerbrunner.Engine.Storage"),
    ];

    [Fact]
    public void Each_project_references_only_the_projects_below_it()
    {
        var wrong = new List<string>();
        foreach (var (name, allowed) in MayReference)
        {
            var assembly = Assembly.Load(name);
            foreach (var reference in assembly.GetReferencedAssemblies().Select(r => r.Name!))
            {
                if (IsOurs(reference) && !allowed.Contains(reference))
                    wrong.Add($"{name} → {reference}");
            }
        }
        Assert.True(wrong.Count == 0, "references against the layers: " + string.Join(", ", wrong));
    }

    [Fact]
    public void The_list_of_layers_holds_every_project_of_the_game()
    {
        // A project added to src/ without a line above would be checked by nobody.
        var src = Path.Combine(RepoRoot(), "src");
        var projects = Directory.GetDirectories(src)
            .Where(d => Directory.EnumerateFiles(d, "*.csproj").Any())
            .Select(d => Path.GetFileName(d) == "Kerbrunner" ? App : Path.GetFileName(d))
            .Order();
        Assert.Equal(MayReference.Keys.Order(), projects);
    }

    [Fact]
    public void The_engines_core_refers_neither_to_its_widgets_nor_to_its_store()
    {
        var wrong = TypeArrows.Within(typeof(SceneObject).Assembly)
            .Where(a => EngineForbidden.Contains((TypeArrows.Room(a.From), TypeArrows.Room(a.To))))
            .Select(a => $"{a.From} → {a.To}")
            .Order()
            .ToList();
        Assert.True(wrong.Count == 0, "references against the engine's rooms: " + string.Join(", ", wrong));
    }

    private static bool IsOurs(string assembly) => assembly == App || assembly.StartsWith("Kerbrunner.", StringComparison.Ordinal);

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kerbrunner.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Kerbrunner.sln not found above " + AppContext.BaseDirectory);
    }
}
