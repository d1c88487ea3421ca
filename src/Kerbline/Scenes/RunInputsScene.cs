using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Race;

namespace Kerbline.Scenes;

/// <summary>
/// The race scene's input recording: every distance run is recorded (and written when the launch asks), and a
/// replayed run is driven by its recording. Both sit on the controls object, whose steps come before the car's.
/// </summary>
public static class RunInputsScene
{
    public static void Build(SceneObject controlsObj, GameSceneManager race, LaunchOptions launch)
    {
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
    }
}
