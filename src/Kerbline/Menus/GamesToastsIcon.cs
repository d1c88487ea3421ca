using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>The mark at the left of a toast: a player picture, a success tick or a failure cross, or nothing.</summary>
public sealed class GamesToastsIcon : Component
{
    public Image? playerIcon;
    public SceneObject? successIcon;
    public SceneObject? failIcon;

    public void SetIconStyle(IconStyle style)
    {
        sceneObject.SetActive(true);
        switch (style)
        {
            case IconStyle.PLAYER_ICON:
                Show(playerIcon?.sceneObject, true);
                Show(successIcon, false);
                Show(failIcon, false);
                break;
            case IconStyle.FAIL:
                Show(playerIcon?.sceneObject, false);
                Show(successIcon, false);
                Show(failIcon, true);
                break;
            case IconStyle.SUCCESS:
                Show(playerIcon?.sceneObject, false);
                Show(successIcon, true);
                Show(failIcon, false);
                break;
            case IconStyle.NONE:
                // The marks keep their state; the hidden icon hides them all.
                sceneObject.SetActive(false);
                break;
            default:
                Log.Warning($"Toast icon style {(int)style} is unknown; the toast shows no icon");
                sceneObject.SetActive(false);
                break;
        }
    }

    public void SetIcon(Sprite? sprite)
    {
        if (playerIcon != null) playerIcon.sprite = sprite;
    }

    private static void Show(SceneObject? obj, bool shown)
    {
        if (obj != null && !obj.destroyed) obj.SetActive(shown);
    }
}
