using System.Reflection;
using Kerbline.Tests.Architecture;

namespace Kerbline.Engine.Tests.Architecture;

/// <summary>
/// The engine is one namespace, so its directions are held between its folders, which the debug symbols name.
/// </summary>
public class EngineArchitectureTests
{
    /// <summary>
    /// Which folders of the engine each folder may use. Platform is the ground; the scene (objects, components) is
    /// the base every feature builds on; Hosting runs the frame over all of them and nothing uses it. Scene, Timing
    /// and Physics use each other by design: a routine and a collider belong to a component, and a component
    /// starts routines and hears its contacts.
    /// </summary>
    public static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Platform"] = [],
        ["Timing"] = ["Platform", "Scene"],
        ["Scene"] = ["Platform", "Timing", "Physics"],
        ["Physics"] = ["Platform", "Scene"],
        ["Input"] = ["Platform"],
        ["Audio"] = ["Platform", "Timing", "Scene"],
        ["Rendering"] = ["Platform", "Timing", "Scene"],
        ["UI"] = ["Platform", "Timing", "Scene", "Input", "Rendering"],
        ["Hosting"] = ["*"],
    };

    private static readonly Assembly Engine = typeof(Component).Assembly;

    private static List<(string from, string to, string user, string used)> Uses()
    {
        var (typeFolder, methodFolder) = DependencyScanner.SourceFolders(Engine);
        return DependencyScanner.Uses([Engine], typeFolder, methodFolder);
    }

    [Fact]
    public void EveryFolderKeepsToItsAllowedDependencies()
    {
        var violations = DependencyScanner.Violations(Uses(), Allowed);
        Assert.True(violations.Count == 0, "Forbidden dependencies:\n" + string.Join("\n", violations));
    }

    [Fact]
    public void EveryTypeOfTheEngineIsInAFolderOfTheTable()
    {
        var (typeFolder, _) = DependencyScanner.SourceFolders(Engine);
        var folders = Engine.GetTypes().Where(t => !t.FullName!.StartsWith('<') && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .Select(t => (t.FullName, folder: typeFolder(t))).ToList();
        Assert.All(folders, f => Assert.True(f.folder != null && Allowed.ContainsKey(f.folder), $"{f.FullName} is in '{f.folder}'"));
    }

    [Fact]
    public void TheScannerSeesUsesBetweenFolders()
    {
        // Widgets draw with the rendering's colours and surfaces, and the pipeline's UI part is the UI's own code;
        // a table that lets UI use only the scene must be broken there. And nothing but Hosting reaches the hosts.
        var strict = new Dictionary<string, string[]>(Allowed) { ["UI"] = ["Scene"] };
        var violations = DependencyScanner.Violations(Uses(), strict);
        Assert.Contains(violations, v => v.StartsWith("UI -> Rendering", StringComparison.Ordinal));
        Assert.Contains(Uses(), u => u.from == "UI" && u.to == "Rendering" && u.user == typeof(RenderPipeline).FullName);
        Assert.DoesNotContain(Uses(), u => u.to == "Hosting" && u.from != "Hosting");
    }
}
