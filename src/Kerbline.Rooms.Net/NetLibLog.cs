using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Kerbline.Rooms.Net;

/// <summary>
/// Sends the network library's own messages to our log. Left alone it writes them to the console, and a game
/// whose console was closed (started from a desktop launcher, say) would stop on the first one, such as a port
/// already taken by another game.
/// </summary>
public sealed class NetLibLog(ILogger log) : INetLogger
{
    public static void Install(ILogger log) => NetDebug.Logger = new NetLibLog(log);

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        if (level == NetLogLevel.Error) log.LogWarning("Network: {Message}", text);
        else log.LogDebug("Network: {Message}", text);
    }
}
