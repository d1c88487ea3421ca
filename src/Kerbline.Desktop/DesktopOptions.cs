namespace Kerbline.Desktop;

/// <summary>What the command line asked for. Options that later parts of the game act on are carried here already.</summary>
public sealed record DesktopOptions
{
    /// <summary>No window, no sound: frames run as fast as the machine allows at a fixed 1/60 s.</summary>
    public bool headless { get; init; }
    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? frames { get; init; }
    /// <summary>A PNG of the last frame, written on exit.</summary>
    public string? screenshot { get; init; }
    public string? dataDir { get; init; }
    public string? lang { get; init; }
    public int? seed { get; init; }
    public string? report { get; init; }
    public bool autopilot { get; init; }
    /// <summary>Whom the autopilot drives like: "expert" (the default) or "novice".</summary>
    public string? driver { get; init; }
    public string? contactSheet { get; init; }
    /// <summary>The drawing load test instead of the game: sprites, widgets and bodies, frame times logged.</summary>
    public bool benchScene { get; init; }
    public bool demo { get; init; }
    /// <summary>Debug only: two of each boost and full slots in the save this run uses.</summary>
    public bool giveBoosts { get; init; }
    /// <summary>Two toasts over the menu at start, a success and a failure, to look at the toast stack.</summary>
    public bool toastDemo { get; init; }
    /// <summary>A menu page opened at start ("settings" or "prompt"), to look at it without clicking.</summary>
    public string? showScreen { get; init; }

    /// <summary>No frame pacing in the window: what a frame really costs, for measuring.</summary>
    public bool unpaced { get; init; }

    /// <summary>The room server, "HOST:PORT"; the setting (or loopback) when null.</summary>
    public string? server { get; init; }
    /// <summary>No online play at all this run.</summary>
    public bool offline { get; init; }
    /// <summary>Plays online by itself (with --headless: a bot player for others to race).</summary>
    public bool bot { get; init; }
    public int minPlayers { get; init; } = 2;
    public int races { get; init; } = 1;
    /// <summary>A bot makes a private room and logs its code.</summary>
    public bool privateRoom { get; init; }
    /// <summary>A bot joins the private room of this code.</summary>
    public string? code { get; init; }
    /// <summary>A bot watches the room of this code (one race) and reports its ranking.</summary>
    public string? watch { get; init; }
    /// <summary>Tests: the online road's length in world units (every player of the room must give the same).</summary>
    public float? raceLength { get; init; }
    /// <summary>Tests: this percentage of the run's datagrams is dropped, as a bad network would.</summary>
    public int packetLoss { get; init; }
    /// <summary>A bot that hosts the room server on this machine when none answers, as a window does (tests of a window's part).</summary>
    public bool hostServer { get; init; }
    /// <summary>Frames per second of a headless run that keeps to real time (a bot); null runs unpaced.</summary>
    public int? fps { get; init; }

    /// <summary>Where each finished distance run's inputs are written.</summary>
    public string? record { get; init; }
    /// <summary>A recorded run to replay headless instead of playing: the exit code says whether it holds.</summary>
    public string? verify { get; init; }
    /// <summary>With <see cref="verify"/>: the UTC day ("YYYY-MM-DD") whose road the run must be on.</summary>
    public string? day { get; init; }
    /// <summary>Straight into the road of the day.</summary>
    public bool daily { get; init; }

    /// <summary>The options of this run, for whatever needs them after start-up.</summary>
    public static DesktopOptions current { get; internal set; } = new();
}
