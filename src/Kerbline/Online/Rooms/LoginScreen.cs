using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;

namespace Kerbline.Online.Rooms;

/// <summary>
/// Asks for the name the other players will see, before the first online race. Social sign-in hands over to
/// a sign-in service; the desktop has none, so its report of failure follows at once.
/// </summary>
public sealed class LoginScreen : MenuScreen
{
    /// <summary>Starts a social sign-in that reports to this screen; none on this platform.</summary>
    public Action<LoginScreen>? socialSignIn;

    /// <summary>Whether a social sign-in service exists here; the scene hides its button through a <see cref="SocialLoginToggle"/>.</summary>
    public bool hasSocialSignIn => socialSignIn != null;

    /// <summary>The name is taken as typed: no trimming and no limit; only display cuts it.</summary>
    public void OnNameEditEnd(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var save = SavedData.current;
        if (save == null)
        {
            Log.Warning("Login: no save to keep the name in");
            return;
        }
        save.playersData.playerName = name;
        SavedData.Save();
        MoveOn();
    }

    public void SocialLogin()
    {
        SetInteractable(false);
        var probe = NetworkAccess.instance;
        if (probe != null) probe.StartRoutine(probe.PingRoutine(OnPingDone, 1.0f));
        else OnPingDone(false);
    }

    private void OnPingDone(bool reachable)
    {
        if (destroyed) return;
        if (!reachable)
        {
            GamesToastsController.ShowToast(Localization.Shown("NO INTERNET CONNECTION"), IconStyle.FAIL);
            SetInteractable(true);
            return;
        }
        if (socialSignIn != null) socialSignIn(this);
        else OnSocialLoggedIn(false);
    }

    public void OnSocialLoggedIn(bool result)
    {
        if (!result) SetInteractable(true);
    }

    /// <summary>The identifier is neither kept nor turned into a name: the player stays unnamed until they type one.</summary>
    public void OnSocialUserID(string userID)
    {
        SetInteractable(true);
        MoveOn();
    }

    private static void MoveOn()
    {
        var controller = MenuController.instance;
        if (controller == null) return;
        controller.CloseCurrentScreen(false);
        controller.OpenScreen<MultiplayerRoomOptionScreen>();
    }
}
