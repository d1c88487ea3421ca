using Kerbline.Ads;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Online;
using Kerbline.Race;
using Kerbline.Vehicle;

namespace Kerbline.Scenes;

/// <summary>
/// The services of one run, made once by the executable (or a test) and handed to the scene builders: the
/// content, the multiplayer service, the rewarded-video provider and its settings, the launch options, and the
/// run's own state that the builders hand on to components (the cars' link to the race and the HUD's values,
/// the showroom's link to the menu, the raced-best seed, the first menu frame). The save file and the
/// preferences are the process-wide stores of the data folder chosen before this is made.
/// </summary>
public sealed class GameServices
{
    private GameContent? _content;

    /// <summary>The run's content; the game's own files unless given (read only when asked, so a given one costs nothing).</summary>
    public GameContent content { get => _content ??= GameContent.current; init => _content = value; }
    private readonly IMultiplayerService _multiplayer = new OfflineMultiplayerService();
    private MultiplayerLink? _link;
    private OnlineSession? _session;

    /// <summary>The run's service; one given as <see cref="multiplayerOnFirstUse"/> is made when this is first read.</summary>
    public IMultiplayerService multiplayer
    {
        get => link.service ?? _multiplayer;
        init => _multiplayer = value;
    }

    /// <summary>The run's service as the builders hand it over: made on its first use when given as a recipe.</summary>
    public MultiplayerLink link => _link ??= multiplayerOnFirstUse != null ? MultiplayerLink.OnFirstUse(multiplayerOnFirstUse) : new MultiplayerLink(_multiplayer);

    /// <summary>The run's online session over <see cref="link"/>; its races' seeds go to the track builder.</summary>
    public OnlineSession session => _session ??= new OnlineSession(link) { onSeed = seed => TrackManager.nextSeed = seed };

    /// <summary>When given, the run's service is made by this on its first use instead of being given made.</summary>
    public Func<IMultiplayerService>? multiplayerOnFirstUse { get; init; }
    public IRewardedVideoProvider rewardedVideo { get; init; } = new DesktopRewardedVideoProvider();
    public LaunchOptions launch { get; init; } = new();
    /// <summary>The room server the connection keeper probes and the network service connects to.</summary>
    public ServerAddress server { get; init; } = ServerAddress.localDefault;
    /// <summary>Where this run's cars find the race and the road, and the values its HUD follows.</summary>
    public VehicleRaceLink raceLink { get; } = new();
    public HudValues hud => raceLink.hud;
    /// <summary>"Race your best": the best run's seed while the player races it (a restart races it again); none for a fresh road.</summary>
    public int? ghostSeed { get; set; }
    /// <summary>The UTC day whose road the player races (the daily run; a restart races it again); none for a fresh road.</summary>
    public string? dailyDay { get; set; }
    /// <summary>RACE THIS RUN: a board run's ghost to race on the daily road; none otherwise.</summary>
    public GhostRecording? dailyGhost { get; set; }
    /// <summary>Makes a board run's recording into its ghost (the desktop game runs itself headless for it); none here, none made.</summary>
    public Func<byte[], Task<GhostRecording?>>? makeGhost { get; init; }
    /// <summary>The wall clock the road of the day is read from; a test gives its own.</summary>
    public Func<DateTime> utcNow { get; init; } = () => DateTime.UtcNow;
    /// <summary>The rewarded videos' account and units, and whether to use the test unit.</summary>
    public RewardAdsSettings adsSettings { get; init; } = RewardAdsConfig.FromEnvironment();
    public bool adsTestMode { get; init; } = RewardAdsConfig.TestModeFromEnvironment();
    /// <summary>The run's first menu frame that takes input, and the work that waits for it.</summary>
    public MenuReadiness menuReady { get; } = new();
    /// <summary>Where this run's showroom models find the menu scene.</summary>
    public VehicleMenuLink menuLink { get; } = new();
    /// <summary>How the keeper's probe reaches <see cref="server"/>; by default it matches the multiplayer service.</summary>
    public Func<string, IPingRequest>? pinger { get; init; }

    /// <summary>
    /// Makes these the run's services: every new host resets the game's state, the scenes are registered with
    /// builders that use these services, and the links that other folders read point at them.
    /// </summary>
    public GameServices Install()
    {
        GameState.RegisterWithHost();
        GameContent.current = content;
        _ = session;
        NetworkAccess.ip = server.ToString();
        GameScenes.Register(this);
        return this;
    }

    /// <summary>How the keeper's probe reaches the server: as given, else to match the multiplayer service.</summary>
    public Func<string, IPingRequest> probe => pinger ?? DefaultPinger(_multiplayer);

    // A hub in this process is always there; offline nothing ever is.
    private static Func<string, IPingRequest> DefaultPinger(IMultiplayerService service) => service switch
    {
        LoopbackMultiplayerService => _ => FixedPing.reachable,
        _ => _ => FixedPing.unreachable,
    };
}
