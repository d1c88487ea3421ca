using System.Text;
using Kerbline.Engine;
using Kerbline.Scenes;

namespace Kerbline.Tests.Architecture;

/// <summary>The table of steps the game tells the engine at start says what each type's own methods say.</summary>
public sealed class ComponentStepTableTests
{
    [Fact]
    public void Every_component_type_the_table_can_name_is_in_it_with_the_steps_its_methods_override()
    {
        var table = ComponentStepTable.entries.ToDictionary(e => e.type);
        var wrong = new StringBuilder();
        foreach (var type in Nameable())
        {
            var (update, late, fixedStep) = ComponentSteps.Read(type);
            if (table.TryGetValue(type, out var e) && e.update == update && e.lateUpdate == late && e.fixedUpdate == fixedStep)
                continue;
            wrong.AppendLine($"        (typeof({Name(type)}), {Flag(update)}, {Flag(late)}, {Flag(fixedStep)}),");
        }
        Assert.True(wrong.Length == 0, "ComponentStepTable.entries is out of date; these lines are missing or wrong:\n" + wrong);
        Assert.All(table.Keys, t => Assert.Contains(t, Nameable()));
    }

    // The game's and the engine's component types that code in the game can write `typeof` of.
    private static List<Type> Nameable() =>
        new[] { typeof(Component).Assembly, typeof(ComponentStepTable).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.ContainsGenericParameters)
            .Where(t => t.Assembly == typeof(ComponentStepTable).Assembly ? Reachable(t) : Public(t))
            .OrderBy(Name, StringComparer.Ordinal)
            .ToList();

    private static bool Public(Type t) => t.IsPublic || (t.IsNestedPublic && Public(t.DeclaringType!));

    private static bool Reachable(Type t) =>
        t.DeclaringType == null ? !t.Name.Contains('<') : (t.IsNestedPublic || t.IsNestedAssembly) && Reachable(t.DeclaringType);

    private static string Name(Type t) => t.DeclaringType == null ? t.FullName! : Name(t.DeclaringType) + "." + t.Name;

    private static string Flag(bool b) => b ? "true" : "false";
}
