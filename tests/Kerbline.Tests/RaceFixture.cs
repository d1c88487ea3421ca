using System.Numerics;
using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Race;
using Kerbline.Scenes;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

/// <summary>The whole race scene, loaded headless with 0.02 s frames, over a fresh save and prefs.</summary>
internal sealed class RaceFixture : IDisposable
{
    public TestHost host { get; }

    private readonly GameContent? _ownContent;

    /// <param name="pieces">Names of the only regular road pieces to lay; all of the content's when absent.</param>
    /// <param name="seed">The road's seed; a fresh one when -1.</param>
    /// <param name="backend">A backend of the test's (a fake gamepad, a window's focus); headless by default.</param>
    /// <param name="beforeLoad">Runs on the fresh game state and the run's services just before the race scene loads.</param>
    public RaceFixture(bool autopilot = false, string[]? pieces = null, int seed = -1, IBackend? backend = null, Action<GameServices>? beforeLoad = null)
    {
        host = new TestHost(frameTime: 0.02f, backend: backend);
        Prefs.Reload();
        TrackManager.nextSeed = seed;
        var content = GameContent.current;
        if (pieces != null)
        {
            _ownContent = content;
            var roads = content.roads;
            content = new GameContent
            {
                vehicles = content.vehicles, boosts = content.boosts, icons = content.icons, audio = content.audio,
                vfx = content.vfx, modeSettings = content.modeSettings,
                roads = new RoadChunksDataHolder
                {
                    startChunkNames = roads.startChunkNames,
                    endChunkNames = roads.endChunkNames,
                    chunks = pieces.Select(n => new RoadChunkData { roadChunkPrefabName = n, probability = 1 }).ToArray(),
                },
            };
        }
        services = new GameServices { content = content, launch = new LaunchOptions { autopilot = autopilot } }.Install();
        beforeLoad?.Invoke(services);
        host.LoadScene(SceneIndex.race);
        host.Step();
    }

    public GameServices services { get; }
    public GameSceneManager race => GameSceneManager.instance!;
    public VehicleController car => race.playerVehicle!;
    public MenuController menu => MenuController.instance!;

    public static Vector2 Centre(RectTransform rt)
    {
        var r = rt.GetScreenRect();
        return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        host.Dispose();
        if (_ownContent != null) GameContent.current = _ownContent;
    }
}
