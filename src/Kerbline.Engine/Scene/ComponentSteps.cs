using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Kerbline.Engine;

/// <summary>
/// Which of the frame's steps each component type overrides, told ahead by a program that keeps a table of its
/// own types, so its start does not read them from each type's methods: in a compiled-ahead build that reading
/// decodes every method of the type, about 2.5 ms over the menu's types. A type not told is read as before, the
/// first time one is made.
/// </summary>
public static class ComponentSteps
{
    /// <summary>
    /// Tells the steps of <paramref name="type"/>; a later word for the same type wins. Taken only in a
    /// compiled-ahead build, where reading them costs: under the JIT (tests, a development run) the type's
    /// methods are read as ever, so a line that has gone stale changes no behaviour there, and the table's own
    /// test names it.
    /// </summary>
    public static void Declare(Type type, bool update, bool lateUpdate, bool fixedUpdate)
    {
        if (RuntimeFeature.IsDynamicCodeSupported) return;
        StepFlagsCache.Declare(type, Flags(update, lateUpdate, fixedUpdate));
    }

    /// <summary>What reading the type's own methods says: (update, late update, fixed update).</summary>
    public static (bool update, bool lateUpdate, bool fixedUpdate) Read([DynamicallyAccessedMembers(StepFlagsCache.lookedUp)] Type type)
    {
        var f = StepFlagsCache.Read(type);
        return ((f & StepFlags.Update) != 0, (f & StepFlags.LateUpdate) != 0, (f & StepFlags.FixedUpdate) != 0);
    }

    private static StepFlags Flags(bool update, bool lateUpdate, bool fixedUpdate) =>
        (update ? StepFlags.Update : 0) | (lateUpdate ? StepFlags.LateUpdate : 0) | (fixedUpdate ? StepFlags.FixedUpdate : 0);
}
