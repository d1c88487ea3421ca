using System.Reflection;
using Kerbline.Rooms.Net;
using Kerbline.Rooms.Redis;
using Kerbline.Tests.Architecture;

namespace Kerbline.Rooms.Tests.Architecture;

/// <summary>
/// The room library is one namespace, so its directions are held between its folders, which the debug symbols
/// name; the transport and the fleet's directory are an assembly each.
/// </summary>
public class RoomsArchitectureTests
{
    /// <summary>
    /// Which parts of the room library each part may use. The wire format is the ground; the hub and the client
    /// each speak it and never use each other; the loopback puts a real hub and real clients in one process; the
    /// transport over LiteNetLib and the Redis directory build on the hub.
    /// </summary>
    public static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Wire"] = [],
        ["Hub"] = ["Wire"],
        ["Client"] = ["Wire"],
        ["Loopback"] = ["Wire", "Hub", "Client"],
        ["Net"] = ["Wire", "Hub", "Client"],
        ["Redis"] = ["Wire", "Hub"],
    };

    private static readonly Assembly Rooms = typeof(RoomHub).Assembly;
    private static readonly Assembly Net = typeof(LiteNetRoomServer).Assembly;
    private static readonly Assembly Redis = typeof(RedisRoomDirectory).Assembly;

    private static readonly Lazy<(Func<Type, string?> type, Func<MethodBase, string?> method)> RoomFolders =
        new(() => DependencyScanner.SourceFolders(Rooms));

    private static string? PartOf(Type type) =>
        type.Assembly == Net ? "Net" : type.Assembly == Redis ? "Redis" : RoomFolders.Value.type(type);

    private static List<(string from, string to, string user, string used)> Uses() =>
        DependencyScanner.Uses([Rooms, Net, Redis], PartOf, m => m.Module == Rooms.ManifestModule ? RoomFolders.Value.method(m) : null);

    [Fact]
    public void EveryPartKeepsToItsAllowedDependencies()
    {
        var violations = DependencyScanner.Violations(Uses(), Allowed);
        Assert.True(violations.Count == 0, "Forbidden dependencies:\n" + string.Join("\n", violations));
    }

    [Fact]
    public void EveryTypeOfTheRoomLibraryIsInAPartOfTheTable()
    {
        var parts = Rooms.GetTypes().Where(t => !t.FullName!.StartsWith('<') && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .Select(t => (t.FullName, part: PartOf(t))).ToList();
        Assert.All(parts, p => Assert.True(p.part != null && Allowed.ContainsKey(p.part), $"{p.FullName} is in '{p.part}'"));
    }

    [Fact]
    public void TheScannerSeesUsesAcrossPartsAndAssemblies()
    {
        // The hub reads requests off the wire, and the LiteNetLib server hands its peers' bytes to the hub: tables
        // that forbid either must be broken there.
        var strict = new Dictionary<string, string[]>(Allowed) { ["Hub"] = [], ["Net"] = ["Wire", "Client"] };
        var violations = DependencyScanner.Violations(Uses(), strict);
        Assert.Contains(violations, v => v.StartsWith("Hub -> Wire", StringComparison.Ordinal));
        Assert.Contains(violations, v => v.StartsWith("Net -> Hub", StringComparison.Ordinal));
    }
}
