using System.Collections;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;

namespace Kerbline.Online.Rooms;

/// <summary>
/// Waits for the room service while joining or creating a room, with one status line. A join that finds no room
/// goes on to create one when the coins allow, and without them goes back to the room options; a room costs
/// <see cref="roomPrice"/> coins, which a failed creation does not give back.
/// </summary>
public sealed partial class RoomConnectionScreen : MenuScreen
{
    public const int roomPrice = 1000;

    public Text? info;
    /// <summary>The run's online session, handed over by the scene builder.</summary>
    public OnlineSession? session;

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

    public void CreateRoom() => PayAndRun(CreateRoutine);

    private void PayAndRun(Func<IEnumerator> routine)
    {
        var players = SavedData.current?.playersData;
        if (players == null || players.Coins < roomPrice)
        {
            GamesToastsController.ShowToast(Localization.Shown("NO ENOUGH COINS"), IconStyle.FAIL);
            SetInteractable(true);
            return;
        }
        Pay(players);
        Run(routine());
    }

    private void Run(IEnumerator routine)
    {
        var controller = MenuController.instance;
        controller?.currentScreen?.Close();
        controller?.OpenScreen(this);
        StopTask();
        taskRoutine = StartRoutine(routine);
    }

    public override void Close()
    {
        base.Close();
        StopTask();
    }

    public void OnRoomJoinFailed()
    {
        SetInfo("FAILED TO JOIN RANDOM ROOM");
    }

    public void OnRoomJoined()
    {
        SetInfo("ROOM JOINED");
    }

    private IEnumerator JoinRoutine()
    {
        var attempt = Attempt();
        attempt.mayCreate = () =>
        {
            var players = SavedData.current?.playersData;
            if (players == null || players.Coins < roomPrice) return false;
            Pay(players);
            return true;
        };
        var run = session?.JoinOrCreate(attempt);
        while (run != null && run.MoveNext()) yield return run.Current;
        if (attempt.joined) ShowRoom();
        else if (attempt.matchmakingUnavailable) SetInfo("MATCHMAKING UNAVAILABLE");
        else if (attempt.triedToCreate) yield return FailedToCreate();
        else TooPoorToCreate();
    }

    // No open room and not enough for one of their own: there is nothing to wait for on this page, so the player
    // is told why and handed back to the choice at once.
    private void TooPoorToCreate()
    {
        var coins = SavedData.current?.playersData.Coins ?? 0;
        Log.Info($"Room: no open room to join, and {coins} coins do not pay for one ({roomPrice}); back to the room options");
        taskRoutine = null;
        MenuController.instance?.CloseCurrentScreen(true);
        // After the options are back in front: the toast rests where that page keeps clear for it.
        GamesToastsController.ShowToast(Localization.Shown("NO ENOUGH COINS"), IconStyle.FAIL);
    }

    private IEnumerator CreateRoutine() => CreateRoutine(false);

    private IEnumerator CreateRoutine(bool isPrivate)
    {
        var attempt = Attempt();
        var run = isPrivate ? session?.CreatePrivate(attempt) : session?.Create(attempt);
        while (run != null && run.MoveNext()) yield return run.Current;
        if (attempt.joined)
        {
            taskRoutine = null;
            ShowRoom();
            yield break;
        }
        yield return FailedToCreate();
    }

    private RoomAttempt Attempt() => new() { onStep = SetInfo };

    private IEnumerator FailedToCreate()
    {
        SetInfo("FAILED, TRY LATER");
        yield return new WaitForSeconds(1f);
        MenuController.instance?.CloseCurrentScreen(true);
    }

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
