using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Race;

namespace Kerbline.Scenes;

/// <summary>
/// The race scene's input recording: every distance run is recorded (and written when the launch asks), and a
/// replayed run is driven by its recording. Both sit on the controls object, whose steps come before the car's.
/// A daily run lays the road of its day and keeps the day's best.
/// </summary>
public static class RunInputsScene
{
    public static void Build(SceneObject controlsObj, GameSceneManager race, GameServices services)
    {
        var launch = services.launch;
        var controls = controlsObj.GetComponent<ControlsManager>();
        if (launch.replay != null)
        {
            var replayer = controlsObj.AddComponent<InputReplayer>();
            replayer.race = race;
            replayer.controls = controls;
            replayer.run = launch.replay;
            return;
        }
        var recorder = controlsObj.AddComponent<InputRecorder>();
        recorder.race = race;
        recorder.controls = controls;
        recorder.path = launch.recordPath;

        if (services.dailyDay is not { } day) return;
        TrackManager.nextSeed = DailyRoad.SeedFor(day);
        var daily = race.sceneObject.AddComponent<DailyRun>();
        daily.race = race;
        daily.recorder = recorder;
        daily.day = day;
        daily.folder = GameManager.dataPath;
    }
}
