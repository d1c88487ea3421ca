using System.Collections;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;

namespace Kerbline.Menus;

/// <summary>
/// Waits for the room service while joining or creating a room, with one status line. A join that finds no room
/// goes on to create one when the coins allow; a room costs <see cref="roomPrice"/> coins, which a failed
/// creation does not give back.
/// </summary>
public sealed class RoomConnectionScreen : MenuScreen
{
    public const int roomPrice = 1000;

    public Text? info;

    private bool joined;
    private bool interrupted;
    private Routine? taskRoutine;
    private Action? _onJoined;
    private Action? _onJoinFailed;

    protected override void Awake()
    {
        base.Awake();
        _onJoined = OnRoomJoined;
        _onJoinFailed = OnRoomJoinFailed;
        ConnectionManager.onRoomJoined += _onJoined;
        ConnectionManager.onRoomJoinFailed += _onJoinFailed;
    }

    public void JoinRoom()
    {
        var controller = MenuController.instance;
        controller?.currentScreen?.Close();
        controller?.OpenScreen(this);
        StopTask();
        taskRoutine = StartRoutine(JoinRoutine());
    }

    public void CreateRoom()
    {
        var players = SavedData.current?.playersData;
        if (players == null || players.Coins < roomPrice)
        {
            GamesToastsController.ShowToast(Localization.Shown("NO ENOUGH COINS"), IconStyle.FAIL);
            SetInteractable(true);
            return;
        }
        Pay(players);
        var controller = MenuController.instance;
        controller?.currentScreen?.Close();
        controller?.OpenScreen(this);
        StopTask();
        taskRoutine = StartRoutine(CreateRoutine());
    }

    public override void Close()
    {
        base.Close();
        StopTask();
    }

    public void OnRoomJoinFailed()
    {
        SetInfo("FAILED TO JOIN RANDOM ROOM");
        joined = false;
        interrupted = true;
    }

    public void OnRoomJoined()
    {
        SetInfo("ROOM JOINED");
        joined = true;
        interrupted = true;
    }

    private IEnumerator JoinRoutine()
    {
        SetInfo("JOINING ROOM");
        joined = false;
        interrupted = !Connected;
        if (!interrupted) ConnectionManager.instance?.JoinRandomRoom();
        while (!interrupted) yield return new WaitForEndOfFrame();
        if (joined)
        {
            ShowRoom();
            yield break;
        }
        var players = SavedData.current?.playersData;
        if (players != null && players.Coins >= roomPrice)
        {
            Pay(players);
            taskRoutine = StartRoutine(CreateRoutine());
            yield break;
        }
        SetInfo("FAILED TO JOIN ROOM, CREATING ONE");
    }

    private IEnumerator CreateRoutine()
    {
        SetInfo("CREATING ROOM");
        joined = false;
        interrupted = !Connected;
        if (!interrupted) ConnectionManager.instance?.CreateRoom();
        while (!interrupted) yield return new WaitForEndOfFrame();
        if (joined)
        {
            taskRoutine = null;
            ShowRoom();
            yield break;
        }
        SetInfo("FAILED, TRY LATER");
        yield return new WaitForSeconds(1f);
        MenuController.instance?.CloseCurrentScreen(true);
    }

    // Ready, not only connected: a request made before the server's welcome would be dropped and never answered.
    // Asking makes the service: this screen is online play.
    private static bool Connected => MultiplayerLink.service is { isConnectedAndReady: true };

    // The price is taken before the room exists and is not returned if it never does; it is saved at once so a
    // crash or a closed window cannot hand the coins back either.
    private static void Pay(PlayerSavedData players)
    {
        players.Coins -= roomPrice;
        SavedData.Save();
    }

    private static void ShowRoom()
    {
        var controller = MenuController.instance;
        if (controller == null) return;
        controller.CloseCurrentScreen(false);
        controller.OpenScreen<RoomViewScreen>();
    }

    private void SetInfo(string key)
    {
        if (info != null) info.text = Localization.Shown(key);
    }

    private void StopTask()
    {
        if (taskRoutine != null) StopRoutine(taskRoutine);
        taskRoutine = null;
    }

    protected override void OnDestroy()
    {
        if (_onJoined != null) ConnectionManager.onRoomJoined -= _onJoined;
        if (_onJoinFailed != null) ConnectionManager.onRoomJoinFailed -= _onJoinFailed;
    }
}
