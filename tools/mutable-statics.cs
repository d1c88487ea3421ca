#:property PublishAot=false
#:property TreatWarningsAsErrors=false
// Lists the static fields of an assembly that a plain assignment can change (neither constant nor read-only),
// compiler-made lambda caches left out, and counts them:
//   dotnet build tests/Kerbline.Tests && dotnet run tools/mutable-statics.cs -- tests/Kerbline.Tests/bin/Debug/net10.0/Kerbline.dll
// (the tests' folder holds every package the game uses, so all of its types load)
using System.Reflection;
using System.Runtime.CompilerServices;

var path = Path.GetFullPath(args.Length > 0 ? args[0] : "tests/Kerbline.Tests/bin/Debug/net10.0/Kerbline.dll");
var folder = Path.GetDirectoryName(path)!;
AppDomain.CurrentDomain.AssemblyResolve += (_, e) =>
{
    var file = Path.Combine(folder, new AssemblyName(e.Name).Name + ".dll");
    return File.Exists(file) ? Assembly.LoadFrom(file) : null;
};
Type[] types;
// Types over a package that is not beside the assembly cannot load; they are named, and the rest counted.
try { types = Assembly.LoadFrom(path).GetTypes(); }
catch (ReflectionTypeLoadException e)
{
    types = e.Types.OfType<Type>().ToArray();
    foreach (var problem in e.LoaderExceptions.OfType<Exception>().Select(x => x.Message).Distinct()) Console.Error.WriteLine(problem);
}
var count = 0;
foreach (var type in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
{
    if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.FullName!.Contains('<')) continue;
    foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
    {
        if (field.IsLiteral || field.IsInitOnly) continue;
        count++;
        Console.WriteLine($"{type.FullName}.{field.Name} : {field.FieldType.Name}");
    }
}
Console.WriteLine($"{count} mutable static fields");
