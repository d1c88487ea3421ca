using System.Numerics;
using Kerbline.Engine;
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

    /// <param name="beforeLoad">Runs on the fresh game state just before the race scene loads.</param>
    public RaceFixture(bool autopilot = false, IBackend? backend = null, Action? beforeLoad = null)
    {
        host = new TestHost(frameTime: 0.02f, backend: backend);
        Prefs.Reload();
        new GameServices().Install();
        LaunchOptions.current.autopilot = autopilot;
        beforeLoad?.Invoke();
        host.LoadScene(SceneIndex.race);
        host.Step();
    }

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
        LaunchOptions.current.autopilot = false;
        Time.timeScale = 1f;
        host.Dispose();
    }
}
