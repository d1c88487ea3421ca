using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Kerbline.Tests.Core;

/// <summary>
/// The static fields of the game assembly, and their values as a freshly loaded copy of it has them: the copy
/// lives in a load context of its own, so its type initialisers run now, untouched by anything the tests did.
/// </summary>
internal static class GameStatics
{
    public static readonly Assembly game = typeof(Kerbline.Scenes.GameState).Assembly;

    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every static field that holds state (not a constant), compiler-made lambda caches left out.</summary>
    public static IEnumerable<FieldInfo> Fields(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (type.ContainsGenericParameters || IsCompilerMade(type)) continue;
            foreach (var field in type.GetFields(Statics))
                if (!field.IsLiteral) yield return field;
        }
    }

    public static string NameOf(FieldInfo field) => field.DeclaringType!.FullName + "." + field.Name;

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.Contains('<', StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Runs every type initialiser of <paramref name="assembly"/> that has not run yet.</summary>
    public static void Initialise(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || IsCompilerMade(type)) continue;
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        }
    }

    /// <summary>Loads a fresh copy of the game and its engine, runs their type initialisers and hands it over.</summary>
    public static (Assembly assembly, AssemblyLoadContext context) LoadFresh()
    {
        var context = new FreshContext(Path.GetDirectoryName(game.Location)!);
        var assembly = context.LoadFromAssemblyPath(game.Location);
        Initialise(assembly);
        return (assembly, context);
    }

    // Our own assemblies load anew; the runtime's and the packages' are shared with the tests.
    private sealed class FreshContext(string folder) : AssemblyLoadContext("fresh game", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name == null || !name.Name.StartsWith("Kerbline", StringComparison.Ordinal)) return null;
            var path = Path.Combine(folder, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    /// <summary>
    /// Where <paramref name="now"/> differs from <paramref name="fresh"/> (a value of the same field in the fresh
    /// copy): values by value, collections by content, objects by their fields, delegates by what they call.
    /// Null when they match.
    /// </summary>
    public static string? Difference(object? fresh, object? now, int depth = 0) =>
        Difference(fresh, now, depth, new HashSet<object>(ReferenceEqualityComparer.Instance));

    private static string? Difference(object? fresh, object? now, int depth, HashSet<object> seen)
    {
        if (fresh == null && now == null) return null;
        if (fresh == null || now == null) return $"{Show(now)} where a fresh start has {Show(fresh)}";
        var type = now.GetType();
        if (type.FullName != fresh.GetType().FullName) return $"a {type.Name} where a fresh start has a {fresh.GetType().Name}";
        if (type.IsEnum) return Convert.ToInt64(fresh, null) == Convert.ToInt64(now, null) ? null : $"{now} where a fresh start has {fresh}";
        if (type.IsPrimitive || now is string || now is decimal || type.Assembly == typeof(object).Assembly && type.IsValueType && !type.IsGenericType)
            return Equals(fresh, now) ? null : $"{Show(now)} where a fresh start has {Show(fresh)}";
        if (now is Delegate d)
        {
            var a = ((Delegate)fresh).GetInvocationList();
            var b = d.GetInvocationList();
            return a.Length == b.Length ? null : $"{b.Length} listener(s) where a fresh start has {a.Length}";
        }
        if (depth > 4 || !type.IsValueType && !seen.Add(now)) return null;
        if (now is IEnumerable items && fresh is IEnumerable freshItems)
        {
            var x = freshItems.Cast<object?>().ToList();
            var y = items.Cast<object?>().ToList();
            if (x.Count != y.Count) return $"{y.Count} item(s) where a fresh start has {x.Count}";
            for (var i = 0; i < x.Count; i++)
                if (Difference(x[i], y[i], depth + 1, seen) is { } inner) return $"item {i}: {inner}";
            return null;
        }
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var freshType = fresh.GetType();
            while (freshType != null && freshType.FullName != t.FullName) freshType = freshType.BaseType;
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var freshField = freshType?.GetField(field.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (freshField == null) continue;
                if (Difference(freshField.GetValue(fresh), field.GetValue(now), depth + 1, seen) is { } inner) return $"{field.Name}: {inner}";
            }
        }
        return null;
    }

    private static string Show(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        _ => value.ToString() ?? value.GetType().Name,
    };
}
