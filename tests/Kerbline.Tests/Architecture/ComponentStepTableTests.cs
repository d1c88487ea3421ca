using System.Text;
using Kerbline.Engine;
using Kerbline.Scenes;

namespace Kerbline.Tests.Architecture;

/// <summary>The table of steps the game tells the engine at start says what each type's own methods say.</summary>
public sealed class ComponentStepTableTests
{
    [Fact]
    public void Every_line_of_the_table_says_the_steps_its_type_overrides()
    {
        var wrong = new StringBuilder();
        foreach (var (type, update, late, fixedStep) in ComponentStepTable.entries)
        {
            if (ComponentSteps.Read(type) != (update, late, fixedStep)) wrong.AppendLine(Line(type));
        }
        Assert.True(wrong.Length == 0, "ComponentStepTable.entries: these lines are wrong; what the types say:\n" + wrong);
        Assert.Equal(ComponentStepTable.entries.Length, ComponentStepTable.entries.Select(e => e.type).Distinct().Count());
    }

    private static string Line(Type type)
    {
        var (update, late, fixedStep) = ComponentSteps.Read(type);
        return $"        (typeof({Name(type)}), {Flag(update)}, {Flag(late)}, {Flag(fixedStep)}),";
    }

    private static string Name(Type t) => t.DeclaringType == null ? t.FullName! : Name(t.DeclaringType) + "." + t.Name;

    private static string Flag(bool b) => b ? "true" : "false";
}
