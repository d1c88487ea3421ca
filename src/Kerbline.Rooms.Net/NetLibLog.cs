using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Kerbline.Rooms.Net;

/// <summary>
/// Sends the network library's own messages to our log. Left alone it writes them to the console, and a game
/// whose console was closed (started from a desktop launcher, say) would stop on the first one, such as a port
/// already taken by another game. Its complaints about received datagrams are counted, not written: a
/// stranger controls how many there are (<see cref="DatagramTally"/>).
/// </summary>
public sealed class NetLibLog(ILogger log) : INetLogger
{
    public static void Install(ILogger log) => NetDebug.Logger = new NetLibLog(log);

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level == NetLogLevel.Error)
        {
            if (Fault(str) is { } kind)
            {
                DatagramTally.shared.Count(kind);
                return;
            }
            var text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
            // A trace helps nobody reading the log of a server; the first line says what happened.
            var end = text.IndexOfAny(['\r', '\n']);
            log.LogWarning("Network: {Message}", end < 0 ? text : text[..end]);
        }
        else if (log.IsEnabled(LogLevel.Debug))
        {
            log.LogDebug("Network: {Message}", args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args));
        }
    }

    /// <summary>The library's words for a datagram it threw away, or null for anything else.</summary>
    private static DatagramFault? Fault(string text)
    {
        // Exceptions while receiving: hostile bytes reach code paths the library does not guard.
        if (text.Contains("ReceiveThread error", StringComparison.Ordinal) || text.Contains("Exception", StringComparison.Ordinal) && text.Contains("at LiteNetLib.", StringComparison.Ordinal))
            return DatagramFault.LIBRARY_FAULT;
        if (text.Contains("DataReceived: bad", StringComparison.Ordinal)
            || text.Contains("Unexpected packet", StringComparison.Ordinal)
            || text.Contains("Broken packet", StringComparison.Ordinal)
            || text.Contains("Fragment", StringComparison.Ordinal)
            || text.Contains("Invalid", StringComparison.OrdinalIgnoreCase) && text.Contains("packet", StringComparison.OrdinalIgnoreCase))
            return DatagramFault.MALFORMED;
        return null;
    }
}
