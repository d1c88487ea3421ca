using Kerbline.Engine;
using Kerbline.Multiplayer;
using Kerbline.Vehicle;

namespace Kerbline.Desktop;

/// <summary>Which multiplayer service this run plays online with, from the command line and the settings.</summary>
internal static class MultiplayerChoice
{
    /// <summary>The preference that names the room server, "HOST:PORT".</summary>
    public const string serverKey = "ROOM_SERVER";

    /// <summary>--server first, then the setting, then the default on this machine.</summary>
    public static ServerAddress ResolveServer(DesktopOptions options)
    {
        if (options.server != null && ServerAddress.TryParse(options.server, out var given)) return given;
        var setting = Prefs.GetString(serverKey);
        if (setting.Length > 0)
        {
            if (ServerAddress.TryParse(setting, out var saved)) return saved;
            Log.Warning($"Settings: {serverKey} '{setting}' is not HOST:PORT; using {ServerAddress.localDefault}");
        }
        return ServerAddress.localDefault;
    }

    /// <summary>
    /// The run's services for online play: offline, or the network service, which is made on its first use (the
    /// connection keeper's first answered probe, an online page) so that a start does not wait for it.
    /// </summary>
    /// <param name="embedded">The room servers this game looks after for the run, to be stopped at its end.</param>
    public static MultiplayerSetup Create(DesktopOptions options, ServerAddress server, out LocalRoomServers? embedded)
    {
        embedded = null;
        if (options.offline)
        {
            Log.Info("Multiplayer: offline this run");
            return new MultiplayerSetup(new OfflineMultiplayerService(), null);
        }
        // A bot joins a server that is there (one that hosted would take the room down when it quits), unless it
        // stands in for a window.
        if ((!options.bot || options.hostServer) && server.isLoopback) embedded = new LocalRoomServers(server);
        Log.Info($"Multiplayer: room server {server}");
        if (options.packetLoss > 0) Log.Warning($"Multiplayer: dropping {options.packetLoss}% of datagrams on purpose");
        var loss = options.packetLoss / 100f;
        return new MultiplayerSetup(null, () =>
        {
            var service = new NetworkMultiplayerService(server, VehicleRoomRules.remoteMethods);
            if (loss > 0f) service.SimulatePacketLoss(loss);
            // A game killed mid-race and started again on its data folder goes back into its seat.
            service.KeepSeatIn(SeatClaimFile.InDataFolder());
            return service;
        });
    }
}
