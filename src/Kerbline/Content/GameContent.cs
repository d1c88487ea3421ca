using Kerbline.Core;

namespace Kerbline.Content;

/// <summary>All content of the game, loaded once and read-only after its indexes are built.</summary>
public sealed class GameContent
{
    private static GameContent? _current;

    public VehiclesDataHolder vehicles = new();
    public BoostsDataHolder boosts = new();
    public IconsDataHolder icons = new();
    public AudioDataHolder audio = new();
    public VFXDataHolder vfx = new();
    public RoadChunksDataHolder roads = new();
    public ModeSettings[] modeSettings = [];

    /// <summary>What was wrong with the files; the holders already carry safe replacements.</summary>
    public IReadOnlyList<ContentProblem> problems = [];

    /// <summary>The game's own content from the embedded files, loaded on first use.</summary>
    public static GameContent current
    {
        get => _current ??= ContentLoader.LoadEmbedded();
        set => _current = value;
    }

    /// <summary>Fails with every problem at once; for tools and tests that must not run on repaired content.</summary>
    public void ThrowIfProblems()
    {
        if (problems.Count > 0) throw new ContentException(problems);
    }
}
