using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Race;
using Kerbline.UI;

namespace Kerbline.Scenes;

/// <summary>What a crash does to the view: a jolt of the camera and a red flash over the race, both off with reduced motion.</summary>
public static class CrashEffectsScene
{
    public static void Build(GameSceneManager race, SceneObject camera, Transform canvas)
    {
        var shake = camera.AddComponent<CrashShake>();
        shake.race = race;
        shake.follow = camera.GetComponent<CameraFollowTarget>();

        var obj = Node(canvas, "CrashFlash");
        Stretch(obj);
        var image = Fill(obj, UiTheme.fail.WithAlpha(0f));
        var flash = obj.AddComponent<CrashFlash>();
        flash.race = race;
        flash.image = image;
    }
}
