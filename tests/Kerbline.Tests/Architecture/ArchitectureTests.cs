using System.Reflection;
using Kerbline.Core;

namespace Kerbline.Tests.Architecture;

public class ArchitectureTests
{
    /// <summary>
    /// Which folders of the game each folder may use. Scenes builds the scenes from everything, so it may use every
    /// folder and no folder may use it.
    /// </summary>
    public static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Kerbline.Core"] = [],
        ["Kerbline.Content"] = ["Kerbline.Core"],
        ["Kerbline.Presentation"] = ["Kerbline.Core"],
        ["Kerbline.Multiplayer"] = ["Kerbline.Core", "Kerbline.Presentation"],
        ["Kerbline.Vehicle"] = ["Kerbline.Core", "Kerbline.Content", "Kerbline.Presentation", "Kerbline.Multiplayer"],
        ["Kerbline.Menus"] = ["Kerbline.Core", "Kerbline.Content", "Kerbline.Presentation", "Kerbline.Multiplayer", "Kerbline.Vehicle"],
        ["Kerbline.UI"] = ["Kerbline.Core", "Kerbline.Content", "Kerbline.Presentation", "Kerbline.Menus"],
        ["Kerbline.Ads"] = ["Kerbline.Core", "Kerbline.Content", "Kerbline.Presentation", "Kerbline.Menus", "Kerbline.UI"],
        ["Kerbline.Race"] = ["Kerbline.Core", "Kerbline.Content", "Kerbline.Presentation", "Kerbline.Multiplayer", "Kerbline.Vehicle", "Kerbline.Menus", "Kerbline.UI"],
        // The online flow: nothing outside Scenes needs it; the race and the menus reach it through their own seams.
        ["Kerbline.Online"] = ["Kerbline.Core", "Kerbline.Multiplayer", "Kerbline.Menus"],
        ["Kerbline.Online.Daily"] = ["Kerbline.Core", "Kerbline.Multiplayer", "Kerbline.Race", "Kerbline.Menus"],
        ["Kerbline.Online.Rooms"] = ["Kerbline.Core", "Kerbline.Multiplayer", "Kerbline.Vehicle", "Kerbline.Menus", "Kerbline.Online"],
        ["Kerbline.Online.Race"] = ["Kerbline.Core", "Kerbline.Presentation", "Kerbline.Multiplayer", "Kerbline.Vehicle", "Kerbline.Menus", "Kerbline.UI",
            "Kerbline.Race", "Kerbline.Online", "Kerbline.Online.Rooms"],
        ["Kerbline.Scenes"] = ["*"],
    };

    private static readonly Assembly Game = typeof(SavedData).Assembly;

    /// <summary>The uses that the table forbids, one line each, naming the types on both sides.</summary>
    public static List<string> Violations(Assembly assembly, IReadOnlyDictionary<string, string[]> allowed)
    {
        var found = new List<string>();
        foreach (var (from, to, user, used) in DependencyScanner.Uses(assembly))
        {
            if (!allowed.TryGetValue(from, out var may))
            {
                found.Add($"{from} is not in the table ({user})");
                continue;
            }
            if (!may.Contains("*") && !may.Contains(to)) found.Add($"{from} -> {to}: {user} uses {used}");
        }
        return found.Distinct().ToList();
    }

    [Fact]
    public void EveryFolderKeepsToItsAllowedDependencies()
    {
        var violations = Violations(Game, Allowed);
        Assert.True(violations.Count == 0, "Forbidden dependencies:\n" + string.Join("\n", violations));
    }

    [Fact]
    public void EveryNamespaceOfTheGameIsInTheTable()
    {
        var namespaces = Game.GetTypes().Select(t => t.Namespace).Where(n => !string.IsNullOrEmpty(n)).Distinct();
        Assert.All(namespaces, n => Assert.Contains(n!, Allowed.Keys));
    }

    [Fact]
    public void TheScannerSeesUsesInBodiesAndSignatures()
    {
        // A table that lets Race use nothing must be broken by the race controller, which spawns cars from Vehicle
        // in a method body and holds them in fields; and nobody may reach back into Scenes.
        var strict = new Dictionary<string, string[]>(Allowed) { ["Kerbline.Race"] = ["Kerbline.Core"] };
        var violations = Violations(Game, strict);
        Assert.Contains(violations, v => v.StartsWith("Kerbline.Race -> Kerbline.Vehicle", StringComparison.Ordinal));
        Assert.DoesNotContain(DependencyScanner.Uses(Game), u => u.to == "Kerbline.Scenes" && u.from != "Kerbline.Scenes");
    }
}
