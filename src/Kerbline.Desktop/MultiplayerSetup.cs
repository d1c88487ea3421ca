using Kerbline.Multiplayer;

namespace Kerbline.Desktop;

/// <summary>The multiplayer service of a run: one made already (offline), or the recipe of one made on first use.</summary>
internal sealed record MultiplayerSetup(IMultiplayerService? service, Func<IMultiplayerService>? onFirstUse);
