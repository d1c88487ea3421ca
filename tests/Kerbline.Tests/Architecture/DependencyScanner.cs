using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Kerbline.Tests.Architecture;

/// <summary>
/// Reads compiled assemblies and lists, for each group of their types (a namespace, or a source folder where one
/// namespace spans several folders), the other groups that its types use: in signatures, base types, attributes
/// and method bodies (every token the IL names). Every test project links this one file.
/// </summary>
public static class DependencyScanner
{
    // Roslyn records the source files of types that have no method bodies (interfaces, enums, plain records of
    // fields) under this kind, since such types have no sequence points to find them by.
    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    private static readonly Dictionary<short, OpCode> OpCodeTable = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Each use, as (from namespace, to namespace, a type of "from" that uses "to", the type it uses).</summary>
    public static List<(string from, string to, string user, string used)> Uses(Assembly assembly) =>
        Uses([assembly], t => t.Assembly == assembly && !string.IsNullOrEmpty(t.Namespace) ? t.Namespace : null);

    /// <summary>
    /// Each use between the groups that <paramref name="groupOf"/> gives the types of <paramref name="assemblies"/>,
    /// as (from group, to group, a type of "from" that uses "to", the type it uses). A type whose group is null is
    /// outside: its uses and the uses of it are not listed. Where <paramref name="methodGroupOf"/> gives a method a
    /// group (a part of a partial type written in another folder), the uses in that method count from there.
    /// </summary>
    public static List<(string from, string to, string user, string used)> Uses(
        IReadOnlyCollection<Assembly> assemblies, Func<Type, string?> groupOf, Func<MethodBase, string?>? methodGroupOf = null)
    {
        var uses = new HashSet<(string, string, string, string)>();
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()))
        {
            var own = groupOf(type);
            if (own == null) continue;
            foreach (var (method, used) in UsedTypes(type))
            {
                var from = (method != null ? methodGroupOf?.Invoke(method) : null) ?? own;
                foreach (var leaf in Flatten(used))
                {
                    if (!assemblies.Contains(leaf.Assembly)) continue;
                    var to = groupOf(leaf);
                    if (to == null || to == from) continue;
                    uses.Add((from, to, type.FullName ?? type.Name, leaf.FullName ?? leaf.Name));
                }
            }
        }
        return uses.OrderBy(u => u.Item1).ThenBy(u => u.Item2).ToList();
    }

    /// <summary>The uses that <paramref name="allowed"/> forbids ("*" allows every group), one line each.</summary>
    public static List<string> Violations(
        IEnumerable<(string from, string to, string user, string used)> uses, IReadOnlyDictionary<string, string[]> allowed)
    {
        var found = new List<string>();
        foreach (var (from, to, user, used) in uses)
        {
            if (!allowed.TryGetValue(from, out var may)) found.Add($"{from} is not in the table ({user})");
            else if (!may.Contains("*") && !may.Contains(to)) found.Add($"{from} -> {to}: {user} uses {used}");
        }
        return found.Distinct().ToList();
    }

    /// <summary>
    /// The folder, relative to its project's folder ("" at the top), of the source of each type and each method of
    /// <paramref name="assembly"/>, read from the debug symbols beside it. A nested type is in its outermost type's
    /// folder, a partial type in the folder of the file named after it; a method is where its body is written. Types
    /// the compiler made up have no source and no folder.
    /// </summary>
    public static (Func<Type, string?> typeFolder, Func<MethodBase, string?> methodFolder) SourceFolders(Assembly assembly)
    {
        var pdbPath = Path.ChangeExtension(assembly.Location, ".pdb");
        if (!File.Exists(pdbPath)) throw new FileNotFoundException("No debug symbols beside the assembly", pdbPath);
        using var stream = File.OpenRead(pdbPath);
        using var provider = MetadataReaderProvider.FromPortablePdbStream(stream);
        var pdb = provider.GetMetadataReader();
        var project = assembly.GetName().Name!;
        var module = assembly.ManifestModule;

        static Type Outermost(Type type)
        {
            while (type.DeclaringType != null) type = type.DeclaringType;
            return type;
        }
        var files = new Dictionary<Type, List<string>>();
        var methods = new Dictionary<int, string>();
        string? Add(Type type, DocumentHandle document)
        {
            if (document.IsNil) return null;
            type = Outermost(type);
            if (!files.TryGetValue(type, out var list)) files[type] = list = [];
            var path = pdb.GetString(pdb.GetDocument(document).Name).Replace('\\', '/');
            list.Add(path);
            return path;
        }

        foreach (var handle in pdb.MethodDebugInformation)
        {
            var info = pdb.GetMethodDebugInformation(handle);
            var token = MetadataTokens.GetToken(handle.ToDefinitionHandle());
            var method = module.ResolveMethod(token);
            if (method?.DeclaringType == null) continue;
            var path = Add(method.DeclaringType, info.Document);
            if (path == null && !info.SequencePointsBlob.IsNil)
                foreach (var point in info.GetSequencePoints()) path ??= Add(method.DeclaringType, point.Document);
            // Code a source generator writes (under obj/) completes a type of ours and goes with that type.
            if (path != null && FolderInProject(path, project) is var folder && !folder.StartsWith("obj/", StringComparison.Ordinal))
                methods[token] = folder;
        }
        foreach (var handle in pdb.CustomDebugInformation)
        {
            var info = pdb.GetCustomDebugInformation(handle);
            if (info.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(info.Kind) != TypeDefinitionDocuments) continue;
            var type = module.ResolveType(MetadataTokens.GetToken(info.Parent));
            var blob = pdb.GetBlobReader(info.Value);
            while (blob.RemainingBytes > 0) Add(type, MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
        }

        var folders = new Dictionary<Type, string>();
        foreach (var (type, paths) in files)
        {
            var name = type.Name.Split('`')[0];
            var path = paths.FirstOrDefault(p => Path.GetFileNameWithoutExtension(p) == name)
                       ?? paths.FirstOrDefault(p => Path.GetFileNameWithoutExtension(p).Split('.')[0] == name)
                       ?? paths.FirstOrDefault(p => !FolderInProject(p, project).StartsWith("obj/", StringComparison.Ordinal))
                       ?? paths[0];
            folders[type] = FolderInProject(path, project);
        }
        return (t => t.Assembly == assembly && folders.TryGetValue(Outermost(t), out var f) ? f : null,
                m => m.Module == module && methods.TryGetValue(m.MetadataToken, out var f) ? f : null);
    }

    private static string FolderInProject(string path, string project)
    {
        var marker = "/" + project + "/";
        var at = path.LastIndexOf(marker, StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException($"{path} is not in the folder of {project}");
        var inside = path[(at + marker.Length)..];
        var slash = inside.LastIndexOf('/');
        return slash < 0 ? "" : inside[..slash];
    }

    /// <summary>The types that a type uses, each with the method that uses it (null for the type's own signature).</summary>
    private static IEnumerable<(MethodBase? method, Type used)> UsedTypes(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                 BindingFlags.Static | BindingFlags.DeclaredOnly;
        if (type.BaseType != null) yield return (null, type.BaseType);
        foreach (var i in type.GetInterfaces()) yield return (null, i);
        foreach (var a in type.GetCustomAttributesData()) yield return (null, a.AttributeType);
        foreach (var f in type.GetFields(all)) yield return (null, f.FieldType);
        foreach (var p in type.GetProperties(all)) yield return (p.GetMethod ?? p.SetMethod, p.PropertyType);
        foreach (var e in type.GetEvents(all)) if (e.EventHandlerType != null) yield return (e.AddMethod, e.EventHandlerType);
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m is MethodInfo mi) yield return (m, mi.ReturnType);
            foreach (var p in m.GetParameters()) yield return (m, p.ParameterType);
            foreach (var t in BodyTypes(type, m)) yield return (m, t);
        }
    }

    private static IEnumerable<Type> BodyTypes(Type owner, MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) yield break;
        var module = method.Module;
        var typeArgs = owner.IsGenericType ? owner.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var op = OpCodeTable[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, i);
                    i += 4;
                    foreach (var t in Resolve(module, token, typeArgs, methodArgs)) yield return t;
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineNone:
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }

    private static IEnumerable<Type> Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        MemberInfo? member;
        try { member = module.ResolveMember(token, typeArgs, methodArgs); }
        catch (ArgumentException) { yield break; }
        switch (member)
        {
            case Type t:
                yield return t;
                break;
            case FieldInfo f:
                if (f.DeclaringType != null) yield return f.DeclaringType;
                yield return f.FieldType;
                break;
            case MethodBase m:
                if (m.DeclaringType != null) yield return m.DeclaringType;
                if (m is MethodInfo mi)
                {
                    yield return mi.ReturnType;
                    if (mi.IsGenericMethod) foreach (var g in mi.GetGenericArguments()) yield return g;
                }
                break;
        }
    }

    private static IEnumerable<Type> Flatten(Type type)
    {
        if (type.HasElementType && type.GetElementType() is { } element)
        {
            foreach (var t in Flatten(element)) yield return t;
            yield break;
        }
        if (type.IsGenericParameter) yield break;
        yield return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        if (!type.IsGenericType) yield break;
        foreach (var arg in type.GetGenericArguments())
            foreach (var t in Flatten(arg)) yield return t;
    }
}
